/*
 * Checks the service map and the lookups built on it: first a bare ServiceMap, then components
 * inside a HeadlessHost, then platform classes that read a host's services. Services are keyed by
 * the type given to Register, and each is either a ready instance or a factory. A component's
 * Resolve looks at services provided on the scene objects above it before those of the engine, and
 * keeps what it finds. Tests with components create the host first, since their scene objects and
 * engine services belong to it.
 */
using Ludo.Platform.Device;
using Ludo.Platform.Media;

namespace Ludo.Platform.Tests;

public class ServiceMapTests
{
    interface IGreeter { string Greet(); }

    sealed class Greeter(string word) : IGreeter
    {
        public string Greet() => word;
    }

    sealed class Owned : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    sealed class Asker : Component
    {
        /// <summary>
        /// Calls Resolve on each read and stores nothing here, so any remembering the tests observe
        /// happens in Component.
        /// </summary>
        public IGreeter? Greeter => Resolve<IGreeter>();
    }

    [Fact]
    public void A_factory_is_built_once_on_first_use_and_a_later_registration_replaces_it()
    {
        var map = new ServiceMap();
        int built = 0;
        Assert.Null(map.Get<IGreeter>());
        // The counter shows when the factory runs: still 0 after Register and Contains, then 1
        // after Require and Get together, because the first result is kept.
        map.Register<IGreeter>(_ => { built++; return new Greeter("factory"); });
        Assert.True(map.Contains<IGreeter>());
        Assert.Equal(0, built);

        var first = map.Require<IGreeter>();
        Assert.Same(first, map.Get<IGreeter>());
        Assert.Equal(1, built);

        // TryRegister gives way to an existing entry and returns false, while Register replaces
        // even a service that is already built.
        Assert.False(map.TryRegister<IGreeter>(_ => new Greeter("ignored")));
        map.Register<IGreeter>(new Greeter("instance"));
        Assert.Equal("instance", map.Require<IGreeter>().Greet());
        Assert.Same(map.Require<IGreeter>(), map.GetOrAdd<IGreeter>(() => new Greeter("not used")));

        Assert.True(map.Remove<IGreeter>());
        var error = Assert.Throws<InvalidOperationException>(() => map.Require<IGreeter>());
        Assert.Contains("IGreeter", error.Message);
    }

    [Fact]
    public void A_factory_that_needs_its_own_service_fails_clearly_instead_of_looping()
    {
        var map = new ServiceMap();
        // The factory asks the map for the very service being built. The map has to notice and
        // throw, or the two would call each other until the stack ran out.
        map.Register<IGreeter>(s => s.Require<IGreeter>());
        var error = Assert.Throws<InvalidOperationException>(() => map.Get<IGreeter>());
        Assert.Contains("itself", error.Message);
        // Not stuck: a new registration serves.
        map.Register<IGreeter>(new Greeter("fixed"));
        Assert.Equal("fixed", map.Require<IGreeter>().Greet());
    }

    [Fact]
    public void Services_built_by_the_map_are_disposed_at_shutdown_and_given_ones_are_not()
    {
        var given = new Owned();
        Owned? built;
        using (var host = new HeadlessHost())
        {
            // Type inference files this object under Owned and the factory below goes under
            // IDisposable, so neither entry replaces the other. The map made only the second
            // object, so only that one is its to dispose.
            host.Engine.Services.Register(given);
            host.Engine.Services.Register<IDisposable>(_ => new Owned());
            built = (Owned)host.Engine.Services.Require<IDisposable>();
        }
        Assert.True(built.Disposed);
        Assert.False(given.Disposed);
    }

    [Fact]
    public void A_component_takes_the_nearest_provided_service_before_the_engines()
    {
        using var host = new HeadlessHost();
        host.Engine.Services.Register<IGreeter>(new Greeter("engine"));
        var inner = new Asker();
        var outer = new Asker();
        var plain = new Asker();
        // Going up from each asker, inner meets "panel" before "screen", outer sits directly on
        // "screen", and plain has no provider above it and falls back to the engine.
        SceneObject.Spawn(new SceneObject("top")
        {
            new SceneObject("screen")
            {
                outer,
                new SceneObject("panel") { new SceneObject("button") { inner } }.Provide<IGreeter>(new Greeter("panel")),
            }.Provide<IGreeter>(new Greeter("screen")),
            new SceneObject("other") { plain },
        });

        Assert.Equal("panel", inner.Greeter!.Greet());
        Assert.Equal("screen", outer.Greeter!.Greet());
        Assert.Equal("engine", plain.Greeter!.Greet());
    }

    [Fact]
    public void A_component_keeps_what_it_resolved_and_asks_again_for_what_was_missing()
    {
        using var host = new HeadlessHost();
        var asker = SceneObject.Create("o").AddComponent<Asker>();
        // A miss is not remembered, so the same component finds "first" once it is registered. A
        // hit is remembered, so registering "second" changes nothing for this asker, while a new
        // component sees it.
        Assert.Null(asker.Greeter);

        host.Engine.Services.Register<IGreeter>(new Greeter("first"));
        Assert.Equal("first", asker.Greeter!.Greet());
        host.Engine.Services.Register<IGreeter>(new Greeter("second"));
        Assert.Equal("first", asker.Greeter!.Greet());
        Assert.Equal("second", SceneObject.Create("p").AddComponent<Asker>().Greeter!.Greet());
    }

    sealed class Manager : Component { }

    sealed class ManagerAsker : Component
    {
        public Manager? Manager => Resolve<Manager>();
    }

    [Fact]
    public void A_destroyed_service_component_is_looked_up_again()
    {
        using var host = new HeadlessHost();
        var first = SceneObject.Create("m1").AddComponent<Manager>();
        host.Engine.Services.Register(first);
        var asker = SceneObject.Create("a").AddComponent<ManagerAsker>();
        Assert.Same(first, asker.Manager);

        // No frame runs between this call and the next lookup, so the remembered Manager must
        // already count as gone when the property is read.
        EngineObject.Destroy(first.gameObject);
        var second = SceneObject.Create("m2").AddComponent<Manager>();
        host.Engine.Services.Register(second);
        Assert.Same(second, asker.Manager);
    }

    [Fact]
    public async Task Hosts_side_by_side_have_their_own_services()
    {
        // Each host lives in a task of its own and several may run at once. WhenAll returns
        // results in task order, not in order of completion, so the expected list is fixed.
        var seen = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() =>
        {
            using var host = new HeadlessHost();
            host.Engine.Services.Register<IGreeter>(new Greeter("host" + i));
            var asker = SceneObject.Create("o").AddComponent<Asker>();
            host.Step();
            return asker.Greeter!.Greet();
        })));
        Assert.Equal(["host0", "host1", "host2", "host3"], seen);
    }

    [Fact]
    public void An_engines_data_folder_network_probe_and_sound_backend_serve_that_game_alone()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ludo-services-" + Guid.NewGuid().ToString("N"));
        var speaker = new SilentAudioBackend();
        string before;
        using (var host = new HeadlessHost())
        {
            // Read inside the host but before DataFolder is registered: this is the path that must
            // be back once the host is disposed.
            before = AppPaths.PersistentDataPath;
            host.Engine.Services.Register(new DataFolder(folder));
            host.Engine.Services.Register(new NetworkProbe(() => false));
            // The type argument matters: inference would file the speaker under SilentAudioBackend
            // instead of the interface.
            host.Engine.Services.Register<IAudioBackend>(speaker);

            Assert.Equal(Path.GetFullPath(folder), AppPaths.PersistentDataPath);
            Assert.Equal(NetworkReachability.NotReachable, AppInfo.internetReachability);
            Audio.PlayOneShot("Sound/click");
            Assert.Equal(["Sound/click"], speaker.PlayedNames);
        }
        Assert.Equal(before, AppPaths.PersistentDataPath);
        Assert.NotSame(speaker, Audio.Backend);
    }
}
