/*
 * Covers scene loading: when a requested scene takes over, what it destroys, what survives, and
 * how held, queued and failing loads behave. The constructor registers two scene factories that
 * write to a shared lifecycle log. Loads asked through SceneManager wait in a queue that is served
 * as frames are stepped, whereas the host's LoadScene and the engine's LoadNow switch at once.
 * That is why tests set the first scene directly and then step frames to watch the second arrive.
 */
using System.Collections;
using Ludo.Platform.Tests.Support;

namespace Ludo.Platform.Tests;

public class SceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = [];

    /// <summary>
    /// A scene is registered as a factory returning one root or several, and loading it again
    /// builds new objects. RecordUpdates is off so that the log holds lifecycle events only and can
    /// be compared whole, whatever the number of frames.
    /// </summary>
    public SceneTests()
    {
        _host.Register("SplashScene", () => new SceneObject("splash") { new Recorder { Log = _log, Tag = "splash", RecordUpdates = false } });
        _host.Register("HomeScene", () => new[]
        {
            new SceneObject("Canvas") { new SceneObject("ui_layer") { new SceneObject("tabular_layer") } },
            new SceneObject("home") { new Recorder { Log = _log, Tag = "home", RecordUpdates = false } },
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Load_replaces_the_scene_at_the_next_frame_and_tells_who_listens()
    {
        _host.LoadScene("SplashScene");
        var changes = new List<string>();
        // Subscribed after the first scene is in place, so that only the switch under test is
        // counted.
        SceneManager.activeSceneChanged += (from, to) => changes.Add($"{from.name}->{to.name}");

        SceneManager.LoadScene("HomeScene");
        // The request alone changes nothing; the old scene stays active until the next step.
        Assert.Equal("SplashScene", SceneManager.GetActiveScene().name);
        _host.Step();

        Assert.Equal("HomeScene", SceneManager.GetActiveScene().name);
        Assert.Equal(["SplashScene->HomeScene"], changes);
        Assert.Null(SceneObject.Find("splash"));
        Assert.NotNull(SceneObject.Find("Canvas/ui_layer/tabular_layer"));
        // The old scene is torn down completely before the new one wakes, and the new one gets its
        // Start in the same frame. There is no "splash:Start" because no frame ran between its
        // load and its removal.
        Assert.Equal(["splash:Awake", "splash:OnEnable", "splash:OnDisable", "splash:OnDestroy", "home:Awake", "home:OnEnable", "home:Start"], _log);
    }

    [Fact]
    public void A_held_background_load_activates_only_when_released()
    {
        _host.LoadScene("SplashScene");
        var op = SceneManager.LoadSceneAsync("HomeScene");
        // Has to be set before the next step, since a load that is free to go would activate in
        // that frame.
        op.allowSceneActivation = false;
        var completed = 0;
        op.completed += _ => completed++;

        _host.RunFrames(5);
        // A held load stops at 0.9 however many frames pass; the rest, up to 1, stands for the
        // activation.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("SplashScene", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("splash"));

        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Equal("HomeScene", SceneManager.GetActiveScene().name);
        Assert.Null(SceneObject.Find("splash"));
    }

    [Fact]
    public void A_held_load_blocks_the_loads_asked_after_it()
    {
        _host.LoadScene("SplashScene");
        var held = SceneManager.LoadSceneAsync("HomeScene");
        held.allowSceneActivation = false;
        var next = SceneManager.LoadSceneAsync("SplashScene");
        // Loads are served in the order they were asked for, so the second, though not held
        // itself, waits behind the first. After the release they activate one per frame, Home and
        // then Splash.
        _host.RunFrames(3);
        Assert.False(next.isDone);
        held.allowSceneActivation = true;
        _host.Step();
        Assert.Equal("HomeScene", SceneManager.GetActiveScene().name);
        _host.Step();
        Assert.True(next.isDone);
        Assert.Equal("SplashScene", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_routine_can_wait_for_a_load()
    {
        _host.LoadScene("SplashScene");
        var keeper = SceneObject.Create("keeper");
        // Loading destroys the objects of the old scene and a routine ends with its object, so the
        // one waiting for the load has to live on an object that survives it.
        SceneObject.DontDestroyOnLoad(keeper);
        var h = keeper.AddComponent<Host>();
        IEnumerator LoadHome()
        {
            var op = SceneManager.LoadSceneAsync("HomeScene");
            yield return op;
            // Calls is used here simply to carry the frame number out: 1 means the routine resumed
            // in the very frame that activated the scene.
            h.Calls = Time.frameCount;
        }
        h.StartCoroutine(LoadHome());
        _host.RunFrames(3);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void Objects_kept_with_dont_destroy_on_load_survive_and_the_rest_goes()
    {
        _host.LoadScene("HomeScene");
        var keeper = SceneObject.Create("EventManager");
        var keeperRec = keeper.AddComponent(new Recorder { Log = _log, Tag = "keeper", RecordUpdates = false });
        SceneObject.DontDestroyOnLoad(keeper);
        var modal = SceneObject.Find("Canvas/ui_layer")!;
        // Detached first so that it is a root of its own; as a child it would be destroyed
        // together with the canvas.
        modal.SetParent(null);
        SceneObject.DontDestroyOnLoad(modal);
        var canvas = SceneObject.Find("Canvas")!;

        _host.Engine.Scenes.LoadNow("SplashScene");
        _host.Engine.Scenes.LoadNow("HomeScene");

        Assert.False(keeper.IsDestroyed);
        Assert.True(keeperRec.isActiveAndEnabled);
        Assert.DoesNotContain("keeper:OnDestroy", _log);
        Assert.False(modal.IsDestroyed);
        Assert.True(canvas.IsDestroyed);
        Assert.Same(keeper, SceneObject.Find("EventManager"));
        // The newly loaded Home scene has a ui_layer as well, but below its Canvas, so the one
        // root of that name is the kept object.
        Assert.Equal(1, _host.Engine.Roots.Count(r => r.name == "ui_layer"));
    }

    [Fact]
    public void Roots_belong_to_the_active_scene_or_to_the_surviving_one()
    {
        _host.LoadScene("HomeScene");
        var keeper = SceneObject.Create("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        var home = SceneManager.GetActiveScene();
        // The keeper was created while Home was active, yet it is missing here: marking it moved
        // it to the separate scene that holds survivors.
        Assert.Equal(["Canvas", "home"], home.GetRootGameObjects().Select(r => r.name));
        Assert.Same(home, SceneObject.Find("Canvas/ui_layer")!.scene);
        Assert.Equal("DontDestroyOnLoad", keeper.scene!.name);

        _host.Engine.Scenes.LoadNow("SplashScene");
        // A reference to a replaced scene stays usable: it reports that it is not loaded and has
        // no roots, and its handle differs from that of the new scene.
        Assert.False(home.isLoaded);
        Assert.Empty(home.GetRootGameObjects());
        Assert.Equal(["splash"], SceneManager.GetActiveScene().GetRootGameObjects().Select(r => r.name));
        Assert.NotEqual(home.handle, SceneManager.GetActiveScene().handle);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_reported_and_changes_nothing()
    {
        _host.LoadScene("SplashScene");
        var op = SceneManager.LoadSceneAsync("NoScene");
        _host.Step();
        // A failed load still counts as done, so code waiting for it goes on; failed is what tells
        // the two outcomes apart.
        Assert.True(op.isDone);
        Assert.True(op.failed);
        Assert.Equal("SplashScene", SceneManager.GetActiveScene().name);
        Assert.Contains(_host.Logs, l => l.Message.Contains("NoScene"));
    }

    [Fact]
    public void A_fresh_host_starts_with_nothing_from_the_previous_one()
    {
        _host.LoadScene("HomeScene");
        // The static entry points follow the newest host, although the first one is still open
        // with its Canvas. The using declaration closes this one at the end of the test, before
        // Dispose closes the first.
        using var other = new HeadlessHost();
        Assert.Null(SceneObject.Find("Canvas"));
        Assert.Same(other.Engine, Engine.Current);
        Assert.Equal(0, Time.frameCount);
    }
}
