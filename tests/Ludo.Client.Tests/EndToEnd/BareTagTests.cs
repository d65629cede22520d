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
}
