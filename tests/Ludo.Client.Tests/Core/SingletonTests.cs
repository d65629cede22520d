/*
 * Pins down the life of a Singleton component: created on first use, kept across scene loads, and
 * not created again once it was destroyed or the application quit. The instance belongs to the
 * current engine, so each test works on the engine of its own HeadlessHost, and creating another
 * host switches which engine the accessor answers for. SampleManager is the subject, and the three
 * registered scenes supply roots with and without one.
 */
using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

public sealed class SampleManager : Singleton<SampleManager>
{
    public int awakeCount;

    protected override void Awake()
    {
        // Counted before the base call, so that an Awake is noted even if the base then rejects
        // the component as a duplicate.
        awakeCount++;
        base.Awake();
    }
}

public sealed class SingletonTests : IDisposable
{
    readonly HeadlessHost host = new();

    public SingletonTests()
    {
        host.Register("SceneA", () => new SceneObject("a_root"));
        host.Register("SceneB", () => new SceneObject("b_root"));
        host.Register("WithManager", () => new SceneObject("holder").With<SampleManager>());
        host.LoadScene("SceneA");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looks at the roots of the current engine only, and skips destroyed ones that are still
    /// listed.
    /// </summary>
    static int ObjectsNamed(string name) => Engine.Current!.Roots.Count(r => r.name == name && !r.IsDestroyed);

    [Fact]
    public void First_use_creates_one_instance_on_an_object_named_after_the_type_that_survives_scene_loads()
    {
        var first = SampleManager.Instance;

        Assert.NotNull(first);
        Assert.Equal("SampleManager", first!.gameObject.name);
        Assert.Same(first, SampleManager.Instance);

        host.LoadScene("SceneB");
        host.Step();

        Assert.False(first.IsDestroyed);
        Assert.Same(first, SampleManager.Instance);
        Assert.Equal(1, ObjectsNamed("SampleManager"));
    }

    [Fact]
    public void A_duplicate_destroys_its_own_object_and_leaves_the_instance_reachable()
    {
        // The live instance has to exist before the scene brings its own, or the scene's copy
        // would become the instance.
        var live = SampleManager.Instance!;

        host.LoadScene("WithManager");
        host.Step();

        Assert.Null(SceneObject.Find("holder"));
        Assert.False(live.IsDestroyed);
        Assert.Same(live, SampleManager.Instance);

        // Loading the scene again makes another duplicate: still the same instance.
        host.LoadScene("WithManager");
        host.Step();
        Assert.Same(live, SampleManager.Instance);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_manager_placed_in_a_scene_is_the_instance_when_none_exists()
    {
        host.LoadScene("WithManager");
        host.Step();

        var placed = SceneObject.Find("holder")!.GetComponent<SampleManager>();
        Assert.NotNull(placed);
        Assert.Same(placed, SampleManager.Instance);
        // The accessor's own object would carry the type's name, so a count of zero shows that it
        // adopted the placed component.
        Assert.Equal(0, ObjectsNamed("SampleManager"));
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_accessor_returns_nothing_and_creates_nothing()
    {
        var live = SampleManager.Instance!;
        EngineObject.Destroy(live.gameObject);

        Assert.Null(SampleManager.Instance);
        // Asked twice on purpose: the first empty answer must not reset the state so that the next
        // call creates an instance.
        Assert.Null(SampleManager.Instance);
        Assert.Equal(0, ObjectsNamed("SampleManager"));
    }

    [Fact]
    public void Once_the_application_quits_the_accessor_returns_nothing_and_creates_nothing()
    {
        _ = SampleManager.Instance;
        SampleManager? askedDuringShutdown = null;
        var watcher = SceneObject.Create("watcher").AddComponent<DisableWatcher>();
        // Asks from inside OnDisable, while the quit is taking the objects down; an instance
        // created at that moment would outlive the shutdown and show up among the roots below.
        watcher.onDisable = () => askedDuringShutdown = SampleManager.Instance;

        host.Quit();

        Assert.Null(askedDuringShutdown);
        Assert.Null(SampleManager.Instance);
        Assert.DoesNotContain(Engine.Current!.Roots, r => !r.IsDestroyed);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_new_engine_starts_with_no_instance()
    {
        var old = SampleManager.Instance!;
        host.Quit();
        Assert.Null(SampleManager.Instance);

        // The new host's engine becomes the current one, so the quit state of the old engine no
        // longer applies to the accessor.
        using var next = new HeadlessHost();
        var fresh = SampleManager.Instance;

        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.Equal(1, fresh!.awakeCount);
    }

    [Fact]
    public void Two_engines_side_by_side_each_have_their_own_instance()
    {
        var mine = SampleManager.Instance!;
        using var other = new HeadlessHost();
        var theirs = SampleManager.Instance!;
        // Destroys only the second engine's instance; the empty answer that follows must stay with
        // that engine.
        EngineObject.Destroy(theirs.gameObject);
        Assert.Null(SampleManager.Instance);

        // The second host made its engine current when it was created, so the first has to be made
        // current again before its instance can be asked for.
        host.Engine.MakeCurrent();

        Assert.NotSame(mine, theirs);
        Assert.Same(mine, SampleManager.Instance);
    }

    public sealed class DisableWatcher : Component
    {
        public Action? onDisable;

        protected override void OnDisable() => onDisable?.Invoke();
    }
}
