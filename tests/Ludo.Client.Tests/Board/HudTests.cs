/*
 * Checks the game screen around the board: stakes, team and tournament details, the viewer count,
 * event timer, screen fit, banners, gifts and the private table's code panel. Most tests build a
 * HudStage, call the display or board directly and step the host to let timed effects run. Outside
 * state comes in through replaceable delegates such as tournamentState and matchState, or through
 * services registered on the engine. A few tests need no stage and check a static helper or a
 * layout alone.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Tests.Board;

/// <summary>The game's head-up display, the screen fit and the board's banner, gifts and private-table seats.</summary>
public sealed class HudTests
{
    /// <summary>
    /// A remote classic Ludo match; tests adjust the team, tournament or spectator fields before
    /// building the stage from it.
    /// </summary>
    static GameConfiguration Online(GameMode mode, int cost) => new()
    {
        gameType = GameType.Ludo,
        gameMode = mode,
        roomType = RoomType.Classic,
        isRemoteGame = true,
        roomCost = cost,
    };

    /// <summary>
    /// The amounts come from the whole pot. Two seats at 500 make 1,000, shown as 1K for the winner
    /// alone. Four seats at 2,000 make 8,000, split into 6K for first and 2K for second. A free
    /// match hides both prize rows.
    /// </summary>
    [Theory]
    [InlineData(GameMode.OneVsOne, 0, "Free", false, "0", false, "0")]
    [InlineData(GameMode.OneVsOne, 500, "500", true, "1K", false, "0")]
    [InlineData(GameMode.FourPlayer, 2000, "2K", true, "6K", true, "2K")]
    public void The_prizes_and_the_bet_show_what_is_at_stake(GameMode mode, int cost, string bet, bool first, string firstText, bool second, string secondText)
    {
        using var stage = new HudStage(Online(mode, cost));
        var hud = stage.Hud;
        hud.UpdateInfo(stage.Config);
        Assert.Equal(bet, hud.betAmount!.text);
        Assert.Equal(first, hud.rank1Wrapper!.activeSelf);
        Assert.Equal(second, hud.rank2Wrapper!.activeSelf);
        Assert.Equal(firstText, hud.winnerAmount!.text);
        Assert.Equal(secondText, hud.runnerupAmount!.text);
        Assert.Equal(GameHud.GemContainerX, hud.rightAlignContainer!.FindChild("gem_container")!.transform.localPosition.X);
    }

    /// <summary>
    /// Four-player and private games follow the teamup flag, Teamup mode reads yes even with the
    /// flag off, and one-against-one reads no even with it on. The check compares the locale tag,
    /// not the translated text.
    /// </summary>
    [Theory]
    [InlineData(GameMode.FourPlayer, true, "YES")]
    [InlineData(GameMode.FourPlayer, false, "NO")]
    [InlineData(GameMode.Private, true, "YES")]
    [InlineData(GameMode.Teamup, false, "YES")]
    [InlineData(GameMode.OneVsOne, true, "NO")]
    public void Team_play_reads_yes_only_for_team_games(GameMode mode, bool teamup, string text)
    {
        var config = Online(mode, 100);
        config.teamup = teamup;
        using var stage = new HudStage(config);
        stage.Hud.UpdateInfo(config);
        Assert.Equal(text, stage.Hud.isTeamup!.GetLocaleTag());
    }

    [Theory]
    [InlineData(TournamentState.Qualifier, "Qualifier", false)]
    [InlineData(TournamentState.Finals, "Final", true)]
    public void A_tournament_match_shows_its_round_and_refuses_the_exit_only_in_the_final(TournamentState state, string round, bool refused)
    {
        var config = Online(GameMode.OneVsOne, 0);
        config.matchType = MatchType.Tournament;
        using var stage = new HudStage(config);
        var match = new QuitCounter();
        stage.Host.Engine.Services.Register<IMatchController>(match);
        var hud = stage.Hud;
        // The round must be supplied before UpdateInfo, which fills the fourth tooltip row and
        // decides whether leaving is refused. OnExitGame then either asks the match to quit or
        // does nothing.
        hud.tournamentState = () => state;
        hud.UpdateInfo(config);
        var row4 = hud.tooltip!.FindChild("row4")!;
        Assert.True(row4.activeSelf);
        Assert.Equal(round, row4.FindChild("round")!.GetComponent<Ludo.Platform.Ui.Text>()!.text, ignoreCase: true);
        Assert.Equal(refused, hud.exitDisabled);
        hud.OnExitGame();
        Assert.Equal(refused ? 0 : 1, match.quits);
    }

    /// <summary>
    /// Zero takes the plural text, like seven; only a count of one takes the singular.
    /// </summary>
    [Theory]
    [InlineData(1, "1 person is watching this game.")]
    [InlineData(0, "0 people are watching this game.")]
    [InlineData(7, "7 people are watching this game.")]
    public void The_live_button_uses_the_singular_text_for_exactly_one_viewer(int count, string text)
    {
        using var stage = new HudStage();
        var hud = stage.Hud;
        hud.UpdateInfo(stage.Config);
        hud.UpdateSpectators(Enumerable.Range(0, count).Select(i => new Spectator { userId = "s" + i }).ToArray());
        hud.OnClickLiveBtn();
        Assert.Equal(text, hud.spectatorTooltip!.FindChild("text")!.GetComponent<Ludo.Platform.Ui.Text>()!.text);
        Assert.True(hud.spectatorTooltip.activeSelf);
        // The extra 0.2 s carries the check past the moment the bubble hides itself.
        stage.Host.RunFor(GameHud.BubbleShowTime + 0.2f);
        Assert.False(hud.spectatorTooltip.activeSelf);
    }

    /// <summary>
    /// An event clock whose remaining seconds the test sets by hand, against a fixed maximum of
    /// 600.
    /// </summary>
    sealed class EventClock : Ludo.Client.Events.IEventClock
    {
        public float Left;
        public (float PlayDuration, float MaxDuration)? PlayWindow => (Left, 600);
    }

    [Fact]
    public void The_event_timer_text_follows_the_seconds_left_and_comes_back_when_overwritten()
    {
        using var stage = new HudStage();
        var clock = new EventClock { Left = 100.6f };
        stage.Host.Engine.Services.Register<Ludo.Client.Events.IEventClock>(clock);
        var hud = stage.Hud;
        hud.timer!.SetActive(true);
        var shown = new List<string>();
        // Fractions are dropped, not rounded: 100.6 and 100.2 both show 100, 99.9 and 99.1 show
        // 99, and 98.7 shows 98.
        foreach (float left in new[] { 100.6f, 100.2f, 99.9f, 99.1f, 98.7f })
        {
            clock.Left = left;
            stage.Host.Step();
            shown.Add(hud.timerText!.text);
        }
        Assert.Equal(["Time Left: " + AppTime.FormatTime(100, 2, false), "Time Left: " + AppTime.FormatTime(100, 2, false),
            "Time Left: " + AppTime.FormatTime(99, 2, false), "Time Left: " + AppTime.FormatTime(99, 2, false),
            "Time Left: " + AppTime.FormatTime(98, 2, false)], shown);
        // If both seconds were formatted alike, the list above could not show that the text moves
        // on.
        Assert.NotEqual(AppTime.FormatTime(99, 2, false), AppTime.FormatTime(98, 2, false));

        // Written by something else within the same second: the timer's text is back the next frame.
        hud.timerText!.text = "";
        // The clock still stands at 98.7, so a display that rewrote its text only when the second
        // changed would stay blank here.
        stage.Host.Step();
        Assert.Equal("Time Left: " + AppTime.FormatTime(98, 2, false), hud.timerText.text);
    }

    [Fact]
    public void The_event_warning_turns_on_once_below_a_minute_in_an_active_match_and_off_once_above()
    {
        using var stage = new HudStage();
        var hud = stage.Hud;
        var state = GameState.Matching;
        var toggles = new List<bool>();
        hud.matchState = () => state;
        hud.toggleEventTimer = toggles.Add;

        // Being under a minute is not enough: while the match is still matching, nothing is
        // toggled.
        hud.UpdateWarning(59);
        Assert.Empty(toggles);
        state = GameState.Active;
        foreach (float s in new[] { 61f, 60f, 59f, 58f, 60f })
            hud.UpdateWarning(s);
        // 61 and 60 leave the warning off, 59 turns it on, 58 does not repeat the call, and going
        // back to 60 does not turn it off.
        Assert.Equal([true], toggles);
        hud.UpdateWarning(61);
        // 61 turns the warning off and 62 adds no second call, so exactly 60 changes nothing in
        // either direction.
        hud.UpdateWarning(62);
        Assert.Equal([true, false], toggles);
    }

    /// <summary>
    /// With 1,280 of height and 200 kept for the bar, 1,080 is left for a board that wants 1,200,
    /// and 1,080 / 1,200 is 0.9. The same screen shape at half the size gives the same factor. A
    /// board of 1,080 fits exactly and gives null, as does a width of zero.
    /// </summary>
    [Theory]
    [InlineData(800, 1280, 1200, 200, 0.9f)]
    [InlineData(400, 640, 1200, 200, 0.9f)]
    [InlineData(800, 1280, 1080, 200, null)]
    [InlineData(800, 1600, 1200, 200, null)]
    [InlineData(0, 1280, 1200, 200, null)]
    public void The_screen_fit_shrinks_only_when_the_board_and_the_bar_do_not_fit(float width, float height, float preferred, float space, float? scale)
    {
        var s = GameSceneAdjust.FitScale(width, height, preferred, space);
        Assert.Equal(scale.HasValue, s.HasValue);
        if (scale is { } expected)
            Assert.Equal(expected, s!.Value, 4);
    }

    [Fact]
    public void On_a_short_screen_the_board_the_panels_and_the_undo_shrink_by_one_factor()
    {
        using var stage = new HudStage(screen: new Vector2(700, 1000));
        float expected = GameSceneAdjust.FitScale(700, 1000, 1060, 200)!.Value;
        // Makes sure this screen really is too short; with a factor of 1 the loop below would
        // prove nothing about shrinking.
        Assert.True(expected < 1);
        foreach (var path in new[] { "board", "player_container", "undo" })
            Assert.Equal(expected, SceneObject.Find("Canvas/ui_layer")!.FindChild(path)!.transform.localScale.X, 4);
    }

    /// <summary>
    /// The own seat has index 0, so index 1 reads as a loss. A spectator has no side: the banner
    /// names the winner and uses the winning colour.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "You Win!", true)]
    [InlineData(false, 1, "You Lose", false)]
    [InlineData(true, 2, "Player 2 Won", true)]
    public void The_result_banner_shows_for_two_seconds_then_always_calls_back(bool spectator, int index, string text, bool won)
    {
        var config = Online(GameMode.OneVsOne, 100);
        config.isSpectator = spectator;
        using var stage = new HudStage(config);
        stage.StartOwnTurn([4], 10);
        int calls = 0;
        stage.Board.ShowGameendAnimation(index, () => calls++);
        Assert.Equal(text, stage.Board.BannerText);
        Assert.Equal(won ? stage.Board.wonColor : stage.Board.lostColor, stage.Board.BannerColor);
        // Nothing is called at 1.5 s, and the callback must come within the next second. Three
        // more seconds then show that it isn't repeated.
        stage.Host.RunFor(1.5f);
        Assert.Equal(0, calls);
        Assert.True(stage.Host.RunUntil(() => calls > 0, timeout: 1));
        stage.Host.RunFor(3);
        Assert.Equal(1, calls);
        Assert.Equal("", stage.Board.BannerText);
    }

    [Fact]
    public void A_second_banner_hands_the_first_callback_on_so_no_caller_waits()
    {
        using var stage = new HudStage();
        var calls = new List<string>();
        stage.Board.ShowGameendAnimation(0, () => calls.Add("first"));
        stage.Board.ShowGameendAnimation(1, () => calls.Add("second"));
        // No time passes between the two calls, so the first callback must have run inside the
        // second ShowGameendAnimation.
        Assert.Equal(["first"], calls);
        stage.Host.RunFor(BannerWait);
        Assert.Equal(["first", "second"], calls);
    }

    /// <summary>
    /// Half a second more than the banner's own time, so its callback has run by the end of the
    /// wait.
    /// </summary>
    const float BannerWait = GameBoard.BannerTime + 0.5f;

    [Fact]
    public void Laying_the_board_out_again_hides_a_banner_still_showing_whose_callback_still_runs()
    {
        using var stage = new HudStage();
        stage.StartOwnTurn([4], 10);
        int calls = 0;
        stage.Board.ShowGameendAnimation(0, () => calls++);
        Assert.True(stage.Board.Banner.Root!.activeSelf);
        // Initialize hides the banner and clears its text at once, but the pending callback must
        // still run, exactly once.
        stage.Board.Initialize();
        Assert.False(stage.Board.Banner.Root.activeSelf);
        Assert.Equal("", stage.Board.BannerText);
        stage.Host.RunFor(BannerWait);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_logo_shows_the_game_of_the_build_whatever_game_the_match_plays()
    {
        using var host = new HeadlessHost();
        // The match is set to the other game before the logo is spawned, so a logo that followed
        // the match would show the wrong sprite.
        GameManager.Instance!.Modules.State.gameConfiguration = new GameConfiguration { gameType = GameType.Kavari };
        var ludo = GameBrand.Logo("LUDO");
        var logo = SceneObject.Spawn(new SceneObject("logo") { new Ludo.Platform.Ui.Image(), new GameBrand { ludoBrand = ludo, kavariBrand = GameBrand.Logo("KAVARI") } });
        Assert.Same(ludo, logo.GetComponent<Ludo.Platform.Ui.Image>()!.sprite);
    }

    [Fact]
    public void Two_gifts_to_one_seat_leave_only_the_later_one_there()
    {
        using var stage = new HudStage();
        stage.StartOwnTurn([4], 10);
        // The last argument is the receiving seat, which is also the key in giftsMap. The second
        // gift starts 0.3 s later and takes the place of the first, so the map keeps a single
        // entry.
        var first = stage.Board.ShowGift(null, 2, 0);
        stage.Host.RunFor(0.3f);
        var second = stage.Board.ShowGift(null, 2, 0);
        Assert.True(stage.Host.RunUntil(() => first.IsDestroyed, timeout: 3));
        stage.Host.RunFor(1.5f);
        Assert.False(second.IsDestroyed);
        Assert.Same(second, stage.Board.giftsMap[0]);
        Assert.Single(stage.Board.giftsMap);

        // It settled on the receiver's gift button.
        var spot = stage.PanelOf(0).giftWrap!.GetChild(1).transform.position;
        Assert.True(Vector3.Distance(spot, second.transform.position) < 1f, $"{second.transform.position} vs {spot}");
        stage.Board.ResetGifts();
        // The gift is checked for destruction one step after the reset.
        stage.Host.Step();
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// A path separator or an empty name is refused, while letters, digits and an underscore are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("../x", false)]
    [InlineData("gifts/rose", false)]
    [InlineData("", false)]
    [InlineData("rose_01", true)]
    public void Gift_bundles_are_used_only_under_plain_names(string name, bool safe) =>
        Assert.Equal(safe, GameBoard.IsSafeAssetName(name));

    [Fact]
    public void A_player_joining_a_private_table_shows_the_panel_and_tokens_at_home_and_a_leaver_frees_the_place()
    {
        var config = Online(GameMode.Private, 100);
        using var stage = new HudStage(config);
        // The state and room code are set before Initialize lays out the table. With only the own
        // seat taken, the start button must be disabled.
        stage.Match.State = GameState.Matching;
        stage.Data.roomId = "AB12CD";
        stage.Seat(0, PlayerType.Self);
        stage.Board.Initialize();
        stage.Host.Step();
        var code = SceneObject.Find("Canvas/ui_layer/code_panel")!.GetComponent<GameCodePanel>()!;
        Assert.Equal("AB12CD", code.gameCode!.text);
        Assert.False(code.StartEnabled);
        var startImage = code.startBtn!.GetComponent<Image>()!;
        Assert.Same(code.startBtn.disableState, startImage.sprite);

        var guest = stage.Seat(2, PlayerType.Remote);
        stage.Board.AddPlayer(guest, true);
        Assert.True(code.StartEnabled);
        Assert.Same(code.startBtn.enabledState, startImage.sprite);
        // The two sprites must differ, or the sameness checks before it would pass whether or not
        // the button changed.
        Assert.NotSame(code.startBtn.enabledState, code.startBtn.disableState);
        var panel = stage.PanelOf(2);
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(panel.inviteMode!.activeSelf);
        // No step runs after AddPlayer, so the four tokens must already be visible and on their
        // home spots when it returns.
        for (int t = 0; t < 4; t++)
        {
            var view = stage.Board.TokenView(2, t)!;
            Assert.True(view.gameObject.activeSelf);
            Assert.True(Vector3.Distance(stage.Board.HomeSpot(2, t)!.transform.position, view.transform.position) < 0.01f);
        }

        // Removing the guest undoes the join: the panel offers an invitation again, the tokens are
        // hidden and the start button is disabled, as one player is left.
        stage.Board.RemovePlayer(guest, false);
        Assert.True(panel.inviteMode.activeSelf);
        Assert.All(stage.Board.Tokens(2), v => Assert.False(v.gameObject.activeSelf));
        Assert.False(code.StartEnabled);
    }

    [Fact]
    public void The_code_panels_code_mode_and_share_row_sit_apart_inside_the_panel()
    {
        // The layout is built and measured directly, without a stage or a running match.
        var root = GameHudLayout.CodePanel();
        root.SetActive(true);
        var panel = TextFit.Box(root);
        var parts = new[] { "code", "mode", "three_btn" }.Select(n => (n, box: TextFit.Box(root.FindChild(n)!))).ToArray();
        foreach (var (name, (l, b, r, t)) in parts)
            Assert.True(l >= panel.L && r <= panel.R && b >= panel.B && t <= panel.T, name + " leaves the panel");
        // Starting j after i compares each pair once, which gives three pairs for the three parts.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                var (a, x) = (parts[i].box, parts[j].box);
                // Two boxes are apart if a gap separates them on either axis. Edges that just
                // touch count as apart, because the comparisons allow equality.
                bool apart = a.R <= x.L || x.R <= a.L || a.T <= x.B || x.T <= a.B;
                Assert.True(apart, $"{parts[i].n} overlaps {parts[j].n}");
            }
    }
}
