/*
 * Tests the watchers' row at three levels. WatcherRow is driven bare to check who is shown, who
 * waits and what may be queued; RowHost and the overlay tests run the row in a headless scene,
 * where queued changes play out over frames. The last group starts a whole MatchHost, asks to
 * watch a room through Watch, answers with the message Watched builds, and follows the way into
 * the overlay and out again to the lobby or the tournament bracket. In that group Watch must come
 * first, because the answer needs a loaded board.
 */
using System.Globalization;
using Ludo.Client.InMatch;
using Ludo.Client.Match;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Tests.InMatch;

/// <summary>The watchers' row's lists, its queue of animations, the watcher's overlay and the watching answers.</summary>
public sealed class WatcherTests
{
    static Spectator S(int n) => new() { userId = "s" + n.ToString(CultureInfo.InvariantCulture), avatarId = n.ToString(CultureInfo.InvariantCulture) };

    /// <summary>
    /// Runs a script on a row of five places: "init N" fills it with s1..sN, "add N" an arrival,
    /// "leave N" a leaving (a shown one is swapped out), "emoji N" an emoji of sN.
    /// </summary>
    static WatcherRow Play(string script)
    {
        // The list methods are called straight, in the order a played-out change needs them, so no
        // queue, scene or frames take part.
        var row = new WatcherRow(5);
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var (verb, n) = (step.Split(' ')[0], int.Parse(step.Split(' ')[1], CultureInfo.InvariantCulture));
            string id = "s" + n.ToString(CultureInfo.InvariantCulture);
            switch (verb)
            {
                case "init":
                    row.Init(Enumerable.Range(1, n).Select(S));
                    break;
                case "add":
                    row.Arrive(S(n));
                    break;
                case "leave":
                    // Leave gives the place of a shown watcher, or a negative number for one who
                    // waits or is unknown. In the negative case there is no place to refill, so
                    // the steps below are skipped.
                    int at = row.Leave(id);
                    if (at >= 0)
                    {
                        // Swap refills the freed place from the head of the waiting list, and
                        // Forget then drops the one who left. After "init 7; leave 3" s6 moves in
                        // and s7 still waits.
                        row.Swap(at, "");
                        row.Forget(id);
                    }
                    break;
                case "emoji":
                    // A negative place alone could also mean an unknown id; the out value tells
                    // that the watcher is listed but waiting. Place 0 then gives way: with "init
                    // 7; emoji 7" s1 goes to the end of the waiting list and s7 takes the last
                    // place.
                    if (row.EmojiPlace(id, out bool unshown) < 0 && unshown)
                        row.Swap(0, id);
                    break;
            }
        }
        return row;
    }

    /// <summary>
    /// Five places, so seven watchers leave two waiting and the text "+2". With nobody waiting that
    /// text is empty, and with nobody watching the count is empty too rather than "0". The last row
    /// shows that an unknown leaving and a repeated arrival change nothing.
    /// </summary>
    [Theory]
    [InlineData("init 7", "s1 s2 s3 s4 s5", "s6 s7", "+2", "7")]
    [InlineData("init 3", "s1 s2 s3", "", "", "3")]
    [InlineData("init 7; leave 3", "s1 s2 s4 s5 s6", "s7", "+1", "6")]
    [InlineData("init 5; leave 2", "s1 s3 s4 s5", "", "", "4")]
    [InlineData("init 1; leave 1", "", "", "", "")]
    [InlineData("init 7; leave 6", "s1 s2 s3 s4 s5", "s7", "+1", "6")]
    [InlineData("init 7; emoji 7", "s2 s3 s4 s5 s7", "s6 s1", "+2", "7")]
    [InlineData("init 7; emoji 2", "s1 s2 s3 s4 s5", "s6 s7", "+2", "7")]
    [InlineData("init 4; add 5; add 6", "s1 s2 s3 s4 s5", "s6", "+1", "6")]
    [InlineData("init 5; leave 9; add 3", "s1 s2 s3 s4 s5", "", "", "5")]
    public void The_row_keeps_who_is_shown_and_who_waits(string script, string shown, string unshown, string more, string count)
    {
        var row = Play(script);
        Assert.Equal(shown, string.Join(" ", row.shownSpectators));
        Assert.Equal(unshown, string.Join(" ", row.unshownSpectators));
        Assert.Equal((more, count), (row.MoreText, row.CountText));
    }

    [Fact]
    public void Only_changes_that_can_apply_are_queued()
    {
        var row = new WatcherRow(3);
        row.Init([S(1)]);
        Assert.False(row.AddSpectator(S(1)));
        Assert.False(row.AddSpectator(null));
        Assert.True(row.AddSpectator(S(2)));
        // s2 is still only queued, not listed, so the check for duplicates has to look at waiting
        // arrivals as well.
        Assert.False(row.AddSpectator(S(2)));
        Assert.False(row.RemoveSpectator("s9"));
        Assert.False(row.RemoveSpectator(""));
        Assert.True(row.RemoveSpectator("s1"));
        Assert.False(row.ShowEmoji(new Emoji { activeIndex = -1, emoji = 1, spectatorId = "s9" }));
        // The removal of s1 is queued but not yet played, so s1 is still listed and its emoji is
        // accepted. s9 was never listed and is refused.
        Assert.True(row.ShowEmoji(new Emoji { activeIndex = -1, emoji = 1, spectatorId = "s1" }));
        Assert.Equal([SpectatorAnimationType.AddSpectator, SpectatorAnimationType.RemoveSpectator, SpectatorAnimationType.ShowEmoji],
            row.animationQueue.Select(e => e.Type));
    }

    [Fact]
    public void A_flood_of_watchers_and_emojis_keeps_the_lists_and_the_queue_bounded()
    {
        var row = new WatcherRow(3);
        row.Init(Enumerable.Range(1, WatcherRow.MaxListed + 100).Select(S));
        Assert.Equal(WatcherRow.MaxListed, row.GetSpectatorCount());
        // This id was not among those offered to Init, so it is refused for the full list and not
        // as a duplicate.
        Assert.False(row.AddSpectator(S(WatcherRow.MaxListed + 200)));

        // Nothing plays the queue here, so it fills up and further emojis have to be turned away.
        for (int i = 0; i < 10_000; i++)
            row.ShowEmoji(new Emoji { activeIndex = -1, emoji = 1, spectatorId = "s1" });
        Assert.Equal(WatcherRow.MaxQueued, row.animationQueue.Count);
        // s2 is listed and could leave; the full queue is what refuses it.
        Assert.False(row.RemoveSpectator("s2"));
    }

    /// <summary>
    /// A row with three places under a canvas in a headless scene, for tests that need frames to
    /// pass. One frame runs before a test touches the row, and disposing it disposes the host.
    /// </summary>
    sealed class RowHost : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly WatcherHud Hud;
        public readonly SceneObject Root;

        public RowHost()
        {
            Root = InMatchLayout.WatcherRow("row", Place.Centre(400, 60), 3, 50, out Hud);
            SceneObject.Spawn(new SceneObject("Canvas") { new Canvas(), Root });
            Host.Step();
        }

        /// <summary>
        /// Counts the active place objects, not the lists, so it tells what is on the screen after
        /// each frame.
        /// </summary>
        public int ShownPlaces => Hud.spectatorContainer.Count(p => p.activeSelf);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Arrivals_in_one_frame_animate_one_after_the_other_and_a_leaving_slides_the_row()
    {
        using var row = new RowHost();
        row.Hud.Init([S(1)]);
        row.Hud.AddSpectator(S(2));
        row.Hud.AddSpectator(S(3));
        row.Hud.AddSpectator(S(4));
        // The three arrivals are queued but no frame has run, so just s1 is visible. Each step
        // below brings in one more, until s4 finds the three places taken and goes into the "+1"
        // badge.
        Assert.Equal(1, row.ShownPlaces);
        row.Host.Step();
        Assert.Equal(2, row.ShownPlaces);
        row.Host.Step();
        Assert.Equal(3, row.ShownPlaces);
        row.Host.Step();
        Assert.Equal("+1", row.Hud.moreCount!.text);
        Assert.True(row.Hud.moreBadge!.activeSelf);

        // The object is kept to prove that places are reused: once s1 has left, its object has
        // moved from the front to the end of the row.
        var first = row.Hud.spectatorContainer[0];
        row.Hud.RemoveSpectator("s1");
        // One second is enough for the slide to finish, after which the places must stand exactly
        // on their fixed positions again, in list order.
        row.Host.RunFor(1);
        Assert.Equal(["s2", "s3", "s4"], row.Hud.shownSpectators);
        Assert.False(row.Hud.moreBadge.activeSelf);
        Assert.Same(first, row.Hud.spectatorContainer[2]);
        Assert.Equal(row.Hud.position_x, row.Hud.spectatorContainer.Select(p => p.transform.localPosition.X));
        Assert.Equal(3, row.ShownPlaces);
        Assert.Empty(row.Host.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    [InlineData(-5)]
    public void An_emoji_number_without_a_picture_shows_no_picture(int number)
    {
        using var row = new RowHost();
        row.Hud.Init([S(1)]);
        var picture = row.Hud.spectatorContainer[0].FindChild("bubble/emoji")!.GetComponent<Image>()!;
        // The sprite from before the call is the measure: a number with no picture must leave it
        // untouched and log no error, even after half a second of frames.
        var before = picture.sprite;
        row.Hud.ShowEmoji(new Emoji { activeIndex = -1, emoji = number, spectatorId = "s1" });
        row.Host.RunFor(0.5f);
        Assert.Same(before, picture.sprite);
        Assert.Empty(row.Host.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_room_list_that_is_absent_or_empty_keeps_the_row(bool empty)
    {
        using var host = new HeadlessHost();
        var overlay = InMatchLayout.WatchingOverlay();
        SceneObject.Spawn(new SceneObject("Canvas") { new Canvas(), overlay });
        overlay.SetActive(true);
        host.Step();
        var screen = overlay.GetComponent<WatchingScreen>()!;
        screen.Init([new Spectator { userId = "w1" }]);

        // Neither null nor an empty list may wipe the watcher set by the first Init.
        screen.Init(empty ? [] : null);

        Assert.Equal(["w1"], screen.spectatorHud!.shownSpectators);
    }

    [Fact]
    public void An_emoji_of_the_watcher_rests_every_emoji_button_for_five_seconds_on_the_clock()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock();
        // The manual clock is registered before the overlay is built, so the test alone decides
        // when the five seconds have passed.
        host.Engine.Services.Register<TimeProvider>(clock);
        var overlay = InMatchLayout.WatchingOverlay();
        SceneObject.Spawn(new SceneObject("Canvas") { new Canvas(), overlay });
        overlay.SetActive(true);
        host.Step();
        var screen = overlay.GetComponent<WatchingScreen>()!;
        var buttons = screen.content!.GetComponentsInChildren<Button>(true);

        screen.OnClickEmoji(3);
        Assert.All(buttons, b => Assert.False(b.interactable));
        Assert.True(screen.EmojisResting);
        // Thirty seconds of frames go by while the clock stands still, and the buttons must still
        // rest. Counting frame time instead of the clock would fail here.
        host.RunFor(30);
        clock.Advance(4.9);
        host.Step();
        Assert.All(buttons, b => Assert.False(b.interactable));
        // 4.9 and 0.1 make the full five seconds, so the rest ends at the limit itself and not
        // after it.
        clock.Advance(0.1);
        host.Step();
        Assert.All(buttons, b => Assert.True(b.interactable));
        Assert.All(screen.content.GetComponentsInChildren<Image>(true).Where(i => i.gameObject.name == "emoji"), i => Assert.Null(i.material));
    }

    // ---- the watching answers ---------------------------------------------------------------------

    static AddSpectatorAckMessage Watched(float timeLeft, int error = 0) => new()
    {
        Payload = new AddSpectatorAck
        {
            errorCode = error,
            roomId = "r-5",
            gameMode = (int)GameMode.OneVsOne,
            gameType = (int)GameType.Ludo,
            roomType = (int)RoomType.Classic,
            playerCount = 2,
            activeIndex = 2,
            timeLeft = timeLeft,
            turnTime = 20,
            players = [Seat.Info(0, "a"), Seat.Info(2, "b")],
            spectators = [new Spectator { userId = "me" }, new Spectator { userId = "w2" }],
        },
    };

    /// <summary>
    /// Sends the request and runs frames until the board is there, for two seconds at most. It also
    /// checks that one request went out with the room's id. Tests feed the answer in after this.
    /// </summary>
    static void Watch(MatchHost m)
    {
        Assert.True(m.Manager.Modules.Spectators.Watch("r-5"));
        Assert.True(m.Host.RunUntil(() => m.Manager.GetGameBoard() != null, timeout: 2), "the board never loaded");
        Assert.Equal("r-5", Assert.Single(m.Sender.Of(MatchCodes.AddSpectator)).Decode<AddSpectatorMessage>().Payload!.roomId);
    }

    /// <summary>
    /// With no time left the running turn is not restarted. With 7.5 seconds left the board gets
    /// "ReStartTurn 2", where 2 is the active seat in the answer.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(7.5f, true)]
    public void A_watched_room_shows_the_overlay_and_continues_a_running_turn(float timeLeft, bool restarted)
    {
        using var m = new MatchHost();
        Watch(m);
        m.Receive(Watched(timeLeft), 1, MatchCodes.AddSpectatorAck);
        m.Step(2);

        var gm = m.Manager;
        Assert.Equal(GameState.Active, gm.GetGameState());
        Assert.True(gm.GetGameConfig()!.isSpectator);
        // The watcher has no seat, and the table is then seen from seat 0. The overlay takes the
        // place of the head-up display, so just one of the two is visible.
        Assert.Equal(0, gm.GetGameData()!.GetSelfIndex());
        Assert.True(m.Spectators!.IsVisible);
        Assert.False(m.Hud!.IsVisible);
        Assert.Contains("Init 2", m.Spectators.Log);
        Assert.Equal(restarted, m.Board!.Log.Contains("ReStartTurn 2"));

        // The room's notices now go to the overlay, and the watcher cannot chat.
        m.Receive(new EmojiMessage { Payload = new Emoji { activeIndex = -1, emoji = 4, spectatorId = "w2" } }, 2, MatchCodes.Emoji);
        Assert.Contains("ShowEmoji w2 4", m.Spectators.Log);
        Assert.False(gm.Modules.Chat.SendChat("hi"));

        // Leaving a room watched from outside a tournament goes back to the lobby.
        m.Receive(new RemoveSpectatorAckMessage { Payload = new RemoveSpectatorAck { selfRemove = true } }, 1, MatchCodes.RemoveSpectatorAck);
        Assert.True(m.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameManager.HomeSceneName, timeout: 3));
        Assert.False(gm.GetGameConfig()?.isSpectator ?? false);
    }

    /// <summary>
    /// The error code picks the message key, while heading and button stay the same. The dialog is
    /// stubborn in each case and the overlay stays hidden.
    /// </summary>
    [Theory]
    [InlineData(5, "GAME_ALREADY_OVER")]
    [InlineData(4, "WAIT_GAME_START")]
    [InlineData(1, "NOT_ABLE_TO_GAME_CONN")]
    public void A_refused_watch_says_why(int error, string message)
    {
        using var m = new MatchHost();
        Watch(m);
        m.Receive(Watched(0, error), 1, MatchCodes.AddSpectatorAck);
        m.Step(2);
        var modal = m.Modals.Open!;
        Assert.Equal(("UNABLE_TO_RECONN", message, "OKAY", true), (modal.heading, modal.message, modal.greenBtnName, modal.stubborn));
        Assert.False(m.Spectators!.IsVisible);
    }

    /// <summary>
    /// The expected text joins the bracket's toggles over the whole test in order. The close button
    /// is switched back on if the tournament still runs, the finals add the spectator icon, and a
    /// tournament that is over gets neither because the match goes to the lobby.
    /// </summary>
    [Theory]
    [InlineData(TournamentState.Qualifier, "ToggleCloseBtn False,ToggleCloseBtn True")]
    [InlineData(TournamentState.Finals, "ToggleCloseBtn False,ToggleCloseBtn True,ToggleFinalSpectatorIcon True")]
    [InlineData(TournamentState.Over, "ToggleCloseBtn False")]
    public void Leaving_a_watched_tournament_room_sets_the_bracket_by_its_phase(TournamentState phase, string toggles)
    {
        using var m = new MatchHost();
        Watch(m);
        var ack = Watched(0);
        // The room is an ordinary one by default; this turns it into a tournament room, so leaving
        // it leads to the bracket.
        ack.Payload!.matchType = (int)MatchType.Tournament;
        m.Receive(ack, 1, MatchCodes.AddSpectatorAck);
        m.Step(2);
        var bracket = m.Tournament!;
        Assert.False(bracket.IsVisible);

        m.Receive(new RemoveSpectatorAckMessage
        {
            Payload = new RemoveSpectatorAck { matchType = (int)MatchType.Tournament, tournamentState = (int)phase, selfRemove = true },
        }, 1, MatchCodes.RemoveSpectatorAck);
        m.Step(2);
        Assert.Equal(toggles, string.Join(",", bracket.Log.Where(l => l.StartsWith("Toggle", StringComparison.Ordinal))));
        Assert.True(m.Manager.ReadQueue);
        // After the end the home scene has to load, which takes frames. In the other phases the
        // bracket is already visible, the overlay hidden and the game inactive.
        if (phase == TournamentState.Over)
            Assert.True(m.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameManager.HomeSceneName, timeout: 3));
        else
            Assert.Equal((GameState.InActive, true, false), (m.Manager.GetGameState(), bracket.IsVisible, m.Spectators!.IsVisible));
    }

    [Fact]
    public void A_refused_stop_shows_the_servers_message_and_returns_to_the_bracket()
    {
        using var m = new MatchHost();
        Watch(m);
        var ack = Watched(0);
        ack.Payload!.matchType = (int)MatchType.Tournament;
        m.Receive(ack, 1, MatchCodes.AddSpectatorAck);
        m.Step(2);
        m.Receive(new RemoveSpectatorAckMessage { Payload = new RemoveSpectatorAck { errorCode = 2, errorMessage = "Not now" } }, 1, MatchCodes.RemoveSpectatorAck);
        m.Step(2);
        Assert.Equal(("ERROR", "Not now"), (m.Modals.Open!.heading, m.Modals.Open.message));
        // The refusal alone changes nothing: the game stays active behind the dialog. Pressing its
        // button is what closes the overlay and brings up the bracket.
        Assert.Equal(GameState.Active, m.Manager.GetGameState());
        m.Modals.PressGreen();
        Assert.False(m.Spectators!.IsVisible);
        Assert.True(m.Tournament!.IsVisible);
    }
}
