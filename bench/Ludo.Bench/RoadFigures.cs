using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Device;

namespace Ludo.Bench;

/// <summary>
/// Measured runs for what is no micro-benchmark: the board scene's frame cost while tokens walk
/// (headless), the memory after ten whole games of bots in one process, and, with a display, the
/// window tour's start-up time and drawing cost. <c>dotnet run -c Release --project bench/Ludo.Bench -- figures</c>
/// </summary>
public static class RoadFigures
{
    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("ludo-bench-");
        try
        {
            AppPaths.DataFolderOverride = data.FullName;
            AppPlayerPrefs.Configure(data.FullName);
            AppInfo.ReachabilityProbe = () => false;
            int games = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var g) ? g : 10;
            BotGames(games);
            Window();
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    static GameConfiguration AllBots(int players, int seed) => new()
    {
        gameMode = players == 2 ? GameMode.OneVsOne : GameMode.FourPlayer,
        gameType = GameType.Ludo,
        roomType = RoomType.Classic,
        isRemoteGame = false,
        playerCount = players,
        numOfAI = players,
        offlineColorIndex = seed % 4,
    };

    static void BotGames(int games)
    {
        using var host = new HeadlessHost(new Vector2(450, 823));
        ClientScenes.Register(host.Engine.Scenes);
        host.LoadScene(LoadingScene.SceneName);
        host.RunFrames(10);
        // Room for every sample up front, so the figures' own list does not show as the game's memory.
        var walkFrames = new List<double>(capacity: 1_000_000);
        var memory = new List<long>();
        var watch = new Stopwatch();
        int seed = 0;
        for (int game = 0; game < games; game++)
        {
            var gm = GameManager.Instance!;
            int s = ++seed;
            gm.Services.NewRandom = () => new Random(s);
            gm.Init(AllBots(game % 2 == 0 ? 4 : 2, s));
            var started = Stopwatch.StartNew();
            long frames = 0;
            while (gm.GetGameState() != GameState.Over && frames < 2_000_000)
            {
                bool walking = gm.GetGameBoard() is GameBoard board
                    && board.m_playerTokenHandlers.Values.Any(v => v.Values.Any(t => t.IsWalking));
                watch.Restart();
                host.Step(1f / 30);
                watch.Stop();
                if (walking) walkFrames.Add(watch.Elapsed.TotalMicroseconds);
                frames++;
            }
            if (gm.GetGameState() != GameState.Over)
                throw new InvalidOperationException($"game {game + 1} never ended");
            host.RunFor(3, 1f / 30);
            gm.MoveToLogin();
            host.RunFrames(30, 1f / 30);
            // The headless host's silent speaker records every sound for tests: not the game's memory.
            (Ludo.Platform.Media.Audio.Backend as Ludo.Platform.Media.SilentAudioBackend)?.Clear();
            for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
            memory.Add(GC.GetTotalMemory(true) - walkFrames.Capacity * sizeof(double));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game {game + 1}: {frames} frames in {started.Elapsed.TotalSeconds:0.0} s, managed heap after it {memory[^1] / 1024.0 / 1024.0:0.00} MB, errors {host.Errors.Count}, logs kept by the host {host.Logs.Count}, roots {host.Engine.Roots.Count}, routines {host.Engine.RoutineCount}, tweens {Ludo.Platform.Motion.Tweens.Count}, listeners {Listeners()}"));
        }
        walkFrames.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"board frame while tokens walk (headless, {walkFrames.Count} frames): mean {walkFrames.Average():0} µs, median {walkFrames[walkFrames.Count / 2]:0} µs, p99 {walkFrames[(int)(walkFrames.Count * 0.99)]:0} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed heap after games 1, 5, 10: {string.Join(" / ", new[] { 0, Math.Min(4, memory.Count - 1), memory.Count - 1 }.Select(i => (memory[i] / 1024.0 / 1024.0).ToString("0.00", CultureInfo.InvariantCulture)))} MB"));
    }

    static string Listeners()
    {
        if (EventManager.Existing is not { } events) return "0";
        var counts = events.EventNamesInUse.Select(n => (n, c: events.GetEvent(n)?.ListenerCount ?? 0)).Where(x => x.c > 0).ToList();
        return counts.Sum(x => x.c) + " (" + string.Join(", ", counts.Select(x => x.n + " " + x.c)) + ")";
    }

    /// <summary>Runs the window tour (needs a display) and prints its timing lines.</summary>
    static void Window()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window figures skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        var app = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Ludo.App/bin/Release/net10.0/Ludo.App.dll"));
        if (!File.Exists(app))
        {
            Console.WriteLine($"window figures skipped: build src/Ludo.App in Release first ({app})");
            return;
        }
        var shots = Directory.CreateTempSubdirectory("ludo-bench-shots-");
        var data = Directory.CreateTempSubdirectory("ludo-bench-data-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(app);
            start.ArgumentList.Add("--tour");
            start.ArgumentList.Add(shots.FullName);
            start.Environment["LUDO_OFFLINE"] = "1";
            start.Environment["LUDO_DATA_DIR"] = data.FullName;
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            foreach (var line in output.Split('\n').Where(l => l.StartsWith("tour: loading", StringComparison.Ordinal) || l.StartsWith("tour: draw", StringComparison.Ordinal)))
                Console.WriteLine(line.Trim());
            Console.WriteLine($"tour exit code {p.ExitCode}");
        }
        finally
        {
            shots.Delete(true);
            data.Delete(true);
        }
    }
}
