using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using Ludo.TestRouter;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>
/// The whole client in a headless host as a fresh machine starts it: the app's own services, managers
/// and scenes, a new data folder, no sound device, and either no network (the reachability probe
/// answering "unreachable") or a router to sign in at. Everything else is the real thing; a test
/// drives it only with taps on object paths.
/// </summary>
sealed class ClientRoad : IDisposable
{
    public readonly TempFolder data;
    public readonly HeadlessHost host;
    readonly bool _ownsData;
    readonly bool _online;

    /// <summary>
    /// Real seconds a wait on a road with a router goes on once its game time is up: what it waits
    /// for may hang on a reply, which a loaded machine brings later than any number of fast frames.
    /// </summary>
    public const double NetworkGrace = 10;

    /// <summary>A start on a fresh machine, or (given a data folder) the next start on the same one.</summary>
    /// <param name="router">The router to reach; none: the machine has no network.</param>
    /// <param name="screen">The window's size in pixels; 450 × 823 when not given.</param>
    public ClientRoad(TempFolder? data = null, RouterSettings? router = null, Vector2? screen = null)
    {
        host = new HeadlessHost(screen ?? new Vector2(450, 823));
        _ownsData = data == null;
        _online = router is not null;
        this.data = data ?? new TempFolder();
        host.Engine.Services
            .Register(new DataFolder(this.data.Path))
            .Register(new NetworkProbe(() => router is not null))
            .Register<IAudioBackend>(new SilentAudioBackend());
        if (router is not null)
            host.Engine.Services.Register(router);
        ClientRoot.Start(host.Engine);
        ClientScenes.Register(host.Engine.Scenes);
    }

    /// <summary>A start on a machine whose network reaches <paramref name="router"/>, which beats on this host's clock too.</summary>
    public ClientRoad(LocalRouter router, TempFolder? data = null, Vector2? screen = null) : this(data, router.Settings, screen) =>
        router.BeatWith(host);

    /// <summary>From the loading screen's guest button to the lobby with the user's state; asserts that it got there.</summary>
    public void SignInAsGuest()
    {
        host.LoadScene(LoadingScene.SceneName);
        Tap(LoadingSceneLayout.GuestButtonPath);
        Assert.True(Pump(() => ActiveScene == Ludo.Client.Lobby.HomeScene.SceneName && Ludo.Client.Account.UserManager.Instance?.GetUser() is not null, 20),
            "the guest never reached the lobby: " + Screen());
    }

    /// <summary>Runs short frames while the network works, until the condition holds; false after the timeout (real seconds).</summary>
    public bool Pump(Func<bool> condition, double seconds = 10) => host.PumpUntil(condition, seconds, 0.02f);

    public string ActiveScene => host.Engine.Scenes.ActiveScene.name;

    public bool Shows(string path) => SceneObject.Find(path) is { activeInHierarchy: true } && host.IsShown(path);

    /// <summary>
    /// Runs frames of 1/60 s until the condition holds; false after <paramref name="timeout"/> seconds
    /// of game clock, and on a road with a router only once <see cref="NetworkGrace"/> real seconds more
    /// (frames paced by real time) have passed too.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeout = 10) =>
        host.RunUntil(condition, timeout) || (_online && host.PumpUntil(condition, NetworkGrace, HeadlessHost.DefaultStep));

    /// <summary>Runs until the object at the path shows; false after the timeout (seconds of game clock, see <see cref="RunUntil"/>).</summary>
    public bool WaitFor(string path, float timeout = 10) => RunUntil(() => Shows(path), timeout);

    /// <summary>Runs until the object at the path has stood still on the screen for a few frames (slides done).</summary>
    public bool WaitStill(string path, float timeout = 5)
    {
        Vector2? last = null;
        int still = 0;
        return RunUntil(() =>
        {
            if (!Shows(path)) { still = 0; last = null; return false; }
            var at = host.ScreenPointOf(path);
            still = last is { } l && Vector2.Distance(l, at) < 0.01f ? still + 1 : 0;
            last = at;
            return still >= 3;
        }, timeout);
    }

    /// <summary>Waits for the object to show and stand still, then taps it; asserts that the tap reached it.</summary>
    public void Tap(string path, float timeout = 10)
    {
        Assert.True(WaitFor(path, timeout), $"\"{path}\" never showed (scene \"{ActiveScene}\"): {Screen()}");
        Assert.True(WaitStill(path), $"\"{path}\" never stood still");
        var catcher = UiSystem.For(host.Engine).events.ObjectAt(host.ScreenPointOf(path))?.GetPath();
        Assert.True(host.Tap(path), $"the tap on \"{path}\" was caught by \"{catcher}\" drawn over it: {Screen()}");
    }

    /// <summary>The screen rectangle (origin bottom left) the object's rect covers.</summary>
    public (Vector2 min, Vector2 max) ScreenRect(string path) => host.ScreenRectOf(path);

    /// <summary>Every text shown now, for failure messages.</summary>
    public string Screen() => string.Join(" | ", host.ShownTexts().Select(t => t.text))
        + "; last warnings: " + string.Join(" / ", host.Logs.Where(l => l.Level != LogLevel.Info).TakeLast(5).Select(l => l.Message))
        + "; errors: " + string.Join(" / ", host.Errors.Take(3).Select(e => e.Message));

    public void Dispose()
    {
        host.Dispose();
        if (_ownsData)
            data.Dispose();
    }
}
