/*
 * Checks what RaylibHost.Run returns, how many frames it runs, which thread each scene step
 * happens on and what is left behind afterwards. A typical test builds a host with a small frame
 * limit, registers a scene by name, either beforehand or in the preparation callback passed to
 * Run, and inspects a Recorder's log once Run has returned. Tests marked WindowFact open a real
 * window, while the plain Fact ones expect Run to refuse. The display tests change environment
 * variables shared by the whole process, so they restore them in a finally block.
 */
using Ludo.Platform.Raylib;
using Ludo.Platform.Tests.Support;

namespace Ludo.Platform.Tests.Raylib;

public class RaylibHostTests
{
    [WindowFact]
    public void A_window_runs_the_scene_for_the_frames_asked_and_writes_the_last_one()
    {
        // The fresh GUID keeps runs from reading each other's picture.
        var shot = Path.Combine(Path.GetTempPath(), $"ludo-window-{Guid.NewGuid():N}.png");
        var log = new List<string>();
        // With RecordUpdates off the updates stay out of the log but are still counted in
        // rec.Updates, so the log holds only the lifecycle steps.
        var rec = new Recorder { Log = log, Tag = "s", RecordUpdates = false };
        var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 4, ScreenshotPath = shot, Title = "Ludo test" });
        host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash") { rec });
        try
        {
            var exit = host.Run("SplashScene");

            Assert.Equal(HostExit.Finished, exit);
            Assert.Equal(4, host.FramesRun);
            Assert.Equal(4, rec.Updates);
            Assert.Single(log, "s:Start");
            Assert.Equal("s:OnDestroy", log[^1]);
            var bytes = File.ReadAllBytes(shot);
            Assert.True(bytes.Length > 100);
            // A PNG file begins with the byte 0x89 followed by the letters PNG.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            Assert.Null(Engine.Current);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void What_is_prepared_while_the_window_opens_is_built_there_and_started_in_the_first_frame()
    {
        var log = new List<string>();
        var windowThread = Environment.CurrentManagedThreadId;
        // The starting values make a step that never ran fail: preparedOn and builtOn begin as the
        // window thread, which the asserts rule out, and startedOn begins as -1, which is no
        // thread's id.
        int preparedOn = windowThread, builtOn = windowThread, startedOn = -1;
        Engine? currentWhilePreparing = null;
        var rec = new Recorder { Log = log, Tag = "s", RecordUpdates = false, OnAwake = _ => builtOn = Environment.CurrentManagedThreadId };
        var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 3, Title = "Ludo test" });
        host.Engine.Scenes.SceneLoaded += _ => log.Add("loaded");

        // The scene is registered only inside the callback, so Run cannot settle whether the name
        // exists until the preparation is over.
        var exit = host.Run("SplashScene", () =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            currentWhilePreparing = Engine.Current;
            host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash") { rec, new StartThread(id => startedOn = id) });
            log.Add("prepared");
        });

        Assert.Equal(HostExit.Finished, exit);
        Assert.NotEqual(windowThread, preparedOn);
        Assert.Equal(preparedOn, builtOn);
        Assert.Equal(windowThread, startedOn);
        Assert.Same(host.Engine, currentWhilePreparing);
        // Awake and OnEnable come before SceneLoaded, as part of building the scene on the
        // preparing thread. Start comes after it, on the window thread.
        Assert.Equal(["prepared", "s:Awake", "s:OnEnable", "loaded", "s:Start"], log.Take(5));
        Assert.Equal(3, rec.Updates);
        Assert.Equal("s:OnDestroy", log[^1]);
        Assert.Null(Engine.Current);
    }

    [WindowFact]
    public void A_failure_while_preparing_closes_the_window_and_comes_out_of_run()
    {
        var log = new List<string>();
        var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 3, Title = "Ludo test" });
        host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash") { new Recorder { Log = log, Tag = "s" } });

        // Assert.Throws accepts only the exact type, so an exception wrapped on its way from the
        // preparing thread, in an AggregateException for instance, would fail here.
        var thrown = Assert.Throws<InvalidOperationException>(() => host.Run("SplashScene", () => throw new InvalidOperationException("no services")));

        Assert.Equal("no services", thrown.Message);
        Assert.Equal(0, host.FramesRun);
        // The scene was registered beforehand, so an empty log means the failure itself kept it
        // from being built.
        Assert.Empty(log);
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
        Assert.Null(Engine.Current);
    }

    [WindowFact]
    public void A_first_scene_the_preparation_did_not_register_is_reported_and_nothing_runs()
    {
        var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 3, Title = "Ludo test" });
        var prepared = false;

        // The callback registers nothing. The name may be refused only after it has run, which the
        // prepared flag confirms.
        Assert.Equal(HostExit.NoSuchScene, host.Run("Nowhere", () => prepared = true));

        Assert.True(prepared);
        Assert.Contains("Nowhere", host.Failure);
        Assert.Equal(0, host.FramesRun);
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
    }

    /// <summary>
    /// Reports the id of the thread its Start runs on, for comparison with the window's thread.
    /// </summary>
    sealed class StartThread(Action<int> started) : Component
    {
        protected override void Start() => started(Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void Without_a_display_the_host_refuses_before_touching_the_window() => WithoutDisplay(() =>
    {
        var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 1 });
        host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash"));
        Assert.Equal(HostExit.NoDisplay, host.Run("SplashScene"));
        Assert.Contains("display", host.Failure, StringComparison.OrdinalIgnoreCase);
    });

    /// <summary>
    /// With a callback the scene is already built when the missing display is noticed, so the host
    /// has to destroy it again. Start belongs to the first frame, which never comes, so the log
    /// must go from OnEnable to OnDestroy without it.
    /// </summary>
    [Fact]
    public void Without_a_display_what_was_prepared_is_shut_down_again() => WithoutDisplay(() =>
    {
        var log = new List<string>();
        var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 1 });
        var exit = host.Run("SplashScene", () => host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash") { new Recorder { Log = log, Tag = "s", RecordUpdates = false } }));
        Assert.Equal(HostExit.NoDisplay, exit);
        Assert.Contains("display", host.Failure, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(["s:Awake", "s:OnEnable"], log.Take(2));
        Assert.Equal("s:OnDestroy", log[^1]);
        Assert.DoesNotContain("s:Start", log);
        Assert.Null(Engine.Current);
    });

    /// <summary>
    /// Runs the test with both variables removed, since either can point to a display: DISPLAY for
    /// X11, WAYLAND_DISPLAY for Wayland. Setting null deletes a variable, and restoring a null
    /// leaves it unset as before.
    /// </summary>
    static void WithoutDisplay(Action test)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try { test(); }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void An_unreachable_display_is_reported_without_opening_a_window()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // The variable is set here but names a server that is not expected to exist, so merely
        // testing whether DISPLAY is present would not be enough to refuse.
        Environment.SetEnvironmentVariable("DISPLAY", ":97");
        try
        {
            var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 1 });
            host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash"));
            Assert.Equal(HostExit.NoDisplay, host.Run("SplashScene"));
            Assert.NotNull(host.Failure);
            Assert.Null(Engine.Current);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    [Fact]
    public void An_unknown_first_scene_is_reported_before_any_window()
    {
        var host = new RaylibHost();
        // No callback is passed, so nothing could still register the name and Run can refuse
        // straight away.
        Assert.Equal(HostExit.NoSuchScene, host.Run("Nowhere"));
        Assert.Contains("Nowhere", host.Failure);
    }

    [WindowFact]
    public void Textures_of_pictures_a_scene_let_go_are_freed_within_the_scene_once_they_add_up()
    {
        // Every frame a new painted picture (256 x 256, 256 KiB of texture, almost nothing on the managed
        // heap) takes the place of the last one, in the same scene.
        const int frames = 300;
        var alive = new List<int>();
        // The recorder's callback needs the host, which is made after it. The variable is captured
        // now and assigned below, before Run triggers the first update.
        RaylibHost? running = null;
        var picture = new Ludo.Platform.Ui.Image();
        var rec = new Recorder
        {
            RecordUpdates = false,
            OnUpdate = r =>
            {
                // The name changes with the update count, so no two frames share one. Assigning
                // the sprite drops the component's reference to the previous picture.
                picture.sprite = Ludo.Platform.Ui.Sprite.FromPainter("p" + r.Updates, 256, 256, c => c.Clear(Color.white));
                alive.Add(running!.Renderer.SpriteTextures.count);
            },
        };
        var host = running = new RaylibHost(new RaylibHostOptions { MaxFrames = frames, Title = "Ludo test" });
        host.Engine.Scenes.Register("Pictures", () => new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("picture", Place.Centre(100, 100)) { picture },
            new SceneObject("swap") { rec },
        }.With<Ludo.Platform.Ui.Canvas>());

        Assert.Equal(HostExit.Finished, host.Run("Pictures"));

        // One entry per frame shows that a new picture was really made in each of them.
        Assert.Equal(frames, alive.Count);
        // 32 of them make 8 MiB: well before the last frame, the ones let go have been freed.
        Assert.True(alive[^1] < frames / 2, $"{alive[^1]} textures alive after {frames} pictures");
        // The peak is checked as well as the final count, so freeing everything only near the end
        // would fail. The limit is 300 / 2 = 150 textures, about 37.5 MiB.
        Assert.True(alive.Max() < frames / 2, $"at most {alive.Max()} textures alive");
    }
}
