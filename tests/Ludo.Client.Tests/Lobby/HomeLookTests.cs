/*
 * Loads the real home layout in a headless host and measures whether its texts stay inside their
 * boxes and clear of their neighbours. Each test finds an object by its path, puts in a long or
 * awkward text or number, runs a frame where the layout has to follow, and compares edges through
 * TextFit. The constructor prepares the text measuring and the scene for each test, and Dispose
 * takes the host down.
 */
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Lobby;

/// <summary>
/// The home scene's texts and badges against their boxes, measured as wide as bold type sets them.
/// </summary>
public sealed class HomeLookTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public HomeLookTests()
    {
        // Installed before the scene is built, so the home labels are already set and measured
        // this way when they first appear.
        TextFit.InstallInEnglish(_host);
        _host.Register("home", HomeSceneLayout.Build);
        _host.LoadScene("home");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A missing object fails with its path in the message, instead of a null error further on.
    /// </summary>
    static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException("no " + path);

    [Theory]
    [InlineData("PICK A CARD")]
    [InlineData("23 HR 59 MIN")]
    [InlineData("CARDS")]
    public void The_cards_tab_label_fits_inside_its_tab(string shown)
    {
        var label = Find(HomeSceneLayout.Bottom + "cards_tab/label");
        label.GetComponent<Text>()!.text = shown;
        TextFit.AssertFits(label.GetComponent<Text>()!, "cards tab");
        // Box gives left, bottom, right and top, with the vertical axis growing upwards. The label
        // must lie strictly inside the tab, not just touch its sides.
        var (l, _, r, _) = TextFit.Box(label);
        var (tl, _, tr, _) = TextFit.Box(Find(HomeSceneLayout.Bottom + "cards_tab"));
        Assert.True(l > tl && r < tr, $"label {l}..{r} in tab {tl}..{tr}");
    }

    [Theory]
    [InlineData(0, "Play as teams")]
    [InlineData(1, "Level Up!")]
    [InlineData(2, "New challengers are waiting for you in XYZ. Come and beat them!")]
    public void A_banner_message_fits_its_page_clear_of_the_art(int page, string message)
    {
        var card = HomeSceneLayout.Main + "body/banner/pages/page_" + page;
        var title = Find(card + "/title").GetComponent<Text>()!;
        title.text = message;
        // The frame gives the banner a chance to replace the XYZ in the third message; the fit is
        // then measured on the text as it is finally shown.
        _host.Step();
        Assert.DoesNotContain("XYZ", title.text, StringComparison.Ordinal);
        TextFit.AssertFits(title, "banner title");
        TextFit.AssertFits(Find(card + "/line").GetComponent<Text>()!, "banner line");
        var (_, b, r, t) = TextFit.Box(Find(card + "/title"));
        var (_, cb, cr, ct) = TextFit.Box(Find(card));
        Assert.True(b > cb && t < ct && r <= cr, "title outside its card");
        Assert.True(r < TextFit.Box(Find(card + "/art")).L, "title runs under the art");
        // The line sits lower, so its top may reach the title's bottom edge at most, with half a
        // unit allowed for rounding.
        Assert.True(TextFit.Box(Find(card + "/line")).T <= b + 0.5f, "line under the title overlaps it");
    }

    [Fact]
    public void The_magic_chest_time_sits_clear_of_the_bottom_bar()
    {
        var time = Find(HomeSceneLayout.Main + "on_screen_btns/magic_chest_btn/time");
        var bar = Find(HomeSceneLayout.Bottom.TrimEnd('/'));
        // The time must end at least 4 units above the bar's top edge.
        Assert.True(TextFit.Box(time).B >= TextFit.Box(bar).T + 4, $"time at {TextFit.Box(time).B}, bar top at {TextFit.Box(bar).T}");
        var text = time.FindChild("text")!.GetComponent<Text>()!;
        foreach (var shown in new[] { "COLLECT", "23 HR 59 MIN" })
        {
            text.text = shown;
            TextFit.AssertFits(text, "chest time");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(123)]
    public void The_quest_badge_shows_its_count_and_grows_from_its_corner(int count)
    {
        var badge = Find(HomeSceneLayout.Main + "on_screen_btns/quests_btn").FindChild("badge")!;
        // The box is taken before the update, as the measure for which edges stay and how far the
        // badge grows.
        var (l0, b0, r0, t0) = TextFit.Box(badge);
        badge.GetComponent<CountHandler>()!.UpdateCount(count);
        _host.Step();
        Assert.Equal(count > 0, badge.activeSelf);
        // Zero and negative counts hide the badge, so there is no text or size left to check.
        if (count <= 0) return;
        var text = badge.FindChild("text")!.GetComponent<Text>()!;
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), text.text);
        TextFit.AssertFits(text, "quest badge");
        var (l, b, r, t) = TextFit.Box(badge);
        // Pinned at the button's corner: the right and top edges stay, a longer number widens it leftwards.
        Assert.Equal((r0, t0, b0), (r, t, b));
        // One digit keeps the original width, while 12 and 123 must change it. The equality works
        // both ways, so a badge that never grows fails too.
        Assert.Equal(count < 10, Math.Abs((r - l) - (r0 - l0)) < 0.01f);
        // The digits need a margin of half the badge's height in total, a quarter on each side if
        // they are centred.
        Assert.True(text.lines[0].width + (t - b) * 0.5f <= r - l + 0.5f, "no margin round the digits");
    }

    [Theory]
    [InlineData("gold", 22_800)]
    [InlineData("gold", 9_990_000)]
    [InlineData("gems", 999)]
    [InlineData("gems", 1_500)]
    public void A_head_up_amount_fits_before_its_plus_button(string chip, long amount)
    {
        var obj = Find(HomeSceneLayout.HeadUp + "chip_" + chip);
        obj.GetComponent<Ludo.Client.Core.Ui.Look.CurrencyChip>()!.SetAmount(amount);
        _host.Step();
        var text = obj.FindChild("amount")!.GetComponent<Text>()!;
        TextFit.AssertFits(text, chip);
        // The amount's right edge may touch the plus button's left edge but not pass it.
        Assert.True(TextFit.Box(text.gameObject).R <= TextFit.Box(obj.FindChild("plus_btn")!).L, "under the plus button");
    }

    [Fact]
    public void Every_home_label_fits_its_box()
    {
        var canvas = Find("Canvas");
        // Comes before the frame, so that what it brings into view is laid out by the time the
        // labels are measured.
        TextFit.ShowAll(canvas);
        _host.Step();
        Assert.Empty(TextFit.LabelsOutOfBox(canvas));
    }
}
