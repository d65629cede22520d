using System.Numerics;

namespace Ludo.Platform;

/// <summary>
/// Runs the engine on a manual clock, with no window and no sound: tests and <c>--headless</c>.
/// Creating one makes its engine current; disposing it shuts the engine down and releases it.
/// <code>
/// using var host = new HeadlessHost();
/// host.Engine.Scenes.Register("HomeScene", HomeSceneLayout.Build);
/// host.LoadScene("HomeScene");
/// host.Step();                                   // one frame of 1/60 s
/// Assert.True(host.RunUntil(() => SceneObject.Find("Canvas/ui_layer") != null, timeout: 5));
/// </code>
/// Exceptions thrown by components, routines and queued work are collected in <see cref="Errors"/>,
/// and log messages in <see cref="Logs"/>; they reach the console only with <c>echoLogs</c>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    readonly List<Exception> _errors = [];
    readonly List<(LogLevel Level, string Message)> _logs = [];
    readonly Lock _errorGate = new();

    public HeadlessHost() : this(new Vector2(450, 823)) { }

    public HeadlessHost(Vector2 screenSize, bool echoLogs = false)
    {
        Engine = new Engine { ScreenSize = screenSize, EchoLogs = echoLogs };
        Engine.ErrorRaised += e =>
        {
            lock (_errorGate) _errors.Add(e);
        };
        Engine.Logged += (level, message) =>
        {
            lock (_errorGate) _logs.Add((level, message));
        };
        Engine.MakeCurrent();
    }

    /// <summary>The log messages written while this host's engine was current.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Logs
    {
        get { lock (_errorGate) return _logs.ToArray(); }
    }

    public Engine Engine { get; }

    public IReadOnlyList<Exception> Errors
    {
        get { lock (_errorGate) return _errors.ToArray(); }
    }

    /// <summary>Frames run so far.</summary>
    public long FrameCount => Engine.Clock.FrameCount;

    /// <summary>True once the game quit (asked by <see cref="Application.Quit"/> or <see cref="Quit"/>).</summary>
    public bool HasQuit => Engine.IsShutDown;

    public HeadlessHost Register(string sceneName, Func<SceneObject> build)
    {
        Engine.Scenes.Register(sceneName, build);
        return this;
    }

    public HeadlessHost Register(string sceneName, Func<IEnumerable<SceneObject>> build)
    {
        Engine.Scenes.Register(sceneName, build);
        return this;
    }

    /// <summary>Loads and activates a scene now, without running a frame.</summary>
    public void LoadScene(string sceneName) => Engine.Scenes.LoadNow(sceneName);

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void Step(float seconds = DefaultStep)
    {
        if (Engine.IsShutDown) return;
        Engine.MakeCurrent();
        Engine.RunFrame(seconds);
        if (Engine.QuitRequested) Engine.Shutdown();
    }

    public void RunFrames(int frames, float step = DefaultStep)
    {
        for (var i = 0; i < frames && !Engine.IsShutDown; i++) Step(step);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(float seconds, float step = DefaultStep)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        var end = Engine.Clock.Realtime + seconds - Clock.Epsilon;
        while (Engine.Clock.Realtime < end && !Engine.IsShutDown) Step(step);
    }

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame) or <paramref name="timeout"/>
    /// seconds of clock time have passed. Returns whether the condition held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeout = 10f, float step = DefaultStep)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        var end = Engine.Clock.Realtime + timeout;
        while (true)
        {
            if (condition()) return true;
            if (Engine.IsShutDown || Engine.Clock.Realtime >= end) return false;
            Step(step);
        }
    }

    /// <summary>Focus lost: OnApplicationFocus(false), then OnApplicationPause(true).</summary>
    public void Pause() => Engine.SetFocus(false);

    /// <summary>Focus back: OnApplicationFocus(true), then OnApplicationPause(false).</summary>
    public void Resume() => Engine.SetFocus(true);

    public void Quit() => Engine.Shutdown();

    public void Dispose()
    {
        Engine.Shutdown();
        Engine.ReleaseCurrent();
    }
}
