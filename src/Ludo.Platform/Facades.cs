namespace Ludo.Platform;

/// <summary>The running engine's clock. Without a running engine the getters answer 0 (and time scale 1).</summary>
public static class Time
{
    static Clock? C => Engine.Current?.Clock;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => C is { } c ? (c.InFixedStep ? c.FixedDeltaTime : c.DeltaTime) : 0f;
    public static float unscaledDeltaTime => C?.UnscaledDeltaTime ?? 0f;
    public static float smoothDeltaTime => C?.SmoothDeltaTime ?? 0f;

    /// <summary>Scaled seconds since start (the fixed time inside FixedUpdate).</summary>
    public static float time => C is { } c ? (float)(c.InFixedStep ? c.FixedTime : c.Time) : 0f;
    public static double timeAsDouble => C is { } c ? (c.InFixedStep ? c.FixedTime : c.Time) : 0d;
    public static float unscaledTime => (float)(C?.UnscaledTime ?? 0d);
    public static float realtimeSinceStartup => (float)(C?.Realtime ?? 0d);
    public static float fixedTime => (float)(C?.FixedTime ?? 0d);
    public static int frameCount => (int)(C?.FrameCount ?? 0);

    public static float fixedDeltaTime
    {
        get => C?.FixedDeltaTime ?? 0.02f;
        set => Engine.Require().Clock.FixedDeltaTime = value;
    }

    public static float timeScale
    {
        get => C?.TimeScale ?? 1f;
        set => Engine.Require().Clock.TimeScale = value;
    }

    public static float maximumDeltaTime
    {
        get => C?.MaximumDeltaTime ?? 1f / 3f;
        set => Engine.Require().Clock.MaximumDeltaTime = value;
    }
}

/// <summary>The running engine's scenes.</summary>
public static class SceneManager
{
    public static void Register(string name, Func<SceneObject> build) => Engine.Require().Scenes.Register(name, build);
    public static void Register(string name, Func<IEnumerable<SceneObject>> build) => Engine.Require().Scenes.Register(name, build);

    /// <summary>Replaces the current scene with the named one at the start of the next frame.</summary>
    public static void LoadScene(string name) => Engine.Require().Scenes.Load(name);

    public static AsyncOperation LoadSceneAsync(string name) => Engine.Require().Scenes.LoadAsync(name);

    public static Scene GetActiveScene() => Engine.Require().Scenes.ActiveScene;

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => Engine.Require().Scenes.ActiveSceneChanged += value;
        remove { if (Engine.Current is { } e) e.Scenes.ActiveSceneChanged -= value; }
    }

    public static event Action<Scene>? sceneLoaded
    {
        add => Engine.Require().Scenes.SceneLoaded += value;
        remove { if (Engine.Current is { } e) e.Scenes.SceneLoaded -= value; }
    }
}

/// <summary>The running application.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims at.</summary>
    public static int targetFrameRate
    {
        get => Engine.Current?.TargetFrameRate ?? -1;
        set { if (Engine.Current is { } e) e.TargetFrameRate = value; }
    }

    public static bool isPlaying => Engine.Current is { IsShutDown: false };
    public static bool isFocused => Engine.Current?.HasFocus ?? false;

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void Quit() => Engine.Current?.RequestQuit();

    public static event Action? quitting
    {
        add => Engine.Require().Quitting += value;
        remove { if (Engine.Current is { } e) e.Quitting -= value; }
    }

    public static event Action<bool>? focusChanged
    {
        add => Engine.Require().FocusChanged += value;
        remove { if (Engine.Current is { } e) e.FocusChanged -= value; }
    }
}

/// <summary>The window (or the headless host's pretend screen) in pixels.</summary>
public static class Screen
{
    public static int width => (int)(Engine.Current?.ScreenSize.X ?? 0);
    public static int height => (int)(Engine.Current?.ScreenSize.Y ?? 0);
}
