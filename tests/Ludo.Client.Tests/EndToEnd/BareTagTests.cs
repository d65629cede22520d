using Ludo.ScreenCheck;

namespace Ludo.Client.Tests.EndToEnd;

public sealed class BareTagTests
{
    [Theory]
    // Keys of the table shown as they stand: underscores, or words run together.
    [InlineData("SPREAD_LOVE", true)]
    [InlineData(" TEAMUP ", true)]
    [InlineData("4PLAYERS", true)]
    [InlineData("1ON1", true)]
    // Keys that read as their own text, in any case and without its punctuation, or as a word of their own.
    [InlineData("OK", false)]
    [InlineData("Close", false)]
    [InlineData("CLOSE", false)]
    [InlineData("RECONNECTING", false)]
    [InlineData("LOBBY", false)]
    [InlineData("STARTS", false)]
    [InlineData("TEAM UP", false)]
    // Underscore tokens the table lacks still show as tags; upper-case words without one do not.
    [InlineData("NO_SUCH_TAG_HERE", true)]
    [InlineData("KING'S ROW", false)]
    [InlineData("LD0001", false)]
    [InlineData("x2_BOOST", false)]
    // A tag of the table inside a longer text; an unknown token inside one may be a name.
    [InlineData("Reward: NOT_ENOUGH_GEMS", true)]
    [InlineData("Welcome PLAYER_ONE!", false)]
    // Texts of the game.
    [InlineData("Starts in", false)]
    [InlineData("Player ID: LD0001", false)]
    [InlineData("10,000", false)]
    [InlineData("", false)]
    public void A_text_is_a_bare_tag_by_the_table_and_the_token_rule(string text, bool bare) =>
        Assert.Equal(bare, BareTags.IsBare(text));

    [Fact]
    public void The_tags_among_shown_texts_are_named_with_their_paths() =>
        Assert.Equal(["Canvas/b = NOT_ENOUGH_GEMS"], BareTags.Among([("Canvas/a", "Okay"), ("Canvas/b", "NOT_ENOUGH_GEMS")]));

    [Fact]
    public void The_screen_checker_fails_a_picture_whose_texts_hold_a_bare_tag_and_says_where_it_stands()
    {
        using var folder = new Ludo.Client.Tests.Core.TempFolder();
        File.WriteAllLines(Path.Combine(folder.Path, ShownTexts.FileOf("home.png")),
        [
            ShownTexts.Line(10, 20, 100, 30, "Canvas/title", "Okay"),
            ShownTexts.Line(12.4f, 300, 80, 24, "Canvas/modal_layer/CommonModal(Clone)/panel/heading", "NOT_ENOUGH_GEMS"),
            ShownTexts.Line(0, 0, 50, 20, "Canvas/name", "Two\nlines"),
        ]);
        var reports = new List<(bool ok, string line)>();
        ShownTexts.Check(folder.Path, "home.png", (ok, line) => reports.Add((ok, line)));
        ShownTexts.Check(folder.Path, "store.png", (ok, line) => reports.Add((ok, line)));
        Assert.Equal(
        [
            (false, "home.png: 1 bare tags"),
            (false, "home.png: bare tag \"NOT_ENOUGH_GEMS\" at 12 300 80 24 (Canvas/modal_layer/CommonModal(Clone)/panel/heading)"),
        ], reports.Take(2));
        Assert.False(reports[2].ok);
        Assert.StartsWith("store.png: no texts beside it", reports[2].line, StringComparison.Ordinal);
    }
}
