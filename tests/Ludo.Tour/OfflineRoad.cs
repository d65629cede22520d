using System.Collections;
using Ludo.Client.Core;
using Ludo.Platform;
using Ludo.Platform.Device;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Tour;

/// <summary>
/// The offline road, as a new user walks it with no internet: the splash, the loading screen, the
/// set-up, a two-player game with a save, quit and restore in the middle, and the result.
/// </summary>
public sealed partial class OfflineRoad : Road
{
    public const string RoadName = "offline";

    const string Modals = "Canvas/modal_layer/";
    const string SetUp = Modals + "OfflineStartModel(Clone)/panel/";
    const string Common = Modals + "CommonModal(Clone)/panel/";
    const string Result = Modals + "OfflineGameEndModal(Clone)/panel/";
    const int MaxTaps = 3000;

    readonly Random _pick = new(7);
    int _moves;

    public OfflineRoad()
    {
        Stops =
        [
            new("splash", Splash),
            new("loading", Loading),
            new("offline-setup", OfflineSetUp),
            new("board", Board),
            new("board-wide", BoardWide),
            new("saved-game", SavedGame),
            new("board-goals", BoardGoals),
            new("result", GameResult),
            new("extra-roll", ExtraRoll),
        ];
    }

    public override string Name => RoadName;

    public override IReadOnlyList<Stop> Stops { get; }

    /// <summary>No internet, whatever the machine has: the loading screen offers the offline game.</summary>
    public override void Prepare(ServiceMap services) => services.Register(new NetworkProbe(() => false));

    IEnumerator Splash()
    {
        yield return Wait(() => ActiveScene == SplashScene.SceneName, 5, "splash scene");
        yield return Settle(0.6f);
    }

    IEnumerator Loading()
    {
        yield return Wait(() => ActiveScene == LoadingScene.SceneName && Shown(L.OfflineBoldButtonPath), 10, "loading screen with the offline button");
        Tour.Say(FormattableString.Invariant($"loading screen {TourDriver.MillisecondsSinceProcessStart():0} ms after process start"));
        yield return Settle(1.0f);
    }

    IEnumerator OfflineSetUp()
    {
        // The same dice every tour: the game's rules draw from a seeded source.
        if (Ludo.Client.Match.GameManager.Instance is { } manager)
            manager.Services.NewRandom = () => new Random(7);
        yield return Tap(L.OfflineBoldButtonPath, "the offline button");
        yield return Wait(() => Shown(SetUp + "start_btn"), 5, "offline set-up modal");
        yield return Settle(1.0f);
        // The first name field focused: its default name is selected, so typing would replace it.
        yield return Tap(SetUp + "names/name_0", "the first name");
        yield return Settle(0.2f);
    }

    IEnumerator Board()
    {
        yield return Tap(SetUp + "count/two_p", "two players");
        yield return Tap(SetUp + "start_btn", "start");
        yield return Wait(() => OfflineMoves.Running, 15, "running game");

        // The first half at speed, then a still picture of the board.
        Tour.SetSpeed(TourDriver.PlaySpeed);
        Tour.WalkingWhen(TokensWalk);
        Tour.Measure(true, "play");
        yield return Play(() => _moves >= 30, "thirty moves");
        Tour.Measure(false, "play");
        Tour.WalkingWhen(null);
        Tour.SetSpeed(1);
        // A roll waiting for its move: the seat's row of unused dice shows.
        yield return Play(() => OfflineMoves.Next(new Random(0)).kind == OfflineMoves.Kind.Token, "a token to move");
        // The board waiting for the player's tap: what every idle frame costs.
        Tour.Measure(true, "steady");
        yield return Pause(0.6f);
        Tour.Measure(false, "steady");
        Tour.MeasureBackground(true);
        yield return Pause(0.3f);
        Tour.MeasureBackground(false);
        Tour.MeasureSections(true);
        yield return Pause(0.3f);
        Tour.MeasureSections(false);
        yield return null;
        WriteHomes();
    }

    /// <summary>A wider window keeps the board whole and in the middle.</summary>
    IEnumerator BoardWide()
    {
        TourDriver.Resize(900, 700);
        yield return Settle(0.8f);
    }

    /// <summary>Back key: save and quit; the offline button then offers the saved game.</summary>
    IEnumerator SavedGame()
    {
        TourDriver.Resize(450, 823);
        yield return Settle(0.5f);
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => Shown(Common + "red_btn"), 5, "save-and-quit prompt");
        yield return Settle(0.6f);
        yield return Tap(Common + "red_btn", "YES on the save-and-quit prompt");
        yield return Wait(() => ActiveScene == LoadingScene.SceneName && Shown(L.OfflineBoldButtonPath), 10, "loading screen after quitting");
        yield return Tap(L.OfflineBoldButtonPath, "the offline button");
        yield return Wait(() => Shown(Common + "green_btn"), 5, "saved-game offer");
        yield return Settle(0.8f);
    }

    const string GoalCounters = "Canvas/ui_layer/board/goal_record/goal_";

    /// <summary>The restored game played on to the first tokens brought home: their counters on the board's corners.</summary>
    IEnumerator BoardGoals()
    {
        yield return Tap(Common + "green_btn", "YES on the saved-game offer");
        yield return Wait(() => OfflineMoves.Running, 15, "restored game");

        Tour.SetSpeed(TourDriver.PlaySpeed);
        yield return Play(() => Enumerable.Range(0, 4).Any(p => Shown(GoalCounters + p)) && OfflineMoves.Next(new Random(0)).kind != OfflineMoves.Kind.None, "a token brought home");
        Tour.SetSpeed(1);
        yield return Settle(0.6f);
    }

    IEnumerator GameResult()
    {
        Tour.SetSpeed(TourDriver.PlaySpeed);
        yield return Play(() => OfflineMoves.Over, "the end of the game");
        Tour.SetSpeed(1);
        yield return Wait(() => Shown(Result + "rows/row_1/name"), 15, "result modal");
        yield return Settle(1.2f);
        Tour.Say(FormattableString.Invariant($"game over after {_moves} moves"));
    }

    /// <summary>
    /// Home from the result, and a second game in the arrow variation: a token that lands on an
    /// arrow sends the extra-roll icon flying to the dice.
    /// </summary>
    IEnumerator ExtraRoll()
    {
        yield return Tap(Result + Ludo.Client.Match.Offline.OfflineGameEndModalTemplate.HomeButton, "the result's home button");
        yield return Wait(() => ActiveScene == LoadingScene.SceneName && Shown(L.OfflineBoldButtonPath), 15, "loading screen after the game");
        yield return Tap(L.OfflineBoldButtonPath, "the offline button");
        yield return Wait(() => Shown(SetUp + "start_btn"), 5, "offline set-up modal");
        yield return Tap(SetUp + "count/two_p", "two players");
        yield return Tap(SetUp + "variations/tabs/tab_" + (int)Ludo.Client.Wire.Match.RoomType.Arrow, "the arrow variation");
        yield return Tap(SetUp + "start_btn", "start");
        yield return Wait(() => OfflineMoves.Running, 15, "running arrow game");
        Tour.SetSpeed(TourDriver.PlaySpeed);
        // Caught in the first half of its one-second flight, then shown at a person's pace.
        yield return Play(() => ExtraRollFlying, "an extra roll");
        Tour.SetSpeed(1);
    }

    static bool ExtraRollFlying =>
        SceneObject.FindObjectsOfType<Ludo.Client.InMatch.ExtraChance>().Any(e => e.gameObject.activeInHierarchy && e.animate && e.time < 0.5f);

    /// <summary>Taps what the game offers until <paramref name="done"/>, bounded in taps and in idle time.</summary>
    IEnumerator Play(Func<bool> done, string what)
    {
        int taps = 0;
        var idleSince = Tour.Time;
        while (!done())
        {
            if (taps >= MaxTaps)
            {
                Tour.Fail($"no {what} after {MaxTaps} taps");
                yield break;
            }
            // The driver's own looking around is kept out of the frame figures.
            var looked = TourDriver.Mark();
            var (kind, path) = OfflineMoves.Next(_pick);
            var tap = kind == OfflineMoves.Kind.None || path == null ? null : Tap(path, kind.ToString());
            Tour.Driver(looked);
            if (tap == null)
            {
                if (Tour.Time - idleSince > 30)
                {
                    Tour.Fail($"nothing to tap for 30 s while waiting for {what}");
                    yield break;
                }
                yield return null;
                continue;
            }
            if (kind != OfflineMoves.Kind.Dice) _moves++;
            yield return tap;
            taps++;
            idleSince = Tour.Time;
        }
    }

    /// <summary>Whether a token of the board walks now (looked at without allocating, as the frame figures ask every frame).</summary>
    static bool TokensWalk()
    {
        if (Ludo.Client.Match.GameManager.Existing?.GetGameBoard() is not Ludo.Client.Board.GameBoard board) return false;
        foreach (var seat in board.m_playerTokenHandlers.Values)
            foreach (var token in seat.Values)
                if (token.IsWalking) return true;
        return false;
    }

    void WriteHomes()
    {
        if (SceneObject.Find("Canvas/ui_layer/board/LudoBoard") is not { } board || board.GetComponent<Ludo.Client.Board.GameBoard>()?.homes is not { } homes)
        {
            Tour.Fail("no board homes to check");
            return;
        }
        var seats = Ludo.Client.Board.BoardLook.SeatColors;
        var listed = new List<(int, SceneObject)>();
        foreach (var home in homes.children)
        {
            var colour = home.GetComponent<Ludo.Client.Board.KavariHomeSpace>()?.mainColor?.color;
            if (colour is not { } c) continue;
            int nearest = Enumerable.Range(0, seats.Length).MinBy(i => Distance(seats[i], c));
            listed.Add((nearest, home));
        }
        Tour.WriteHomes(listed);
    }

    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
}
