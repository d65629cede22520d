using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.TestRouter;
using Ludo.Tour;

namespace Ludo.Bench;

/// <summary>
/// Figures of the online road against the local test router, each beside its reference in one run:
/// <c>dotnet run -c Release --project bench/Ludo.Bench -- online-figures [matches]</c>.
/// <list type="bullet">
/// <item>In the window (needs a display; tests/Ludo.Tour built in Release): process start to the first
/// frame of the home scene, beside the same process's first frame and an empty Raylib window's; the
/// draw time of a frame on the home page, the store page and the club chat, beside a frame that
/// draws only the background; the peak resident size of the whole road, published natively and
/// compiled as it runs, beside an empty Raylib window's.</item>
/// <item>Headless, in this process: the managed heap after 1, 5 and 10 online games against the
/// router, each played with taps from the lobby and back; the first is the reference of the others.</item>
/// </list>
/// </summary>
public static class OnlineFigures
{
    public const string Command = "online-figures";

    public static int Run(string[] args)
    {
        int matches = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 10;
        Window();
        Heap(matches);
        return 0;
    }

    /// <summary>The built window tour to run, or null (said why) without a display or a Release build of tests/Ludo.Tour.</summary>
    internal static string? WindowTour()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window figures skipped: no DISPLAY (run under xvfb-run)");
            return null;
        }
        var app = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../tests/Ludo.Tour/bin/Release/net10.0/Ludo.Tour.dll"));
        if (File.Exists(app)) return app;
        Console.WriteLine($"window figures skipped: build tests/Ludo.Tour in Release first ({app})");
        return null;
    }

    static void Window()
    {
        if (WindowTour() is not { } app) return;
        var shots = Directory.CreateTempSubdirectory("ludo-bench-online-");
        RoadFigures.Child tour;
        RoadFigures.Child empty;
        try
        {
            tour = RoadFigures.Child.Run(app, [shots.FullName, "--road", "online", "--until", "club-chat-timed"], "tour: first frame");
            empty = RoadFigures.Child.Run(typeof(OnlineFigures).Assembly.Location, [References.Window], "first frame");
        }
        finally
        {
            shots.Delete(true);
        }
        var ic = CultureInfo.InvariantCulture;
        double Said(string prefix) => tour.Lines.Select(l => l.text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal))
            .Select(t => double.Parse(t[prefix.Length..].Split(' ')[0], ic)).DefaultIfEmpty(double.NaN).First();
        var figures = tour.Lines.Select(l => l.text).Where(t => t.StartsWith("tour: figure ", StringComparison.Ordinal))
            .Select(t => t["tour: figure ".Length..].Split(' ').Select(kv => kv.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]))
            .ToList();
        double Draw(string phase, string key) => figures.FirstOrDefault(f => f.GetValueOrDefault("phase") == phase)?.GetValueOrDefault(key) is { } v
            ? double.Parse(v, ic) : double.NaN;

        Console.WriteLine($"online tour exit code {tour.ExitCode}");
        var (nativePeak, nativeWindow, jitPeak) = Memory(app);
        Console.WriteLine("figure beside its reference (one run):");
        Console.WriteLine(string.Create(ic,
            $"  start to the home scene's first frame: {Said("tour: home scene "):0} ms from process start (guest sign-in at the router) | the same process's first frame {Said("tour: first frame "):0} ms, an empty Raylib window's first frame {empty.SecondsTo("first frame") * 1000:0} ms from spawn"));
        foreach (var (phase, what) in new[] { ("home", "home page"), ("store", "store page"), ("club-chat", "club chat") })
            Console.WriteLine(string.Create(ic,
                $"  draw, {what,-10}: median {Draw(phase, "finished_median_ms"):0.00} ms, p95 {Draw(phase, "finished_p95_ms"):0.00} ms per frame ({Draw(phase, "frames"):0} frames; draws {Draw(phase, "draws_median"):0}, {Draw(phase, "reused_draws_median"):0} from the kept picture in {Draw(phase, "reused_frames"):0} frames; the screen's picture drawn whole in {Draw(phase, "whole_picture_frames"):0}, mended in {Draw(phase, "mended_picture_frames"):0}, see-through ones drawn in {Draw(phase, "layer_picture_frames"):0}) | background-only frame median {Draw("background", "finished_median_ms"):0.00} ms"));
        Console.WriteLine(string.Create(ic,
            $"  memory, peak resident on the whole online road: {nativePeak:0.0} MiB published natively, {jitPeak:0.0} MiB compiled as it runs | empty Raylib window {nativeWindow:0.0} MiB published natively, {empty.PeakMib:0.0} MiB compiled as it runs | goal <= 150 MiB natively"));
    }

    /// <summary>
    /// The peak resident size of the whole online road, published natively as the game ships (NaN where
    /// that publish fails) beside the empty window published the same way, and compiled as it runs.
    /// </summary>
    static (double NativePeak, double NativeWindow, double JitPeak) Memory(string app)
    {
        var jit = RoadFigures.PeakOnTour(RoadFigures.RunTour(app, ["--road", "online"]));
        var tourProject = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(app)!, "../../../Ludo.Tour.csproj"));
        var referenceProject = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../Ludo.Reference/Ludo.Reference.csproj"));
        using var published = RoadFigures.Published.Make(tourProject, "Ludo.Tour", native: true, fallBack: false);
        using var reference = RoadFigures.Published.Make(referenceProject, "Ludo.Reference", native: true, fallBack: false);
        if (published == null || reference == null) return (double.NaN, double.NaN, jit);
        var native = RoadFigures.PeakOnTour(RoadFigures.RunTour(published.App, ["--road", "online"]));
        return (native, RoadFigures.Child.Run(reference.App, [References.Window], "first frame").PeakMib, jit);
    }

    /// <summary>A guest at the router plays one-against-one games in one process; the heap after each, back in the lobby.</summary>
    static void Heap(int matches)
    {
        var data = Directory.CreateTempSubdirectory("ludo-bench-online-data-");
        // The router shares the process: it keeps no frames, so the heap grows only by what the client keeps (and the router's rooms).
        using var router = new LocalRouter(new RouterOptions { Seed = 3, Pace = 0.002, HeartbeatInterval = 0.5, PlayAwaySeats = false, KeepLog = false });
        try
        {
            using var host = GuestInLobby(router, data.FullName);
            var heap = new List<long>();
            var pick = new Random(5);
            var clock = Stopwatch.StartNew();
            for (int game = 1; game <= matches; game++)
            {
                var gm = GameManager.Instance!;
                gm.Init(new GameConfiguration { gameMode = GameMode.OneVsOne, gameType = GameType.Ludo, roomType = RoomType.Quick, roomCost = 0, isRemoteGame = true });
                Until(host, () => gm.GetGameState() == GameState.Active, $"game {game} under way");
                int taps = 0;
                Until(host, () =>
                {
                    var (kind, path) = OfflineMoves.Next(pick);
                    if (kind != OfflineMoves.Kind.None && host.Tap(path!)) taps++;
                    return gm.GetGameState() == GameState.Over;
                }, $"the end of game {game}", seconds: 300);
                host.RunFor(3, 0.05f);
                gm.MoveToLobby();
                Until(host, () => host.Engine.Scenes.ActiveScene.name == HomeScene.SceneName, $"the lobby after game {game}");
                host.RunFor(3, 0.05f);
                (Audio.Backend as SilentAudioBackend)?.Clear();
                for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
                heap.Add(GC.GetTotalMemory(true));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"online game {game}: {taps} taps, {clock.Elapsed.TotalSeconds:0.0} s so far, managed heap back in the lobby {heap[^1] / 1048576.0:0.00} MB, errors {host.Errors.Count}, roots {host.Engine.Roots.Count}, tweens {Ludo.Platform.Motion.Tweens.Count}"));
            }
            string At(int n) => n <= heap.Count ? (heap[n - 1] / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture) + " MB" : "-";
            Console.WriteLine($"  managed heap after online games 5 and 10: {At(5)} / {At(10)} | after game 1 (the reference): {At(1)} | goal: flat");
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>A headless game in this process with its data in <paramref name="data"/>, signed in as a guest at the router and in the lobby.</summary>
    internal static HeadlessHost GuestInLobby(LocalRouter router, string data)
    {
        var host = new HeadlessHost(new Vector2(450, 823));
        host.Engine.Services.Register(new DataFolder(data)).Register(new NetworkProbe(() => true))
            .Register<IAudioBackend>(new SilentAudioBackend()).Register(router.Settings);
        router.BeatOn(() => host.Engine.Clock.Realtime);
        ClientRoot.Start(host.Engine);
        ClientScenes.Register(host.Engine.Scenes);
        host.LoadScene(LoadingScene.SceneName);
        Until(host, () => SceneObject.Find(LoadingSceneLayout.GuestButtonPath) is { activeInHierarchy: true }, "the guest button");
        host.RunFor(1, 0.05f);
        host.Tap(LoadingSceneLayout.GuestButtonPath);
        Until(host, () => host.Engine.Scenes.ActiveScene.name == HomeScene.SceneName && UserManager.Instance?.GetUser() is not null, "the lobby");
        return host;
    }

    /// <summary>Runs frames of 1/20 s while the sockets work, until the condition holds; throws after the bound.</summary>
    internal static void Until(HeadlessHost host, Func<bool> condition, string what, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end || host.HasQuit) throw new TimeoutException($"no {what} after {seconds:0} s");
            host.Step(0.05f);
            Thread.Sleep(1);
        }
    }
}
