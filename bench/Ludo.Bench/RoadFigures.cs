/*
 * Takes performance figures in two stages and prints them as text beside their goals. Run points
 * the client's data at a scratch folder, plays bot games headless in this process, then measures
 * the window tour in child processes. The headless stage leaves its median and p95 in static
 * fields that the window report reads, so it must come first. Child starts a process and keeps its
 * output lines with their arrival times, Published owns a build in a temporary folder, and Report
 * turns the tour's key=value lines into printed figures.
 */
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
/// window tour's start-up, drawing, update and memory figures, each beside its reference (a plain .NET process, an
/// empty Raylib window, the headless frame, a background-only frame). <c>dotnet run -c Release --project bench/Ludo.Bench -- figures
/// [games] [--scenes GameScene,HomeScene,...] [--window-only] [--built] [--ready-to-run]</c>: the window figures are those
/// of the app as shipped, published for the platform into a scratch folder: compiled natively ahead of time into one
/// executable (with the reference processes published the same way beside it), or, where that publish fails or with
/// <c>--ready-to-run</c>, with its assemblies compiled ahead (ReadyToRun); with <c>--built</c> the plain Release build. The
/// first line says which build was measured. The draw figures are printed for each scene named (a scene the tour does
/// not measure yet is said to be missing).
/// </summary>
public static class RoadFigures
{
    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("ludo-bench-");
        try
        {
            // Must be set before BotGames, which configures the player preferences from this path
            // and takes it as not null.
            AppPaths.DataFolderOverride = data.FullName;
            AppInfo.ReachabilityProbe = () => false;
            // A second argument that is no number, such as a flag, leaves the default of 10 games.
            // Zero or a negative count parses and makes BotGames return at once.
            int games = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var g) ? g : 10;
            if (args.Contains("--window-only")) games = 0;
            // Takes the word right after the flag and splits it at commas. Without the flag, or
            // with nothing after it, the board scene alone is reported.
            var scenes = args.SkipWhile(a => a != "--scenes").Skip(1).FirstOrDefault()?.Split(',', StringSplitOptions.RemoveEmptyEntries)
                ?? [GameManager.GameSceneName];
            // The order matters: Report prints the headless median and p95 that this call stores.
            BotGames(games);
            Window(scenes, args.Contains("--built"), args.Contains("--ready-to-run"));
            return 0;
        }
        finally
        {
            // A folder that can't be deleted is left behind, so that the clean-up does not replace
            // the result or an exception already on its way out.
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Set at the end of BotGames and read by Report, in milliseconds though the samples are taken
    /// in microseconds. They stay NaN when no games are played, and the report then prints NaN as
    /// the headless reference.
    /// </summary>
    static double HeadlessP95Ms = double.NaN, HeadlessMedianMs = double.NaN;

    /// <summary>
    /// Every seat is a bot, since the player count and the number of bots are the same. The
    /// remainder keeps the colour index in 0 to 3: seed 3 gives 3, seed 4 gives 0, seed 5 gives 1.
    /// </summary>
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
        // Returning here leaves the two headless fields at NaN and keeps the percentile code below
        // from indexing empty lists.
        if (games <= 0) return;
        using var host = new HeadlessHost(new Vector2(450, 823));
        AppPlayerPrefs.Configure(AppPaths.DataFolderOverride!);
        ClientScenes.Register(host.Engine.Scenes);
        host.LoadScene(LoadingScene.SceneName);
        // The loop below takes GameManager.Instance as present, so the loading scene gets some
        // frames before the first game is set up.
        host.RunFrames(10);
        // Room for every sample up front, so the figures' own list does not show as the game's memory.
        var walkFrames = new List<double>(capacity: 1_000_000);
        // Filled in step with walkFrames, one entry per frame that began with a token walking, in
        // bytes.
        var walkBytes = new List<long>(capacity: 1_000_000);
        var memory = new List<long>();
        var watch = new Stopwatch();
        int seed = 0;
        for (int game = 0; game < games; game++)
        {
            var gm = GameManager.Instance!;
            // A fresh local for each turn of the loop: the lambda below captures it, and capturing
            // seed instead would let a later game change the number an earlier lambda uses.
            int s = ++seed;
            // Set before Init so that the game draws its chances from a known seed. Game 1 uses
            // seed 1 with four players, game 2 seed 2 with two, and so on, which makes runs
            // comparable.
            gm.Services.NewRandom = () => new Random(s);
            gm.Init(AllBots(game % 2 == 0 ? 4 : 2, s));
            var started = Stopwatch.StartNew();
            long frames = 0;
            // The bound ends a game that is stuck: 2,000,000 frames of 1/30 s are about 18.5 hours
            // of game time. The check after the loop then throws, so a stuck game never enters the
            // figures.
            while (gm.GetGameState() != GameState.Over && frames < 2_000_000)
            {
                // Read before the step, so a frame counts as walking when a token was already on
                // its way as it began. The frame in which a walk starts from rest is left out. The
                // query allocates by itself and therefore stands outside the measured stretch.
                bool walking = gm.GetGameBoard() is GameBoard board
                    && board.m_playerTokenHandlers.Values.Any(v => v.Values.Any(t => t.IsWalking));
                // Counts this thread's allocations alone, so work on other threads does not show
                // in the figure. The variable holds the starting count first and the difference
                // after the step.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                // One stopwatch is reused for all frames, because creating one here would add its
                // own bytes to the frame's allocation.
                watch.Restart();
                host.Step(1f / 30);
                watch.Stop();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (walking)
                {
                    walkFrames.Add(watch.Elapsed.TotalMicroseconds);
                    walkBytes.Add(allocated);
                }
                frames++;
            }
            // The loop also ends at its frame bound, so the state is asked again to tell a
            // finished game from a stuck one.
            if (gm.GetGameState() != GameState.Over)
                throw new InvalidOperationException($"game {game + 1} never ended");
            host.RunFor(3, 1f / 30);
            // The game is left before the heap is read, so the figure shows what stays behind
            // after a game and not the game itself.
            gm.MoveToLogin();
            host.RunFrames(30, 1f / 30);
            // The headless host's silent speaker records every sound for tests: not the game's memory.
            (Ludo.Platform.Media.Audio.Backend as Ludo.Platform.Media.SilentAudioBackend)?.Clear();
            // An object with a finalizer outlives the collection that finds it dead and can be
            // freed only after the finalizer has run. Repeating the pair also frees what such
            // objects held on to.
            for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
            // Takes the two sample lists out of the figure by capacity, not count, because their
            // arrays are allocated whole: 1,000,000 entries of 8 bytes each, so 16,000,000 bytes
            // for both. Should a list outgrow that, its new capacity is subtracted.
            memory.Add(GC.GetTotalMemory(true) - walkFrames.Capacity * sizeof(double) - walkBytes.Capacity * sizeof(long));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game {game + 1}: {frames} frames in {started.Elapsed.TotalSeconds:0.0} s, managed heap after it {memory[^1] / 1024.0 / 1024.0:0.00} MB, errors {host.Errors.Count}, logs kept by the host {host.Logs.Count}, roots {host.Engine.Roots.Count}, routines {host.Engine.RoutineCount}, tweens {Ludo.Platform.Motion.Tweens.Count}, listeners {Listeners()}"));
        }
        // Sorted in place so that a percentile is a plain index: with 200 samples the p95 is entry
        // 190 and the median entry 100. From here on an index no longer means the same frame as in
        // walkBytes.
        walkFrames.Sort();
        // A walk's start makes its steps (once per move); the frames between them should allocate nothing.
        int stepping = walkBytes.Count(b => b == 0);
        var bytesSorted = walkBytes.Order().ToList();
        // Microseconds to milliseconds, the unit Report prints them in: 85 µs becomes 0.085 ms.
        HeadlessP95Ms = walkFrames[(int)(walkFrames.Count * 0.95)] / 1000;
        HeadlessMedianMs = walkFrames[walkFrames.Count / 2] / 1000;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"board frame while tokens walk (headless, {walkFrames.Count} frames): mean {walkFrames.Average():0} µs, median {walkFrames[walkFrames.Count / 2]:0} µs, p95 {walkFrames[(int)(walkFrames.Count * 0.95)]:0} µs, p99 {walkFrames[(int)(walkFrames.Count * 0.99)]:0} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per board frame while tokens walk (headless, {walkBytes.Count} frames): median {bytesSorted[bytesSorted.Count / 2]} B, mean {walkBytes.Average():0} B, p95 {bytesSorted[(int)(bytesSorted.Count * 0.95)]} B; {stepping} frames allocated nothing | goal 0 B"));
        // The picks are the first game, the fifth or the last if fewer were played, and the last.
        // Ten games give 1, 5 and 10; three games give 1, 3 and 3.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed heap after games 1, 5, 10: {string.Join(" / ", new[] { 0, Math.Min(4, memory.Count - 1), memory.Count - 1 }.Select(i => (memory[i] / 1024.0 / 1024.0).ToString("0.00", CultureInfo.InvariantCulture)))} MB"));
    }

    /// <summary>
    /// Gives the listener total and then the count of each event that has any, in the form "5 (a 2,
    /// b 3)". A total that rises from game to game points at handlers that outlive their game.
    /// </summary>
    static string Listeners()
    {
        // Without an event manager there is nothing to count, and the log line still gets a
        // number.
        if (EventManager.Existing is not { } events) return "0";
        var counts = events.EventNamesInUse.Select(n => (n, c: events.GetEvent(n)?.ListenerCount ?? 0)).Where(x => x.c > 0).ToList();
        return counts.Sum(x => x.c) + " (" + string.Join(", ", counts.Select(x => x.n + " " + x.c)) + ")";
    }

    /// <summary>Runs the window tour (needs a display) and the reference processes, and prints each figure beside its reference.</summary>
    static void Window(IReadOnlyList<string> scenes, bool built, bool readyToRun)
    {
        if (OnlineFigures.WindowTour() is not { } app) return;
        // Keeps the path of the Release build, since app is replaced by the published one below
        // and the run compiled as it goes still needs it.
        var builtApp = app;
        // Three steps up from the assembly's folder (net10.0, Release, bin) lie the project's own
        // folder and its project file.
        var tourProject = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(app)!, "../../../Ludo.Tour.csproj"));
        // Null with --built, and also when no publish worked; both cases then measure the Release
        // build. The scratch folder lives until this method returns, because the tour is started
        // from it.
        using var published = built ? null : Published.Make(tourProject, "Ludo.Tour", native: !readyToRun);
        if (published != null) app = published.App;
        Console.WriteLine(published == null ? "app measured: the Release build (compiled as it runs)"
            : published.Native ? string.Create(CultureInfo.InvariantCulture, $"app measured: published natively ahead of time for linux-x64 (NativeAOT), as shipped; publish {published.Seconds:0} s, executable {published.Bytes / 1024.0 / 1024.0:0.0} MiB")
            : "app measured: published for linux-x64 (ReadyToRun), as shipped");
        // The bench runs itself again as the reference process: Program sees the reference word as
        // first argument and hands it to References.Run.
        var self = typeof(RoadFigures).Assembly.Location;
        var plain = Child.Run(self, [References.Plain], "ready");
        var window = Child.Run(self, [References.Window], "first frame");
        // The references published the way the game was, beside those compiled as they run.
        Child? nativePlain = null, nativeWindow = null;
        // The native references are built only when the tour itself came out native, so that like
        // is set beside like.
        if (published is { Native: true })
        {
            var referenceProject = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../Ludo.Reference/Ludo.Reference.csproj"));
            // No falling back here: a ReadyToRun reference would stand under the label "published
            // natively". The folder is deleted at the end of this block, after both runs have
            // ended, and their output lines are kept in memory.
            using var reference = Published.Make(referenceProject, "Ludo.Reference", native: true, fallBack: false);
            if (reference != null)
            {
                nativePlain = Child.Run(reference.App, [References.Plain], "ready");
                nativeWindow = Child.Run(reference.App, [References.Window], "first frame");
            }
        }
        // Runs without extra arguments, which is the tour's default road. A failing exit code is
        // printed below and the report still goes on with the lines that did arrive.
        var tour = RunTour(app, []);
        Console.WriteLine($"tour exit code {tour.ExitCode}");
        // The same road compiled as it runs (the Release build), for its memory beside the window compiled the same way.
        var jitTour = published == null ? tour : RunTour(builtApp, []);
        // The tour gives its peak on its memory line, so it is read from there; the reference
        // processes give theirs on a line of its own, which Child.PeakMib reads.
        var jitPeak = PeakOnTour(jitTour);
        Report(tour, plain, window, nativePlain, nativeWindow, scenes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  memory, peak compiled as it runs: {jitPeak:0.0} MiB on the offline tour (the Release build) | empty Raylib window compiled as it runs {window.PeakMib:0.0} MiB | goal <= 150 MiB"));
        // Without a published build the main report already shows the walking figures of the
        // Release build, and printing them again would only repeat it.
        if (published != null) WalkCompiledAsItRuns(jitTour);
    }

    /// <summary>The frames with tokens walking on the tour compiled as it runs (the Release build), as the game runs without a platform publish.</summary>
    static void WalkCompiledAsItRuns(Child jitTour)
    {
        var ic = CultureInfo.InvariantCulture;
        // The blank after phase=play keeps a longer phase name from matching. Words without an
        // equals sign, such as "tour:" and "figure", fall out at the length check, and the first
        // line that has walking figures is taken.
        var play = jitTour.Lines.Select(l => l.text)
            .Where(t => t.StartsWith("tour: figure scene=" + GameManager.GameSceneName + " phase=play ", StringComparison.Ordinal))
            .Select(t => t.Split(' ').Select(kv => kv.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]))
            .FirstOrDefault(f => f.ContainsKey("walk_frames"));
        // A tour that printed no walking figures simply gets no line here.
        if (play == null) return;
        // A missing or unreadable value becomes NaN, so one absent key does not stop the whole
        // line from being printed.
        double Num(string key) => play.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, ic, out var d) ? d : double.NaN;
        Console.WriteLine(string.Create(ic,
            $"  compiled as it runs, while tokens walk ({Num("walk_frames"):0} frames): update median {Num("walk_update_median_ms"):0.000} ms, p95 {Num("walk_update_p95_ms"):0.000} ms | goal p95 <= 0.15 ms; draw median {Num("walk_finished_median_ms"):0.00} ms, p95 {Num("walk_finished_p95_ms"):0.00} ms | goal p95 <= 2 ms; screen drawn median {Num("walk_screen_share_median") * 100:0.0}%; allocated median {Num("walk_update_bytes_median"):0} B, mean {Num("walk_update_bytes_mean"):0} B"));
    }

    /// <summary>Walks a road of the tour with its pictures in a scratch folder.</summary>
    internal static Child RunTour(string app, string[] road)
    {
        // The tour wants a folder for its pictures as first argument. Only its output lines are of
        // use here, so the folder goes as soon as the process has ended, also when the run throws.
        var shots = Directory.CreateTempSubdirectory("ludo-bench-shots-");
        try { return Child.Run(app, [shots.FullName, .. road], "tour: first frame"); }
        finally { shots.Delete(true); }
    }

    /// <summary>The peak resident size the tour's memory line gave, in MiB.</summary>
    internal static double PeakOnTour(Child tour) =>
        tour.Lines.Select(l => l.text).Where(t => t.StartsWith("tour: figure memory ", StringComparison.Ordinal))
            .SelectMany(t => t.Split(' ')).Where(kv => kv.StartsWith("peak_mib=", StringComparison.Ordinal))
            .Select(kv => double.Parse(kv["peak_mib=".Length..], CultureInfo.InvariantCulture)).DefaultIfEmpty(double.NaN).First();

    /// <summary>
    /// The two native references come as a pair: Window sets both or neither. That is why a check
    /// of nativeWindow is enough before nativePlain is used with the null-forgiving mark.
    /// </summary>
    static void Report(Child tour, Child plain, Child window, Child? nativePlain, Child? nativeWindow, IReadOnlyList<string> scenes)
    {
        var ic = CultureInfo.InvariantCulture;
        // Each figure line becomes a dictionary: "tour: figure scene=A phase=play frames=300"
        // gives scene, phase and frames. Words without an equals sign are dropped, and a value may
        // itself contain one because the split stops at two parts. A key may appear once per line,
        // as ToDictionary throws on a repeat.
        var figures = tour.Lines.Select(l => l.text).Where(l => l.StartsWith("tour: figure ", StringComparison.Ordinal))
            .Select(l => l["tour: figure ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(kv => kv.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]))
            .ToList();
        // Numbers go through here so that a key the tour left out prints as NaN and the rest of
        // the report still appears. Texts are read with GetValueOrDefault and print as nothing
        // when absent.
        double Num(Dictionary<string, string> f, string key) => f.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, ic, out var d) ? d : double.NaN;
        // The first line for a scene and phase wins; null means that the tour printed none.
        Dictionary<string, string>? Find(string scene, string phase) =>
            figures.FirstOrDefault(f => f.GetValueOrDefault("scene") == scene && f.GetValueOrDefault("phase") == phase);

        Console.WriteLine();
        Console.WriteLine("figure beside its reference (one run):");
        // Both times count from the spawn of the process, so the runtime's own start is included.
        // They are NaN if the tour never printed the line.
        var firstFrame = tour.SecondsTo("tour: first frame");
        var interactive = tour.SecondsTo("tour: loading screen");
        var nativeStart = nativeWindow == null ? "" : string.Create(ic,
            $" (published natively: {nativePlain!.SecondsTo("ready"):0.000} s, {nativeWindow.SecondsTo("first frame"):0.000} s)");
        Console.WriteLine(string.Create(ic,
            $"  start, first frame:         {firstFrame:0.000} s from spawn   | plain .NET process's first line {plain.SecondsTo("ready"):0.000} s, empty Raylib window's first frame {window.SecondsTo("first frame"):0.000} s{nativeStart} | goal <= 0.4 s"));
        // The reference is built from the first-frame time plus the splash's three fixed times, so
        // the gap between the two numbers is what loading costs beyond the animation.
        Console.WriteLine(string.Create(ic,
            $"  start, first interactive:   {interactive:0.000} s from spawn   | first frame + the splash's own animation ({Ludo.Client.Core.SplashScene.GrowDelay + Ludo.Client.Core.SplashScene.GrowTime + Ludo.Client.Core.SplashScene.HoldTime:0.00} s) = {firstFrame + Ludo.Client.Core.SplashScene.GrowDelay + Ludo.Client.Core.SplashScene.GrowTime + Ludo.Client.Core.SplashScene.HoldTime:0.000} s"));
        // This line carries what was loaded at the first frame. The word "native" in its network
        // field marks a build without run-time compilation, for which counts of assemblies and
        // compiled methods would say nothing.
        var start = figures.FirstOrDefault(f => f.GetValueOrDefault("phase") == "first-frame");
        if (start?.GetValueOrDefault("network") == "native")
            Console.WriteLine("  start, loaded by then:      nothing: a native build holds every assembly in its executable, and nothing is compiled as it runs | goal: no network, HTTP or crypto assemblies loaded");
        else if (start != null)
            Console.WriteLine(string.Create(ic,
                $"  start, loaded by then:      network, HTTP and crypto assemblies: {start.GetValueOrDefault("network")} (JSON, regular expressions: {start.GetValueOrDefault("text")}; {Num(start, "assemblies"):0} assemblies, {Num(start, "jit_methods"):0} methods compiled as it ran) | goal: none"));
        // Looked up by phase alone, since one background-only frame serves as the reference for
        // the draw figures of every scene.
        var background = figures.FirstOrDefault(f => f.GetValueOrDefault("phase") == "background");
        foreach (var scene in scenes)
        {
            var play = Find(scene, "play");
            var steady = Find(scene, "steady");
            // A scene with one of the two phases is still reported; the loop below passes over the
            // missing one.
            if (play == null && steady == null)
            {
                Console.WriteLine($"  {scene}: no measured stop on the tour");
                continue;
            }
            // Draw time and allocation are printed per phase, while the update figures further
            // down come from the play phase alone.
            foreach (var (phase, f) in new[] { ("play", play), ("steady", steady) })
            {
                if (f == null) continue;
                // The time with the rasteriser's finish is the one held against the goal. The
                // flushed time is shown beside it, and the glyph time is a part of that flushed
                // time, not an addition to it.
                Console.WriteLine(string.Create(ic,
                    $"  draw {scene} {phase,-6}:     median {Num(f, "finished_median_ms"):0.00} ms, p95 {Num(f, "finished_p95_ms"):0.00} ms with the rasteriser's finish (flushed only {Num(f, "flushed_median_ms"):0.00} ms, of which the font layer's glyphs {Num(f, "text_median_ms"):0.00} ms; draws {Num(f, "draws_median"):0}, {Num(f, "reused_draws_median"):0} from the kept picture in {Num(f, "reused_frames"):0} of {Num(f, "frames"):0} frames; the screen's picture drawn whole in {Num(f, "whole_picture_frames"):0}, mended in {Num(f, "mended_picture_frames"):0}, see-through ones drawn in {Num(f, "layer_picture_frames"):0}) | background-only frame {(background != null ? Num(background, "finished_median_ms") : double.NaN):0.00} ms | goal <= 3 ms"));
                Console.WriteLine(string.Create(ic,
                    $"  allocated {scene} {phase,-6}: draw median {Num(f, "draw_bytes_median"):0} B (mean {Num(f, "draw_bytes_mean"):0} B, of which the font layer's glyphs {Num(f, "text_bytes_median"):0} B), rest of the frame median {Num(f, "update_bytes_median"):0} B (mean {Num(f, "update_bytes_mean"):0} B) per frame | goal 0 B for the draw"));
            }
            // The window's update time is set beside the headless frames of BotGames. Those were
            // taken while tokens walked, and they print as NaN after --window-only.
            if (play != null)
                Console.WriteLine(string.Create(ic,
                    $"  update {scene} play:        median {Num(play, "update_median_ms"):0.000} ms, p95 {Num(play, "update_p95_ms"):0.000} ms in the window (the tour's driver left out; with it p95 {Num(play, "with_driver_p95_ms"):0.000} ms) | headless board frame median {HeadlessMedianMs:0.000} ms, p95 {HeadlessP95Ms:0.000} ms | goal p95 <= 0.2 ms"));
            if (play != null)
                Console.WriteLine(string.Create(ic,
                    $"  update {scene} play, frames: {Num(play, "update_frames_over_0.2ms"):0} of {Num(play, "frames"):0} over 0.2 ms; a young-generation collection during the update in {Num(play, "gc_frames"):0} frames, {Num(play, "gc_frames_at_p95"):0} of them at or above the p95"));
            // The walking frames are a subset of the play frames, and this group is printed just
            // for scenes whose line carries them.
            if (play != null && play.ContainsKey("walk_frames"))
            {
                // The screen share arrives as a fraction and is printed in percent: 0.25 becomes
                // 25.0%.
                Console.WriteLine(string.Create(ic,
                    $"  {scene} while tokens walk ({Num(play, "walk_frames"):0} of the play frames): update median {Num(play, "walk_update_median_ms"):0.000} ms, p95 {Num(play, "walk_update_p95_ms"):0.000} ms | goal p95 <= 0.15 ms; draw with the rasteriser's finish median {Num(play, "walk_finished_median_ms"):0.00} ms, p95 {Num(play, "walk_finished_p95_ms"):0.00} ms | goal p95 <= 2 ms; screen drawn median {Num(play, "walk_screen_share_median") * 100:0.0}% (p95 {Num(play, "walk_screen_share_p95") * 100:0.0}%), the screen's picture mended in {Num(play, "walk_mended_frames"):0} frames, see-through ones drawn in {Num(play, "walk_layer_frames"):0}"));
                // The phase list is passed on as the tour wrote it, with a blank put after each
                // comma to make it readable.
                Console.WriteLine(string.Create(ic,
                    $"  update {scene} while tokens walk: frames a walk starts in {Num(play, "walk_start_frames"):0}, their update median {Num(play, "walk_start_update_median_ms"):0.000} ms, p95 {Num(play, "walk_start_update_p95_ms"):0.000} ms; p95 of each phase (ms): {play.GetValueOrDefault("walk_phases_p95_ms")?.Replace(",", ", ", StringComparison.Ordinal)}"));
                Console.WriteLine(string.Create(ic,
                    $"  allocated {scene} while tokens walk: rest of the frame median {Num(play, "walk_update_bytes_median"):0} B, mean {Num(play, "walk_update_bytes_mean"):0} B, draw mean {Num(play, "walk_draw_bytes_mean"):0} B; nothing at all in {Num(play, "walk_bytes_zero_frames"):0} frames | goal 0 B"));
            }
            // The per-phase lists are optional; a line without them prints nothing here.
            if (play?.GetValueOrDefault("phases_bytes_mean") is { } phaseBytes)
                Console.WriteLine($"  allocated {scene} play, mean of each phase (B): {phaseBytes.Replace(",", ", ", StringComparison.Ordinal)}");
            if (play?.GetValueOrDefault("phases_p95_ms") is { } phases)
                Console.WriteLine($"  update {scene} play, p95 of each phase (ms): {phases.Replace(",", ", ", StringComparison.Ordinal)}");
        }
        // The whole tour's memory line, not a stop's.
        if (figures.FirstOrDefault(f => f.ContainsKey("peak_mib") && !f.ContainsKey("stop")) is { } memory)
        {
            // Stays empty without native references, so the memory line reads the same with or
            // without them.
            var nativePeak = nativeWindow == null ? "" : string.Create(ic,
                $" (published natively: {nativePlain!.PeakMib:0.0} MiB, {nativeWindow.PeakMib:0.0} MiB)");
            Console.WriteLine(string.Create(ic,
                $"  memory, peak resident:      {Num(memory, "peak_mib"):0.0} MiB on the tour | plain .NET process {plain.PeakMib:0.0} MiB, empty Raylib window {window.PeakMib:0.0} MiB{nativePeak} | goal <= 150 MiB"));
            // The split of the resident size depends on the build. A native process has its code
            // and data in the executable, while the other has the runtime's libraries and code
            // compiled during the run, so each branch reads its own keys.
            if (memory.GetValueOrDefault("native") == "1")
            {
                // The live size is a part of the managed heap given before it and is not to be
                // added to the sum.
                Console.WriteLine(string.Create(ic,
                    $"  memory at the tour's end:   resident {Num(memory, "rss_mib"):0.0} MiB = software rasteriser code {Num(memory, "rasteriser_code_mib"):0.0} + the executable's code (runtime, libraries and the game, compiled ahead) {Num(memory, "executable_code_mib"):0.0} + its data (type data, metadata, statics) {Num(memory, "executable_data_mib"):0.0} + other libraries {Num(memory, "other_code_mib"):0.0} + managed heap {Num(memory, "managed_heap_mib"):0.0} (live {Num(memory, "managed_live_mib"):0.0}) + native heap {Num(memory, "native_heap_mib"):0.0} MiB"));
                Console.WriteLine("  compiled as it ran:         nothing (native build: no compiler in the process)");
            }
            else
            {
                Console.WriteLine(string.Create(ic,
                    $"  memory at the tour's end:   resident {Num(memory, "rss_mib"):0.0} MiB = software rasteriser code {Num(memory, "rasteriser_code_mib"):0.0} + .NET runtime and libraries {Num(memory, "runtime_code_mib"):0.0} + compiled code {Num(memory, "compiled_code_mib"):0.0} + other libraries {Num(memory, "other_code_mib"):0.0} + managed heap {Num(memory, "managed_heap_mib"):0.0} (live {Num(memory, "managed_live_mib"):0.0}) + native heap {Num(memory, "native_heap_mib"):0.0} MiB"));
                Console.WriteLine(string.Create(ic,
                    $"  compiled as it ran:         {Num(memory, "jit_methods"):0} methods, {Num(memory, "jit_il_kib"):0} KiB of IL, by the tour's end"));
                Console.WriteLine(string.Create(ic,
                    $"  assemblies by the tour's end: {Num(memory, "assemblies"):0} ({memory.GetValueOrDefault("assembly_names")?.Replace(",", ", ", StringComparison.Ordinal)})"));
            }
            Console.WriteLine($"  collector settings in force: {memory.GetValueOrDefault("gc")}");
            // Counts are printed as the text the tour gave, sizes as numbers. Under software GL
            // these textures already lie in the native heap of the split above, so adding them to
            // it would count them twice.
            Console.WriteLine(string.Create(ic,
                $"  held by the window:         glyph atlases {memory.GetValueOrDefault("atlas_textures")} textures {Num(memory, "atlas_texture_mib"):0.0} MiB, their pixels kept {Num(memory, "font_arrays_mib"):0.0} MiB, sprite textures {memory.GetValueOrDefault("sprite_textures")} {Num(memory, "sprite_texture_mib"):0.0} MiB, kept pictures {memory.GetValueOrDefault("kept_pictures")} {Num(memory, "kept_picture_mib"):0.0} MiB (textures live in the native heap under software GL)"));
        }
    }

    /// <summary>A program published for this platform into a scratch folder, removed when disposed.</summary>
    internal sealed class Published : IDisposable
    {
        /// <summary>
        /// Owned by this object from a successful publish until Dispose; App points into it and
        /// can't be run afterwards.
        /// </summary>
        readonly DirectoryInfo _folder;

        /// <summary>
        /// Private, so that an instance exists just for a publish that ended well and left its
        /// program on disk.
        /// </summary>
        Published(DirectoryInfo folder, string app, bool native, double seconds)
        {
            _folder = folder;
            App = app;
            Native = native;
            Seconds = seconds;
        }

        /// <summary>The executable (native) or the assembly to run with dotnet (ReadyToRun).</summary>
        public string App { get; }

        /// <summary>
        /// Tells what was really built: false after Make has fallen back, even if a native build
        /// was asked for.
        /// </summary>
        public bool Native { get; }

        /// <summary>
        /// Wall time of the publish command, from just before its start until its exit.
        /// </summary>
        public double Seconds { get; }

        /// <summary>
        /// Read from disk at each call, so it must be asked before Dispose. It covers the one file
        /// in App, not the rest of the folder.
        /// </summary>
        public long Bytes => new FileInfo(App).Length;

        /// <summary>
        /// Publishes the project natively ahead of time (or as ReadyToRun); a native publish that fails is
        /// said and, with <paramref name="fallBack"/>, followed by a ReadyToRun one. Null when none worked.
        /// </summary>
        public static Published? Make(string project, string name, bool native, bool fallBack = true)
        {
            // The fallBack flag matters for a native request alone; a ReadyToRun request goes
            // straight to the last line.
            if (native)
            {
                if (Publish(project, name, native: true) is { } made) return made;
                if (!fallBack) return null;
            }
            return Publish(project, name, native: false);
        }

        static Published? Publish(string project, string name, bool native)
        {
            // Each attempt gets its own folder, so a failed native publish leaves no files among
            // those of the attempt after it.
            var folder = Directory.CreateTempSubdirectory("ludo-bench-app-");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            string[] common = ["publish", project, "-c", "Release", "-r", "linux-x64", "-o", folder.FullName, "-nologo", "-v", "quiet"];
            // Outside the native case ahead-of-time compilation is switched off by property, and
            // the result relies on the installed runtime, which suits Child.Run starting it with
            // dotnet.
            foreach (var a in native ? common : [.. common, "-p:PublishAot=false", "--self-contained", "false"])
                start.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            // One stream is read in the background while the other is read to its end. Reading
            // them one after the other could hang: the publish would block on a full pipe that
            // nobody empties.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            // On Linux the native executable has no extension; the other build is started through
            // its assembly.
            var app = Path.Combine(folder.FullName, native ? name : name + ".dll");
            // Both the exit code and the file are checked, so an instance always had its program
            // on disk when it was made. The folder passes to it here and must not be deleted by
            // this method.
            if (p.ExitCode == 0 && File.Exists(app)) return new Published(folder, app, native, clock.Elapsed.TotalSeconds);
            Console.WriteLine((native ? $"publishing {name} natively failed; ReadyToRun is tried next:\n" : $"publishing {name} failed; measuring the Release build instead:\n") + output.Result + errors);
            // No instance takes over the folder after a failure, so it is removed here.
            folder.Delete(true);
            return null;
        }

        public void Dispose()
        {
            // A delete that fails is passed over: the figures are already printed, and an
            // exception here would hide one thrown inside the using block.
            try { _folder.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>A child process, its output lines with the seconds from its spawn, and its peak resident memory.</summary>
    internal sealed class Child
    {
        /// <summary>
        /// In order of arrival, trimmed, with standard output alone; read them after Run has
        /// returned, when no handler adds to the list any more.
        /// </summary>
        public List<(double seconds, string text)> Lines { get; } = [];
        public int ExitCode { get; private set; }

        /// <summary>
        /// Matches at the start of a line, which is how the reference processes print it. The
        /// tour's memory line begins with other words and gives NaN here, so PeakOnTour is used for
        /// it.
        /// </summary>
        public double PeakMib => Lines.Select(l => l.text).Where(t => t.StartsWith("peak_mib=", StringComparison.Ordinal))
            .Select(t => double.Parse(t["peak_mib=".Length..], CultureInfo.InvariantCulture)).DefaultIfEmpty(double.NaN).First();

        /// <summary>
        /// The first line with the prefix counts; NaN if the process never printed one. Callers
        /// multiply by 1000 where they want milliseconds.
        /// </summary>
        public double SecondsTo(string prefix) =>
            Lines.Where(l => l.text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.seconds).DefaultIfEmpty(double.NaN).First();

        /// <summary>Runs an assembly with dotnet, or a native executable as it is.</summary>
        public static Child Run(string app, IEnumerable<string> args, string echoFrom, Dictionary<string, string>? env = null)
        {
            var child = new Child();
            // The ending decides how the program is started: an assembly goes to dotnet as its
            // first argument, ahead of the program's own, and anything else is run directly.
            var dll = app.EndsWith(".dll", StringComparison.Ordinal);
            var start = new ProcessStartInfo(dll ? "dotnet" : app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (dll) start.ArgumentList.Add(app);
            foreach (var a in args) start.ArgumentList.Add(a);
            // Entries are laid over the inherited environment, so variables such as DISPLAY still
            // reach the child.
            foreach (var (k, v) in env ?? []) start.Environment[k] = v;
            // Started before the process, so the time of each line includes the spawn itself.
            var clock = Stopwatch.StartNew();
            using var p = new Process { StartInfo = start };
            p.OutputDataReceived += (_, e) =>
            {
                // A null marks the end of the stream and is no line of output.
                if (e.Data == null) return;
                // The handler runs on another thread than the caller, hence the lock. The time is
                // taken on arrival, so it includes the short way through the pipe.
                lock (child.Lines) child.Lines.Add((clock.Elapsed.TotalSeconds, e.Data.Trim()));
            };
            // The error stream is read and dropped. Left unread, its pipe could fill up and block
            // the child.
            p.ErrorDataReceived += (_, _) => { };
            p.Start();
            // Reading can begin only once the process has started.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Without a time limit this call also waits until the redirected output has been
            // handled to its end, so Lines is complete when the child is returned.
            p.WaitForExit();
            child.ExitCode = p.ExitCode;
            return child;
        }
    }
}
