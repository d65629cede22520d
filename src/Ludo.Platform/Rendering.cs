namespace Ludo.Platform;

/// <summary>
/// The step of a frame. Every host runs them in this order (see <see cref="Engine.RunFrame"/>).
/// </summary>
public enum FramePhase
{
    /// <summary>Scene loads asked for in the previous frame, then input systems (pointer, keys).</summary>
    Input,
    /// <summary>Zero or more fixed-rate steps of <see cref="Time.fixedDeltaTime"/>.</summary>
    FixedUpdate,
    /// <summary>Start of newly enabled components, then Update.</summary>
    Update,
    /// <summary>Delayed destroys, delayed and repeating calls, then routines.</summary>
    Routines,
    LateUpdate,
    /// <summary>The engine's <see cref="MainThreadQueue"/>.</summary>
    Dispatcher,
    Tweens,
    Layout,
    /// <summary>The renderer, then draw systems.</summary>
    Draw,
    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrame,
}

/// <summary>Draws a frame. A host installs its renderer on the engine; the headless host has none.</summary>
public interface IRenderer
{
    /// <summary>Starts the frame: clears the target and draws the background.</summary>
    void BeginFrame(Engine engine);

    /// <summary>Draws the live scene graph.</summary>
    void DrawScene(Engine engine);

    /// <summary>Finishes and presents the frame.</summary>
    void EndFrame(Engine engine);
}

/// <summary>A renderer that can write a drawn frame to a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>Writes the next frame, as drawn, to <paramref name="path"/>.</summary>
    void CaptureNextFrame(string path);

    /// <summary>Where the last capture went (null before any).</summary>
    string? LastScreenshot { get; }

    /// <summary>Whether the last capture was written.</summary>
    bool LastScreenshotWritten { get; }
}
