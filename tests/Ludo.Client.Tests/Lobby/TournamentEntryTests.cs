/*
 * Covers the tournament entry from three sides: the wording of prize ranges, the paged rules modal
 * and the countdown on the lobby button. The range is a plain function call, while the other two
 * spawn their templates under a canvas and advance time through the headless host. Page slides
 * need that time to finish, so the tests choose how long to wait between taps. The countdown reads
 * its remaining seconds from a user that the test supplies.
 */
using Ludo.Client.Lobby;
using Ludo.Platform;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The tournament entry's prize ranges and the rules' pages.</summary>
public sealed class TournamentEntryTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Different bounds read as "low - high". Equal ones collapse to a single number, except 1,
    /// which takes the prefix: "Up to 1". Thousands are shortened with either value of shortRange.
    /// </summary>
    [Theory]
    [InlineData(100, 2500, true, "100 - 2.5K")]
    [InlineData(1, 1, true, "Up to 1")]
    [InlineData(1500, 1500, true, "1.5K")]
    [InlineData(2, 12, false, "2 - 12")]
    [InlineData(1, 3, false, "1 - 3")]
    [InlineData(1, 1, false, "Up to 1")]
    [InlineData(2000, 2000, false, "2K")]
    public void A_prize_range_reads_as_its_bounds_allow(long min, long max, bool shortRange, string text) =>
        Assert.Equal(text, TournamentGameStart.Range(min, max, "Up to", shortRange));

    [Fact]
    public void The_rules_with_their_arrows_and_close_button_fit_a_window_450_wide()
    {
        var root = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new Ludo.Platform.Ui.Canvas(), new Ludo.Platform.Ui.CanvasScaler { screenMatchMode = Ludo.Platform.Ui.ScreenMatchMode.Expand }, TournamentModalTemplates.Rules(),
        });
        _host.Step();
        var (l, _, r, _) = Support.TextFit.Box(root);
        foreach (var part in new[] { "panel", "panel/left_btn", "panel/right_btn", "panel/close_btn" })
        {
            var (pl, _, pr, _) = Support.TextFit.Box(root.FindChild(TournamentInfoModal.TemplateName + "/" + part)!);
            // Only the left and right edges are compared, with half a unit of tolerance for
            // rounding.
            Assert.True(pl >= l - 0.5f && pr <= r + 0.5f, $"{part} spans {pl}..{pr} of the window's {l}..{r}");
        }
    }

    [Fact]
    public void The_rules_page_forward_and_back_and_ignore_a_tap_while_sliding()
    {
        var root = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Ludo.Platform.Ui.Canvas(), TournamentModalTemplates.Rules() });
        var modal = root.GetComponentInChildren<TournamentInfoModal>(true)!;
        modal.gameObject.SetActive(true);
        modal.Initialize(false);
        _host.Step();
        Assert.False(modal.leftButton!.activeSelf);
        Assert.False(modal.startBtn!.activeSelf);

        // The slide is still running after 0.05 seconds, so the second press must be dropped: the
        // page ends at 1, not 2.
        modal.OnRightButton();
        // The next frame the strip is on its way: a second tap is ignored.
        _host.Step(0.05f);
        modal.OnRightButton();
        _host.RunFor(0.3f);
        Assert.Equal(1, modal.pageIndex);
        // Each press now gets the time to finish its slide. Five presses from page 1 run past the
        // end, and the page must stop at 3, where the right arrow goes away.
        for (int i = 0; i < 5; i++)
        {
            modal.OnRightButton();
            _host.RunFor(0.3f);
        }
        Assert.Equal(3, modal.pageIndex);
        Assert.False(modal.rightButton!.activeSelf);
        // The strip moves left by one page width per page, so its offset and the coloured dot must
        // both agree with pageIndex.
        Assert.Equal(-3 * TournamentInfoModal.PageWidth, modal.pageContainer!.transform.anchoredPosition.X, 1);
        var dots = modal.activePageContainer!.children.Select(d => d.GetComponent<Ludo.Platform.Ui.Image>()!.color == modal.activeColor).ToArray();
        Assert.Equal([false, false, false, true], dots);

        modal.OnLeftButton();
        _host.RunFor(0.3f);
        Assert.Equal(2, modal.pageIndex);
        Assert.True(modal.rightButton.activeSelf);
        // Initializing again rewinds from page 2 to 0, and passing true brings up the start button
        // that false had hidden.
        modal.Initialize(true);
        Assert.Equal(0, modal.pageIndex);
        Assert.True(modal.startBtn.activeSelf);
    }
}

/// <summary>The countdown on the lobby's tournament entry.</summary>
public sealed class TournamentTimerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A start time other than 0 decides the tag first, even when it is negative, as with -5. At 0
    /// the end time counts, and if that is 0 or less the entry shows no countdown.
    /// </summary>
    [Theory]
    [InlineData(3700f, 0f, true, "STARTS")]
    [InlineData(-5f, 0f, true, "STARTS")]
    [InlineData(0f, 125f, true, "ENDS")]
    [InlineData(0f, 0f, false, "")]
    [InlineData(0f, -3f, false, "")]
    public void The_entry_counts_down_to_the_start_or_the_end(float start, float end, bool shown, string tag)
    {
        using var config = new Ludo.Client.Tests.Account.ConfigFixture();
        var user = new Ludo.Client.Account.UserData(Ludo.Client.Tests.Account.LoginReplies.Payload(Ludo.Client.Tests.Account.LoginReplies.GuestJson), new Ludo.Client.Tests.Account.ManualClock(), config.Manager)
        {
            tournStartTimeLeft = start,
            tournEndTimeLeft = end,
        };
        var words = Ludo.Client.Core.Locale.LocaleManager.Instance!;
        var entry = TournamentTimer.Attach(new SceneObject("tournament_btn", Place.Centre(200, 200)));
        var timer = entry.GetComponent<TournamentTimer>()!;
        timer.userSource = () => user;
        // The timer pill is switched on by hand first, so in the hidden rows it must be the timer
        // itself that turns it off.
        entry.FindChild(TournamentTimer.TimerPath)!.SetActive(true);
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Ludo.Platform.Ui.Canvas(), entry });
        _host.Step();

        var pill = entry.FindChild(TournamentTimer.TimerPath)!;
        Assert.Equal(shown, pill.activeSelf);
        string text = pill.FindChild(TournamentTimer.LabelPath)!.GetComponent<Ludo.Platform.Ui.Text>()!.text ?? "";
        // Only the localized tag and the space after it are compared, which leaves the format of
        // the remaining time out of this test.
        if (tag.Length == 0)
            Assert.Equal("", text);
        else
            Assert.StartsWith(words.GetLocaleString(tag) + " ", text);
    }
}
