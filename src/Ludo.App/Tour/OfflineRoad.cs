/*
 * Plays one offline game by tapping the real screens, taking pictures and frame timings on the
 * way. Steps is the script: it yields Wait, Tap, Settle and Play, so whoever advances it must run
 * a yielded enumerator to its end before resuming. Those helpers report trouble through tour.Fail
 * and then simply finish; Steps checks no result, so stopping after a failure is up to the Tour.
 * Play asks OfflineMoves for the next thing to tap and shares one seeded source over both halves
 * of the game.
 */
using System.Collections;
using Ludo.Client.Core;
using Ludo.Platform;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.App.Tour;

/// <summary>The stops of the tour, in order; a failed wait or tap ends it.</summary>
public sealed class OfflineRoad(Tour tour)
{
    /// <summary>
    /// Each name is both a picture and a value for the until argument of Steps.
    /// </summary>
    public static readonly string[] Stops = ["splash", "loading", "offline-setup", "board", "result"];

    static string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Polls once a frame. The condition is tested before the clock, so one that already holds
    /// costs no frame, and one that comes true just past the deadline still passes.
    /// </summary>
    IEnumerator Wait(Func<bool> condition, float timeout, string what)
    {
        var end = tour.Time + timeout;
        while (!condition())
        {
            if (tour.Time > end)
            {
                tour.Fail(FormattableString.Invariant($"no {what} after {timeout:0} s"));
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Press and release fall in different frames, with one more frame after the release, so the
    /// game can handle each before the road looks at the screen again.
    /// </summary>
    IEnumerator Tap(string path, string what)
    {
        if (!tour.Press(path))
        {
            tour.Fail($"nothing to tap for {what} at \"{path}\"");
            yield break;
        }
        yield return null;
        tour.Release();
        yield return null;
    }

    /// <summary>Frames for the screen to settle before a picture: slides and fades finish.</summary>
    static IEnumerator Settle(float seconds) { yield return new WaitForSecondsRealtime(seconds); }

    /// <summary>
    /// Runs up to and including the stop named by until; null, "result" or an unknown name plays to
    /// the end.
    /// </summary>
    public IEnumerator Steps(string? until)
    {
        yield return Wait(() => ActiveScene == SplashScene.SceneName, 5, "splash scene");
        yield return Settle(0.6f);
        tour.Shot("splash");
        yield return null;
        if (until == "splash") yield break;

        yield return Wait(() => ActiveScene == LoadingScene.SceneName && SceneObject.Find(L.OfflineBoldButtonPath) is { activeInHierarchy: true }, 10, "loading screen with the offline button");
        tour.Say(FormattableString.Invariant($"loading screen {Tour.MillisecondsSinceProcessStart():0} ms after process start"));
        yield return Settle(1.0f);
        tour.Shot("loading");
        yield return null;
        if (until == "loading") yield break;

        // The same dice every tour: the game's rules draw from a seeded source.
        if (Ludo.Client.Match.GameManager.Instance is { } manager)
            manager.Services.NewRandom = () => new Random(7);
        yield return Tap(L.OfflineBoldButtonPath, "the offline button");
        yield return Wait(() => Shown(SetUp + "start_btn"), 5, "offline set-up modal");
        yield return Settle(1.0f);
        tour.Shot("offline-setup");
        yield return null;
        if (until == "offline-setup") yield break;

        yield return Tap(SetUp + "count/two_p", "two players");
        yield return Tap(SetUp + "start_btn", "start");
        yield return Wait(() => OfflineMoves.Running, 15, "running game");

        // The first half at speed, then a still picture of the board.
        var pick = new Random(7);
        // Counts taps other than on the dice, and runs on through the second half, so the closing
        // line reports the whole game.
        int moves = 0;
        tour.SetSpeed(Tour.PlaySpeed);
        tour.Measure(true, "play");
        yield return Play(pick, () => moves >= 30, () => moves++, "thirty moves");
        tour.Measure(false, "play");
        // Back to normal speed before the steady figures, which would otherwise be taken at play
        // speed.
        tour.SetSpeed(1);
        yield return Wait(Calm, 20, "a calm board");
        // The board waiting for the player's tap: what every idle frame costs.
        tour.Measure(true, "steady");
        yield return Settle(0.6f);
        tour.Measure(false, "steady");
        // Background and sections get their own stretches of the still board, after the steady one
        // has closed, so no two measurements overlap.
        tour.MeasureBackground(true);
        yield return Settle(0.3f);
        tour.MeasureBackground(false);
        tour.MeasureSections(true);
        yield return Settle(0.3f);
        tour.MeasureSections(false);
        yield return null;
        // Taken before the window is resized, so the homes belong to the same layout as the
        // picture that follows.
        WriteHomes();
        tour.Shot("board");
        yield return null;

        // A wider window keeps the board whole and in the middle.
        Tour.Resize(900, 700);
        yield return Settle(0.8f);
        tour.Shot("board-wide");
        yield return null;
        Tour.Resize(450, 823);
        yield return Settle(0.5f);
        // Tested only after the wide picture and the return to 450 by 823, so stopping at "board"
        // includes both.
        if (until == "board") yield break;

        // Back key: save and quit, then the saved game from the loading screen.
        tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => Shown(Common + "red_btn"), 5, "save-and-quit prompt");
        yield return Settle(0.6f);
        yield return Tap(Common + "red_btn", "YES on the save-and-quit prompt");
        yield return Wait(() => ActiveScene == LoadingScene.SceneName && Shown(L.OfflineBoldButtonPath), 10, "loading screen after quitting");
        yield return Tap(L.OfflineBoldButtonPath, "the offline button");
        yield return Wait(() => Shown(Common + "green_btn"), 5, "saved-game offer");
        yield return Settle(0.6f);
        // YES is the green button here but the red one on the save-and-quit prompt, although both
        // use the same modal.
        yield return Tap(Common + "green_btn", "YES on the saved-game offer");
        yield return Wait(() => OfflineMoves.Running, 15, "restored game");

        tour.SetSpeed(Tour.PlaySpeed);
        // Goes on with the same pick, not a fresh one, so the choices continue the seeded
        // sequence.
        yield return Play(pick, () => OfflineMoves.Over, () => moves++, "the end of the game");
        tour.SetSpeed(1);
        yield return Wait(() => Shown(Result + "rows/row_1/name"), 15, "result modal");
        yield return Settle(1.2f);
        tour.Shot("result");
        yield return null;
        tour.Say(FormattableString.Invariant($"game over after {moves} moves"));
    }

    const string Modals = "Canvas/modal_layer/";
    const string SetUp = Modals + "OfflineStartModel(Clone)/panel/";
    const string Common = Modals + "CommonModal(Clone)/panel/";
    const string Result = Modals + "OfflineGameEndModal(Clone)/panel/";
    /// <summary>
    /// The limit for one call of Play, dice taps included; the second half starts again from 0.
    /// </summary>
    const int MaxTaps = 3000;

    static bool Shown(string path) => SceneObject.Find(path) is { activeInHierarchy: true };

    /// <summary>
    /// Calm when there is something to tap. It draws from a throwaway source, because polling with
    /// pick would advance it by a number of frames that varies and change the later choices.
    /// </summary>
    static bool Calm() => OfflineMoves.Next(new Random(0)).kind != OfflineMoves.Kind.None;

    /// <summary>Taps what the game offers until <paramref name="done"/>, bounded in taps and in idle time.</summary>
    IEnumerator Play(Random pick, Func<bool> done, Action moved, string what)
    {
        int taps = 0;
        var idleSince = tour.Time;
        while (!done())
        {
            if (taps >= MaxTaps)
            {
                tour.Fail($"no {what} after {MaxTaps} taps");
                yield break;
            }
            // The driver's own looking around is kept out of the frame figures.
            var looked = System.Diagnostics.Stopwatch.GetTimestamp();
            var (kind, path) = OfflineMoves.Next(pick);
            tour.Driver(looked);
            if (kind == OfflineMoves.Kind.None || path == null)
            {
                // Idle time runs from the last tap, not from the start: a long game passes as long
                // as no single gap exceeds 30 s.
                if (tour.Time - idleSince > 30)
                {
                    tour.Fail($"nothing to tap for 30 s while waiting for {what}");
                    yield break;
                }
                yield return null;
                continue;
            }
            // Dice taps count toward MaxTaps but not as moves.
            if (kind != OfflineMoves.Kind.Dice) moved();
            yield return Tap(path, kind.ToString());
            taps++;
            idleSince = tour.Time;
        }
    }

    /// <summary>
    /// Pairs each home on the board with the seat whose colour is nearest to its own and hands the
    /// list to the tour.
    /// </summary>
    void WriteHomes()
    {
        if (SceneObject.Find("Canvas/ui_layer/board/LudoBoard") is not { } board || board.GetComponent<Ludo.Client.Board.GameBoard>()?.homes is not { } homes)
        {
            tour.Fail("no board homes to check");
            return;
        }
        var seats = Ludo.Client.Board.BoardLook.SeatColors;
        var listed = new List<(int, SceneObject)>();
        foreach (var home in homes.children)
        {
            var colour = home.GetComponent<Ludo.Client.Board.KavariHomeSpace>()?.mainColor?.color;
            // Children without a home component or a colour are left out of the list.
            if (colour is not { } c) continue;
            // On a tie MinBy keeps the lowest seat index. Nothing stops two homes from getting the
            // same seat.
            int nearest = Enumerable.Range(0, seats.Length).MinBy(i => Distance(seats[i], c));
            listed.Add((nearest, home));
        }
        tour.WriteHomes(listed);
    }

    /// <summary>
    /// Sum of the channel differences, alpha left out: (1, 0, 0) against (0.9, 0.1, 0) gives 0.2.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
}
