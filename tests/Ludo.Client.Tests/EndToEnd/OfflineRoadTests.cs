/*
 * Drives the client in a headless host by taps and key presses, and checks what it shows against
 * the game data and the saved preferences. Each test starts at the first scene, waits for the
 * splash to hand over to the loading scene and opens the set-up; those that play then wait for
 * OfflineMoves.Running. From there a Play object acts for the people at the device: its Until loop
 * asks OfflineMoves for the next tap until a condition holds, while Watch compares token positions
 * between looks to count kills and goals. Data and Positions go through the static
 * GameManager.Instance at each call, so they must be read while the game in question is loaded.
 */
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using Ludo.ScreenCheck;
using Ludo.Tour;
using Xunit.Abstractions;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>
/// The offline road as a new user walks it, in the headless host: the splash, the loading screen's
/// offline button, the set-up for two to four players, the game played to its end with taps on
/// dice, tokens and bubble numbers, a save and quit in the middle, the restore and the result.
/// </summary>
public sealed class OfflineRoadTests : IDisposable
{
    const string Modals = "Canvas/modal_layer/";
    const string SetUp = Modals + "OfflineStartModel(Clone)/panel/";
    const string Common = Modals + "CommonModal(Clone)/panel/";
    const string Result = Modals + "OfflineGameEndModal(Clone)/panel/";
    const string Board = "Canvas/ui_layer/board/LudoBoard";
    /// <summary>
    /// Bounds one Play object over its whole life, not one Until call, because its tap count is not
    /// reset; a game that never ends fails here instead of hanging the run.
    /// </summary>
    const int MaxTaps = 3000;
    /// <summary>Game-clock seconds the game may go without offering anything to tap.</summary>
    const float MaxIdle = 60;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host
    /// and data folder, released in Dispose.
    /// </summary>
    readonly ClientRoad road = new();
    readonly ITestOutputHelper output;

    public OfflineRoadTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => road.Dispose();

    HeadlessHost Host => road.host;

    const string Pending = "the offline set-up modal and the game scene have not landed on this branch yet";

    [Fact]
    public void The_splash_leads_to_the_loading_screen_whose_offline_button_opens_the_set_up()
    {
        Host.LoadScene(ClientScenes.FirstScene);
        Assert.Equal(SplashScene.SceneName, road.ActiveScene);
        Assert.True(road.Shows(SplashSceneLayout.LogoPath));

        Assert.True(Host.RunUntil(() => road.ActiveScene == LoadingScene.SceneName, timeout: 3), "the splash never handed over");
        AssertLocalised();
        road.Tap(L.OfflineBoldButtonPath);

        Assert.True(road.WaitFor(SetUp + "start_btn", timeout: 3), "no set-up modal: " + road.Screen());
        AssertLocalised();
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// Each row gives a player count and a seed. The seed feeds both the game's random numbers and
    /// the choice of taps, so a failing row can be played again the same way.
    /// </summary>
    [Theory]
    [InlineData(2, 11)]
    [InlineData(3, 12)]
    [InlineData(4, 13)]
    public void A_whole_offline_game_is_played_with_taps_saved_and_quit_in_the_middle_restored_and_finished(int players, int seed)
    {
        Host.LoadScene(ClientScenes.FirstScene);
        Assert.True(Host.RunUntil(() => road.ActiveScene == LoadingScene.SceneName, timeout: 3), "the splash never handed over");
        // Set once the loading scene is up, since GameManager.Instance must exist, and before the
        // start button, so that the game begins with it. The factory returns a new Random at each
        // call, so each caller starts the same sequence from its beginning.
        GameManager.Instance!.Services.NewRandom = () => new Random(seed);

        // Set-up: the back key closes it, the offline button opens it again; the player count, then start.
        road.Tap(L.OfflineBoldButtonPath);
        Assert.True(road.WaitStill(SetUp + "start_btn"), "no set-up: " + road.Screen());
        Host.PressKey(Key.Escape);
        Assert.True(Host.RunUntil(() => !road.Shows(SetUp + "start_btn"), timeout: 2), "the back key left the set-up open");
        road.Tap(L.OfflineBoldButtonPath);
        // The switch binds tighter than the plus signs, so it picks only the last path segment: 3
        // gives "count/three_p". The swap loop below then runs players - 2 times: no tap for two
        // players, one for three, two for four.
        road.Tap(SetUp + "count/" + players switch { 2 => "two_p", 3 => "three_p", _ => "four_p" });
        // Another first colour for three and four players; each name's bar shows the seat its player gets.
        for (int i = 2; i < players; i++)
            road.Tap(SetUp + "colors/swap_btn");
        // Read after the last colour swap and before the start, while the set-up is still on the
        // screen. The array index is the name field's number, which is matched to player names
        // further down.
        var bars = Enumerable.Range(0, players).Select(i => SceneObject.Find(SetUp + $"names/name_{i}/seat")!.GetComponent<Image>()!.color).ToArray();
        AssertLocalised();
        road.Tap(SetUp + "start_btn");
        Assert.True(Host.RunUntil(() => OfflineMoves.Running, timeout: 10), "the game never started: " + road.Screen());
        Assert.Equal(GameManager.GameSceneName, road.ActiveScene);
        // Sorted, so the same array can be compared with the seats after the restore and used to
        // look up the final ranks.
        var seats = Data.GetPlayers().Select(p => p.GetIndex()).Order().ToArray();
        Assert.Equal(players, seats.Length);
        Host.Step();
        var board = SceneObject.Find(Board)!.GetComponent<Ludo.Client.Board.GameBoard>()!;
        foreach (var p in Data.GetPlayers())
        {
            // The yard drawn for the seat: the home holding the seat's token spaces.
            var yard = board.m_homeTransforms[p.GetIndex()].Values.First().parent!.parent!.GetComponent<Ludo.Client.Board.KavariHomeSpace>()!;
            // The number in the name leads back to the set-up field: "Player 3" gives 3 - 1 = 2,
            // so its colour must be that of bars[2]. The seat index cannot serve here, because
            // seats and name fields are numbered separately.
            int field = int.Parse(p.GetName()["Player ".Length..], System.Globalization.CultureInfo.InvariantCulture) - 1;
            Assert.True(bars[field] == yard.mainColor!.color, $"{p.GetName()} had a bar of {bars[field]} and plays the yard of {yard.mainColor.color}");
            // The avatar disc of the seat's panel is in the yard's colour: nearer to it than to any other seat colour.
            var panel = EngineObject.FindObjectsOfType<PlayerHandler>().Single(h => h.m_index == p.GetIndex() && h.gameObject.activeInHierarchy);
            var disc = panel.avatarImage!.color;
            // The smallest squared distance in red, green and blue wins. The disc may therefore be
            // a different shade of the seat's colour, whereas the bar above must equal the yard's
            // colour exactly.
            var nearest = BoardLook.SeatColors.MinBy(c => (c.r - disc.r) * (c.r - disc.r) + (c.g - disc.g) * (c.g - disc.g) + (c.b - disc.b) * (c.b - disc.b));
            Assert.True(nearest == yard.mainColor.color, $"{p.GetName()} has an avatar of {disc} and plays the yard of {yard.mainColor.color}");
        }
        AssertLocalised();

        // The first half, then the back key: save and quit.
        var play = new Play(this, seed);
        // Moves leaves out dice throws, so this means forty token or number taps. Calm is required
        // too, so that the window is resized while the game is waiting for a tap.
        play.Until(() => play.Moves >= 40 && play.Calm, "forty moves");
        // The window turned wide and back: the board stays whole on the screen and the game goes on.
        foreach (var size in new[] { new Vector2(900, 700), new Vector2(450, 823) })
        {
            Host.Engine.ScreenSize = size;
            // A few frames let the layout follow the new size before the board is measured. The
            // check below allows half a pixel for rounding at each edge.
            Host.RunFrames(3);
            var (min, max) = road.ScreenRect(Board);
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= size.X + 0.5f && max.Y <= size.Y + 0.5f,
                $"the board spans {min}..{max} on a {size} window");
        }
        // Four more moves show that taps still land after the resizing. Waiting for Calm matters
        // for the snapshot below: a token still walking could change its position between the
        // snapshot and the save.
        play.Until(() => play.Moves >= 44 && play.Calm, "forty-four moves");
        var saved = Positions();
        int savedActive = Data.GetActiveIndex();
        Host.PressKey(Key.Escape);
        Assert.True(road.WaitStill(Common + "red_btn", timeout: 3), "the back key opened no quit prompt: " + road.Screen());
        // The back key again is the prompt's "no": the game goes on; a third opens the prompt again.
        Host.PressKey(Key.Escape);
        Assert.True(Host.RunUntil(() => !road.Shows(Common + "red_btn"), timeout: 2), "the back key left the quit prompt open");
        Assert.True(OfflineMoves.Running);
        Host.PressKey(Key.Escape);
        Assert.True(road.WaitFor(Common + "red_btn", timeout: 3), "the back key opened no quit prompt the second time: " + road.Screen());
        AssertLocalised();
        road.Tap(Common + "red_btn");
        Assert.True(Host.RunUntil(() => road.ActiveScene == LoadingScene.SceneName, timeout: 5), "quitting never returned to the loading screen: " + road.Screen());
        // The preference holds the game in memory; the next check looks for a non-empty
        // preferences file, since only that outlives the process.
        Assert.NotEqual("", AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
        Assert.True(Directory.EnumerateFiles(road.data.Path, "*PlayerPrefs*").Any(f => new FileInfo(f).Length > 0), "nothing written to the data folder");

        // Restore: the offline button offers the saved game.
        road.Tap(L.OfflineBoldButtonPath);
        Assert.True(road.WaitStill(Common + "green_btn"), "no saved-game offer: " + road.Screen());
        AssertLocalised();
        road.Tap(Common + "green_btn");
        Assert.True(Host.RunUntil(() => OfflineMoves.Running, timeout: 10), "the saved game never resumed: " + road.Screen());
        // Positions, active seat and seat set are compared before any further tap, because the
        // next move would change them.
        Assert.Equal(saved, Positions());
        Assert.Equal(savedActive, Data.GetActiveIndex());
        Assert.Equal(seats, Data.GetPlayers().Select(p => p.GetIndex()).Order().ToArray());
        // The loading scenes left behind keep nothing listening.
        Assert.Equal(0, EventManager.Instance!.GetEvent(EventNames.UserGet)?.ListenerCount ?? 0);

        // The rest, to the result.
        play.Until(() => OfflineMoves.Over, "the end of the game");
        Assert.True(road.WaitFor(Result + "rows/row_1/name", timeout: 10), "no result modal: " + road.Screen());
        AssertLocalised();
        var shown = Host.ShownTexts().Select(t => t.text).ToHashSet();
        Assert.All(Data.GetPlayers(), p => Assert.Contains(p.GetName(), shown));
        // Sorted ranks must be exactly 1 to the number of players. For three players that is 1, 2,
        // 3, so the last player needs a rank as well and no rank may occur twice.
        Assert.Equal(Enumerable.Range(1, players), seats.Select(s => Data.GetRanks()[s]).Order());
        // A finished game must leave no save behind, or the offline button would offer it again.
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));

        // Built once for both the test output and the message of the final check, so a failure
        // shows which count stayed at zero.
        var counts = $"dice {play.Dice}, tokens {play.Tokens}, numbers {play.Numbers}, kills {play.Kills}, goals {play.Goals}, extra throws {play.ExtraThrows}, frames {Host.FrameCount}";
        output.WriteLine($"{players} players: {counts}");
        road.Tap(Result + "home_btn");
        Assert.True(Host.RunUntil(() => road.ActiveScene == LoadingScene.SceneName, timeout: 5), "the result's home button led nowhere: " + road.Screen());
        // Guards the test's own coverage: a game without a kill, a goal or an extra throw would
        // pass the checks above without having exercised those rules. A change in how random
        // numbers are drawn can trip this and call for other seeds.
        Assert.True(play.Dice > 0 && play.Tokens > 0 && play.Numbers > 0 && play.Kills > 0 && play.Goals > 0 && play.ExtraThrows > 0, counts);
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// Quits the host without touching the quit prompt, then starts a second client on the same
    /// data folder. Whatever the second one resumes must have been written during the quit.
    /// </summary>
    [Fact]
    public void Closing_the_window_during_a_game_keeps_it_as_save_and_quit_does()
    {
        Host.LoadScene(ClientScenes.FirstScene);
        Assert.True(Host.RunUntil(() => road.ActiveScene == LoadingScene.SceneName, timeout: 3), "the splash never handed over");
        GameManager.Instance!.Services.NewRandom = () => new Random(5);
        road.Tap(L.OfflineBoldButtonPath);
        road.Tap(SetUp + "start_btn");
        Assert.True(Host.RunUntil(() => OfflineMoves.Running, timeout: 10), "the game never started: " + road.Screen());
        var play = new Play(this, 5);
        play.Until(() => play.Moves >= 12 && play.Calm, "twelve moves");
        // Taken before the quit and kept as plain values, since later reads of Data go to the
        // second client's game.
        var saved = Positions();
        int active = Data.GetActiveIndex();

        // The window closes: the application quits with the game on the board.
        Host.Quit();

        // Shares only the data folder with the first road. From here on the checks must use next,
        // as road belongs to the client that has quit.
        using var next = new ClientRoad(road.data);
        next.host.LoadScene(ClientScenes.FirstScene);
        Assert.True(next.host.RunUntil(() => next.ActiveScene == LoadingScene.SceneName, timeout: 3), "the splash never handed over");
        next.Tap(L.OfflineBoldButtonPath);
        Assert.True(next.WaitStill(Common + "green_btn"), "no saved-game offer after closing the window: " + next.Screen());
        next.Tap(Common + "green_btn");
        Assert.True(next.host.RunUntil(() => OfflineMoves.Running, timeout: 10), "the saved game never resumed: " + next.Screen());
        Assert.Equal(saved, Positions());
        Assert.Equal(active, Data.GetActiveIndex());
        Assert.Empty(next.host.Errors);
    }

    [Fact]
    public void A_player_removed_through_the_seat_panel_leaves_the_game_which_the_others_finish()
    {
        Host.LoadScene(ClientScenes.FirstScene);
        Assert.True(Host.RunUntil(() => road.ActiveScene == LoadingScene.SceneName, timeout: 3), "the splash never handed over");
        GameManager.Instance!.Services.NewRandom = () => new Random(5);
        road.Tap(L.OfflineBoldButtonPath);
        road.Tap(SetUp + "count/three_p");
        road.Tap(SetUp + "start_btn");
        Assert.True(Host.RunUntil(() => OfflineMoves.Running, timeout: 10), "the game never started: " + road.Screen());
        var play = new Play(this, 5);
        play.Until(() => play.Moves >= 12 && play.Calm, "twelve moves");

        // The avatar of a seat not on turn offers the removal; YES takes the player out.
        int seat = Data.GetPlayers().Select(p => p.GetIndex()).First(s => s != Data.GetActiveIndex());
        var board = (GameBoard)GameManager.Instance!.GetGameBoard()!;
        // The path is taken from the panel object itself, because which panel stands for a seat is
        // the board's decision.
        var panel = ((Component)board.Panel(seat)!).gameObject.GetPath();
        road.Tap(panel + "/active/photo");
        Assert.True(road.WaitStill(Common + "red_btn"), "the avatar offered no removal: " + road.Screen());
        Assert.Contains("Do you want to Remove this player?", Host.ShownTexts().Select(t => t.text));
        road.Tap(Common + "red_btn");
        Host.RunFor(2);

        var removed = Data.GetPlayer(seat)!;
        Assert.Equal(PlayerState.Left, removed.GetState(false));
        // A removed player's tokens may only be in the yard (0) or at the goal; one left on the
        // track would still stand in the others' way.
        Assert.All(removed.GetTokens(), t => Assert.True(t!.GetPosition() is 0 or LudoEngine.GoalEnd));
        // The first to leave a game of three gets the last place at once, while the other two play
        // on. The check after the end makes sure that the final ranking keeps it.
        Assert.Equal(3, removed.GetRank());
        Assert.False(road.Shows(Common + "red_btn"));

        play.Until(() => OfflineMoves.Over, "the end of the game");
        Assert.True(road.WaitFor(Result + "rows/row_1/name", timeout: 10), "no result modal: " + road.Screen());
        Assert.Equal(3, Data.GetRanks()[seat]);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void The_goal_counters_show_whole_on_the_board_corners_over_the_board()
    {
        Host.LoadScene(ClientScenes.FirstScene);
        Assert.True(Host.RunUntil(() => road.ActiveScene == LoadingScene.SceneName, timeout: 3), "the splash never handed over");
        road.Tap(L.OfflineBoldButtonPath);
        road.Tap(SetUp + "start_btn");
        Assert.True(Host.RunUntil(() => OfflineMoves.Running, timeout: 10), "the game never started: " + road.Screen());
        var board = (GameBoard)GameManager.Instance!.GetGameBoard()!;
        // Sets the counters directly instead of playing for goals: places 0 to 3 get the values 1
        // to 4, so all four are on show together.
        for (int place = 0; place < 4; place++)
            board.goalRecord!.UpdateGoalRecord(place, place + 1);
        Host.RunFrames(2);

        var (boardMin, boardMax) = road.ScreenRect(Board);
        var shown = UiSystem.For(Host.Engine).ShownGraphics();
        // The list is taken in drawing order, so a higher index lies on top. Tokens are left out:
        // they sit under the board's path, but the counters need not be drawn over them.
        int lastOfBoard = shown.FindLastIndex(g => g.obj.GetPath().StartsWith(Board, StringComparison.Ordinal) && !g.obj.GetPath().Contains("/tokens/", StringComparison.Ordinal));
        for (int place = 0; place < 4; place++)
        {
            var path = "Canvas/ui_layer/board/goal_record/goal_" + place;
            int at = shown.FindIndex(g => g.obj.GetPath() == path);
            // This also catches a counter that is not shown: FindIndex then gives -1, which is
            // never greater than lastOfBoard, itself at least -1.
            Assert.True(at > lastOfBoard, $"goal counter {place} is drawn under the board");
            var (min, max) = road.ScreenRect(path);
            Assert.True(min.X >= boardMin.X && min.Y >= boardMin.Y && max.X <= boardMax.X && max.Y <= boardMax.Y,
                $"goal counter {place} spans {min}..{max}, past the board's {boardMin}..{boardMax}");
        }
    }

    static GameData Data => GameManager.Instance!.GetGameData()!;

    /// <summary>
    /// Gives one comparable line, with seats in ascending order and tokens in their own order. Seat
    /// 0 with tokens at 0 and 12 and an empty slot reads "0:0,12,-1"; the -1 keeps an empty slot
    /// apart from a token in the yard.
    /// </summary>
    static string Positions() => string.Join(" ", Data.GetPlayers().OrderBy(p => p.GetIndex())
        .Select(p => p.GetIndex() + ":" + string.Join(",", p.GetTokens().Select(t => t?.GetPosition() ?? -1))));

    /// <summary>No text on the screen is a bare localisation tag (see <see cref="BareTags"/>).</summary>
    void AssertLocalised()
    {
        // Runs a frame first, so that texts changed by the last tap are up to date when they are
        // read.
        Host.Step();
        var tags = BareTags.Among(Host.ShownTexts());
        Assert.True(tags.Count == 0, "untranslated: " + string.Join(", ", tags));
    }

    /// <summary>Plays the running game with taps, as the people at the device would.</summary>
    sealed class Play(OfflineRoadTests test, int seed)
    {
        /// <summary>
        /// Only Until draws from this generator. Calm asks OfflineMoves with a throwaway Random(0),
        /// so looking at the game does not shift the sequence of taps.
        /// </summary>
        readonly Random pick = new(seed);
        int taps;
        /// <summary>
        /// No seat has index -1, so the first throw is never counted as an extra one.
        /// </summary>
        int lastRoller = -1;
        Dictionary<(int seat, int token), int> last = [];
        GameData? lastData;

        public int Dice, Tokens, Numbers, Kills, Goals, ExtraThrows;
        public int Moves => Tokens + Numbers;

        /// <summary>Nothing walks or flies and the active seat is offered something.</summary>
        public bool Calm => OfflineMoves.Next(new Random(0)).kind != OfflineMoves.Kind.None;

        /// <summary>
        /// Taps until done holds, which is tested before each tap, so a condition already met costs
        /// none. It fails on too many taps, on too long a wait without an offer, or on a tap that
        /// something else catches.
        /// </summary>
        public void Until(Func<bool> done, string what)
        {
            var host = test.Host;
            var idleSince = host.Engine.Clock.Realtime;
            while (!done())
            {
                Assert.True(taps < MaxTaps, $"no {what} after {MaxTaps} taps");
                Watch();
                var (kind, path) = OfflineMoves.Next(pick);
                if (kind == OfflineMoves.Kind.None)
                {
                    // Measured on the engine's clock since the last tap or the start of this call,
                    // so a slow machine does not trip it.
                    Assert.True(host.Engine.Clock.Realtime - idleSince < MaxIdle,
                        $"nothing to tap for {MaxIdle} s waiting for {what}: {test.road.Screen()}");
                    // Looked at on each idle frame, so an error that stalls the game is reported
                    // itself and not as a timeout later.
                    Assert.Empty(host.Errors);
                    host.Step();
                    continue;
                }
                // Read before the tap, because the tap may pass the turn on.
                int active = Data.GetActiveIndex();
                switch (kind)
                {
                    case OfflineMoves.Kind.Dice:
                        Dice++;
                        // Two throws in a row by one seat make the second an extra one, whatever
                        // token moves lie between. Throws by seats 0, 0, 2, 0 count one.
                        if (active == lastRoller) ExtraThrows++;
                        lastRoller = active;
                        break;
                    case OfflineMoves.Kind.Token: Tokens++; break;
                    case OfflineMoves.Kind.Number: Numbers++; break;
                }
                // Looked up before the tap, which may change what lies at that point; it serves
                // only the failure message.
                var top = UiSystem.For(host.Engine).events.ObjectAt(host.ScreenPointOf(path!))?.GetPath();
                Assert.True(host.Tap(path!), $"the tap on \"{path}\" was caught by \"{top}\"");
                taps++;
                idleSince = host.Engine.Clock.Realtime;
            }
        }

        /// <summary>Counts tokens sent back to their yard (a kill) since the last look.</summary>
        void Watch()
        {
            var data = GameManager.Instance?.GetGameData();
            if (data == null) return;
            // A different GameData object means another game or a restored one. Old positions are
            // dropped, since a token back at 0 there would otherwise look like a kill.
            if (!ReferenceEquals(data, lastData))
            {
                lastData = data;
                last = [];
            }
            foreach (var p in data.GetPlayers())
                foreach (var t in p.GetTokens())
                {
                    if (t == null) continue;
                    var key = (p.GetIndex(), t.index);
                    // Counts only the step from the track to the yard: 17 before and 0 now is a
                    // kill, 0 and 0 is not. A token seen for the first time has no earlier
                    // position and counts for nothing.
                    if (last.TryGetValue(key, out var before) && before > 0 && t.GetPosition() == 0) Kills++;
                    // Requires the earlier position to differ from the goal, so a token resting
                    // there is counted once, on arrival.
                    if (last.TryGetValue(key, out before) && before != LudoEngine.GoalEnd && t.GetPosition() == LudoEngine.GoalEnd) Goals++;
                    // Stored after both comparisons, which need the earlier value.
                    last[key] = t.GetPosition();
                }
        }
    }
}
