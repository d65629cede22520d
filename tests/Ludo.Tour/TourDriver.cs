using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Tour;

/// <summary>
/// Walks a road inside the real window, as a person with a mouse would, and writes a PNG at each of
/// its stops into a folder, with "manifest.txt" beside them: one line per stop, its name and its
/// picture, written before the walk starts (a stop not reached leaves its picture missing). Taps go
/// through the engine's input by object path; the game's own clock rules apply (sped up while a
/// game is played, so a whole game fits in CI).
/// </summary>
public sealed class TourDriver
{
    /// <summary>How fast the game clock runs while the tokens walk; the stops run at real speed.</summary>
    public const float PlaySpeed = 6f;

    public const string ManifestFile = "manifest.txt";

    readonly Engine _engine;
    readonly TimedRenderer _renderer;
    readonly string _folder;
    readonly IReadOnlyList<Stop> _stops;
    readonly Road _road;
    ScriptedInput? _input;

    /// <summary>A tour of <paramref name="road"/> up to and with the stop <paramref name="until"/> (null: every stop).</summary>
    public TourDriver(Engine engine, TimedRenderer renderer, string folder, Road road, string? until)
    {
        _engine = engine;
        _renderer = renderer;
        _folder = folder;
        var last = until == null ? road.Stops.Count - 1 : road.Stops.ToList().FindIndex(s => s.Name == until);
        if (last < 0) throw new ArgumentException($"the {road.Name} road has no stop \"{until}\"", nameof(until));
        _stops = road.Stops.Take(last + 1).ToList();
        _road = road;
        road.Attach(this);
    }

    /// <summary>The first failure, or null once every stop was reached.</summary>
    public string? Failure { get; private set; }

    public bool Finished { get; private set; }

    public List<string> Written { get; } = [];

    public void Start() => _engine.StartRoutine(Run());

    /// <summary>Lists the stops in the manifest and removes pictures a former tour left, so none passes for this one's.</summary>
    void WriteManifest()
    {
        Directory.CreateDirectory(_folder);
        File.Delete(Path.Combine(_folder, HomesFile));
        File.Delete(Path.Combine(_folder, ElementsFile));
        foreach (var stop in _stops)
        {
            File.Delete(Path.Combine(_folder, stop.Picture));
            File.Delete(Path.Combine(_folder, Ludo.ScreenCheck.ShownTexts.FileOf(stop.Picture)));
        }
        File.WriteAllLines(Path.Combine(_folder, ManifestFile), _stops.Select(s => s.Name + " " + s.Picture));
    }

    IEnumerator Run()
    {
        yield return null; // the window is open and the first scene loaded
        _input = new ScriptedInput();
        InputState.For(_engine).source = _input;
        try { WriteManifest(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"cannot write into {_folder}: {e.Message}";
        }
        foreach (var stop in _stops)
        {
            if (Failure != null) break;
            var stopStarted = Time;
            var steps = stop.Steps();
            while (true)
            {
                object? step;
                try
                {
                    if (!steps.MoveNext()) break;
                    step = steps.Current;
                }
                catch (Exception e)
                {
                    Failure = $"the tour stopped before \"{stop.Name}\": {e.Message}";
                    break;
                }
                yield return step;
                if (Failure != null) break;
            }
            if (Failure != null) break;
            Shot(stop.Picture);
            Say(FormattableString.Invariant($"stop {stop.Name} reached in {Time - stopStarted:0.0} s"));
            WriteElements(stop.Picture, _road.Elements(stop.Name));
            WriteTexts(stop.Picture);
            yield return null;
            Say(MemoryReport.StopLine(stop.Name, _renderer));
            Say(MemoryReport.HeldLine(stop.Name, _engine));
            if (HolderWalk.On)
            {
                GC.Collect();
                foreach (var line in HolderWalk.Lines(stop.Name, _engine, this, _road)) Say(line);
            }
            if (stop.Leave is { } leave)
                yield return leave();
        }
        _engine.Clock.TimeScale = 1;
        try { Say(MemoryReport.Line(_renderer)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { Say("memory: " + e.Message); }
        Finished = true;
        _engine.RequestQuit();
    }

    // ----- what the road asks of the window -----

    public bool HasQuit => _engine.QuitRequested;

    /// <summary>The texts the screen shows now, for a failure's message.</summary>
    public string ShownTexts() => string.Join(" | ", UiSystem.For(_engine).ShownTexts().Select(t => t.text).Take(60));

    /// <summary>Ends the tour with this failure (the first one counts).</summary>
    public void Fail(string failure) => Failure ??= failure;

    public float Time => (float)_engine.Clock.Realtime;

    /// <summary>The game's clock (its time runs faster while the tour hurries).</summary>
    public Clock Clock => _engine.Clock;

    public void SetSpeed(float speed) => _engine.Clock.TimeScale = speed;

    /// <summary>Tells the frame figures which frames have tokens walking (null: none is told apart).</summary>
    public void WalkingWhen(Func<bool>? walking) => _renderer.WalkingNow = walking;

    /// <summary>Counts the time and the bytes since <paramref name="started"/> as the tour driver's, not the game's.</summary>
    public void Driver((long ticks, long bytes) started)
    {
        _renderer.DriverTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started.ticks;
        _renderer.DriverBytes += GC.GetAllocatedBytesForCurrentThread() - started.bytes;
    }

    /// <summary>Where the driver's own work starts, for <see cref="Driver"/>: the time and the bytes allocated so far.</summary>
    public static (long ticks, long bytes) Mark() => (System.Diagnostics.Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>
    /// Times frames while on; off prints what was measured since it was switched on as
    /// "tour: figure" lines of key=value pairs (the benchmark reads them), one per scene.
    /// </summary>
    public void Measure(bool on, string phase)
    {
        if (on)
        {
            _renderer.Samples.Clear();
            _renderer.Measuring = true;
            return;
        }
        _renderer.Measuring = false;
        foreach (var scene in _renderer.Samples.Select(f => f.Scene).Distinct().ToList())
        {
            var frames = _renderer.Samples.Where(f => f.Scene == scene).ToList();
            var p95 = P95(frames, f => f.UpdateMs);
            Say(string.Create(CultureInfo.InvariantCulture,
                $"figure scene={scene} phase={phase} frames={frames.Count} size={_engine.ScreenSize.X:0}x{_engine.ScreenSize.Y:0} " +
                $"finished_median_ms={Median(frames, f => f.FinishedMs):0.000} finished_p95_ms={P95(frames, f => f.FinishedMs):0.000} " +
                $"flushed_median_ms={Median(frames, f => f.DrawMs):0.000} update_median_ms={Median(frames, f => f.UpdateMs):0.000} update_p95_ms={P95(frames, f => f.UpdateMs):0.000} " +
                $"driver_p95_ms={P95(frames, f => f.DriverMs):0.000} with_driver_p95_ms={P95(frames, f => f.UpdateMs + f.DriverMs):0.000} " +
                $"draw_bytes_median={Median(frames, f => f.DrawBytes):0} draw_bytes_mean={frames.Average(f => f.DrawBytes):0} " +
                $"update_bytes_median={Median(frames, f => f.UpdateBytes):0} update_bytes_mean={frames.Average(f => f.UpdateBytes):0} " +
                $"text_median_ms={Median(frames, f => f.TextMs):0.000} text_bytes_median={Median(frames, f => f.TextBytes):0} " +
                $"draws_median={Median(frames, f => f.Draws):0} reused_draws_median={Median(frames, f => f.DrawsReused):0} reused_frames={frames.Count(f => f.DrawsReused > 0)} " +
                $"whole_picture_frames={frames.Count(f => f.Pictures.Whole)} mended_picture_frames={frames.Count(f => f.Pictures.Mended)} layer_picture_frames={frames.Count(f => f.Pictures.Layers)} " +
                $"update_frames_over_0.2ms={frames.Count(f => f.UpdateMs > 0.2)} gc_frames={frames.Count(f => f.UpdateCollections > 0)} gc_frames_at_p95={frames.Count(f => f.UpdateCollections > 0 && f.UpdateMs >= p95)} " +
                $"phases_p95_ms={string.Join(',', Enum.GetValues<FramePhase>().Where(p => p < FramePhase.Draw).Select(p => FormattableString.Invariant($"{p}:{P95(frames, f => f.PhaseMs.Length > (int)p ? f.PhaseMs[(int)p] : 0):0.000}")))} " +
                $"{WalkFigures(frames)}phases_bytes_mean={string.Join(',', Enum.GetValues<FramePhase>().Where(p => p < FramePhase.Draw).Select(p => FormattableString.Invariant($"{p}:{frames.Average(f => f.PhaseBytes is { } b && b.Length > (int)p ? b[(int)p] : 0):0}")))}"));
        }
    }

    /// <summary>
    /// Times every draw of the frames on its own, waiting for the rasteriser after each, while on; off
    /// prints the costliest draws as "tour: section" lines.
    /// </summary>
    public void MeasureSections(bool on)
    {
        if (on)
        {
            _renderer.Sections = new SectionPainter();
            return;
        }
        if (_renderer.Sections is not { } sections) return;
        _renderer.Sections = null;
        foreach (var line in sections.Report(12, _engine.ScreenSize.X * _engine.ScreenSize.Y)) Say(line);
    }

    /// <summary>Draws only the window's background while on (the floor of any frame's cost), timed as a phase of its own.</summary>
    public void MeasureBackground(bool on)
    {
        _renderer.BackgroundOnly = on;
        Measure(on, "background");
    }

    /// <summary>
    /// The frames with tokens walking, on their own: update time and bytes, draw time, each phase's p95, and the
    /// frames a walk starts in (the first walking frame after one without) apart ("" when the road told none).
    /// </summary>
    static string WalkFigures(List<FrameSample> frames)
    {
        var walking = frames.Where(f => f.Walking).ToList();
        if (walking.Count == 0) return "";
        var starts = frames.Where((f, i) => f.Walking && (i == 0 || !frames[i - 1].Walking)).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"walk_start_frames={starts.Count} walk_start_update_median_ms={Median(starts, f => f.UpdateMs):0.000} walk_start_update_p95_ms={P95(starts, f => f.UpdateMs):0.000} " +
            $"walk_phases_p95_ms={string.Join(',', Enum.GetValues<FramePhase>().Where(p => p < FramePhase.Draw).Select(p => FormattableString.Invariant($"{p}:{P95(walking, f => f.PhaseMs.Length > (int)p ? f.PhaseMs[(int)p] : 0):0.000}")))} " +
            $"walk_frames={walking.Count} walk_update_median_ms={Median(walking, f => f.UpdateMs):0.000} walk_update_p95_ms={P95(walking, f => f.UpdateMs):0.000} " +
            $"walk_finished_median_ms={Median(walking, f => f.FinishedMs):0.000} walk_finished_p95_ms={P95(walking, f => f.FinishedMs):0.000} " +
            $"walk_update_bytes_median={Median(walking, f => f.UpdateBytes):0} walk_update_bytes_mean={walking.Average(f => f.UpdateBytes):0} " +
            $"walk_draw_bytes_mean={walking.Average(f => f.DrawBytes):0} walk_bytes_zero_frames={walking.Count(f => f.UpdateBytes == 0 && f.DrawBytes == 0)} " +
            $"walk_screen_share_median={Median(walking, f => f.Pictures.ScreenShare):0.000} walk_screen_share_p95={P95(walking, f => f.Pictures.ScreenShare):0.000} " +
            $"walk_mended_frames={walking.Count(f => f.Pictures.Mended)} walk_layer_frames={walking.Count(f => f.Pictures.Layers)} ");
    }

    static double Median(List<FrameSample> frames, Func<FrameSample, double> of)
    {
        var v = frames.Select(of).Order().ToList();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }

    static double P95(List<FrameSample> frames, Func<FrameSample, double> of)
    {
        var v = frames.Select(of).Order().ToList();
        return v.Count == 0 ? 0 : v[Math.Min(v.Count - 1, (int)(v.Count * 0.95))];
    }

    /// <summary>Presses on the centre of the object at the path; the release follows with <see cref="Release"/>.</summary>
    public bool Press(string path)
    {
        var obj = SceneObject.Find(path);
        if (obj == null || !obj.activeInHierarchy || _input == null) return false;
        _input.pointer = UiSystem.For(_engine).ScreenPointOf(obj);
        _input.pointerDown = true;
        return true;
    }

    public void Release()
    {
        if (_input != null) _input.pointerDown = false;
    }

    public void PressKey(Key key) => _input?.Press(key);

    /// <summary>Types text, as the keyboard would, in the next frame.</summary>
    public void Type(string text) => _input?.Type(text);

    /// <summary>A finger's drag from the centre of the object at the path, <paramref name="dx"/> pixels across in a dozen frames.</summary>
    public IEnumerator Drag(string path, float dx)
    {
        if (!Press(path) || _input == null)
        {
            Fail($"nothing to drag at \"{path}\"");
            yield break;
        }
        _renderer.HoldFrameRate = true;
        yield return null;
        const int steps = 12;
        var start = _input.pointer;
        for (int i = 1; i <= steps; i++)
        {
            _input.pointer = start + new Vector2(dx * i / steps, 0);
            yield return null;
        }
        Release();
        yield return null;
        _renderer.HoldFrameRate = false;
    }

    /// <summary>Writes this frame to the file in the folder.</summary>
    void Shot(string picture)
    {
        var path = Path.Combine(_folder, picture);
        _renderer.CaptureNextFrame(path);
        Written.Add(path);
    }

    public const string ElementsFile = "elements.txt";

    /// <summary>
    /// Adds to "elements.txt" a line per main element of the picture: "picture name x y width height"
    /// in picture pixels (top left origin, y down), or "picture name missing" when it does not show.
    /// </summary>
    void WriteElements(string picture, IEnumerable<(string Name, string Path)> elements)
    {
        var ui = UiSystem.For(_engine);
        var lines = new List<string>();
        foreach (var (name, path) in elements)
        {
            if (SceneObject.Find(path) is not { activeInHierarchy: true } obj)
            {
                lines.Add($"{picture} {name} missing");
                continue;
            }
            var t = obj.transform;
            var mapping = ui.MappingFor(obj);
            var r = t.rect;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax) })
            {
                var p = mapping.WorldToScreen(t.TransformPoint(corner));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{picture} {name} {min.X:0} {_engine.ScreenSize.Y - max.Y:0} {max.X - min.X:0} {max.Y - min.Y:0}"));
        }
        if (lines.Count > 0) File.AppendAllLines(Path.Combine(_folder, ElementsFile), lines);
    }

    /// <summary>Writes beside the picture the texts this frame draws, where they stand (the screen checker looks for bare tags among them).</summary>
    void WriteTexts(string picture)
    {
        var lines = UiSystem.For(_engine).ShownGraphics()
            .Where(s => s.graphic is Text { text.Length: > 0 } t && t.color.a > 0)
            .Select(s => Ludo.ScreenCheck.ShownTexts.Line(s.pixels.x, s.pixels.y, s.pixels.width, s.pixels.height, s.obj.GetPath(), ((Text)s.graphic).text));
        File.WriteAllLines(Path.Combine(_folder, Ludo.ScreenCheck.ShownTexts.FileOf(picture)), lines);
    }

    public const string HomesFile = "board-homes.txt";

    /// <summary>Writes "board-homes.txt": each yard's colour (red 0, green 1, yellow 2, blue 3), centre and half size in picture pixels (y down).</summary>
    public void WriteHomes(IEnumerable<(int colour, SceneObject home)> homes)
    {
        var ui = UiSystem.For(_engine);
        var lines = new List<string>();
        foreach (var (colour, home) in homes)
        {
            var t = home.transform;
            var centre = ui.MappingFor(home).WorldToScreen(t.TransformPoint(t.rect.center));
            var corner = ui.MappingFor(home).WorldToScreen(t.TransformPoint(new Vector2(t.rect.xMax, t.rect.yMax)));
            var half = MathF.Max(MathF.Abs(corner.X - centre.X), MathF.Abs(corner.Y - centre.Y));
            // Rotated boards keep their yards square; the larger offset is the half size.
            half = MathF.Min(half, MathF.Abs(t.rect.width) / 2 * ui.MappingFor(home).scale);
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{colour} {centre.X:0.0} {_engine.ScreenSize.Y - centre.Y:0.0} {half:0.0}"));
        }
        File.WriteAllLines(Path.Combine(_folder, HomesFile), lines);
    }

    /// <summary>Resizes the window (the engine sees the new size in the next frame).</summary>
    public static void Resize(int width, int height) => Raylib_cs.Raylib.SetWindowSize(width, height);

    public void Say(string line) => Console.WriteLine("tour: " + line);

    /// <summary>
    /// The time since the process started, as the system counts it (in its clock ticks, a hundredth of a second):
    /// read from /proc, so the tour's own measuring loads no process library into the game's memory.
    /// </summary>
    public static double MillisecondsSinceProcessStart()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // After the command's name in parentheses: the state (field 3), ... the start time since boot (field 22).
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var started = long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
            var now = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            return (now - started) * 1000;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }
}
