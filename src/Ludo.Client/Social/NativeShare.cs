using System.Collections;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Platform;
using Ludo.Platform.Device;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Social;

/// <summary>
/// Shares a picture of the screen: the frame is written as a PNG to the game's data folder under a
/// fixed name. A phone hands the file to its share sheet; the desktop has none, so the player is told
/// where the picture was saved.
/// </summary>
public class NativeShare : Component
{
    /// <summary>The file provider a phone build hands the picture through.</summary>
    public const string authority = "com.velorix.app.fileprovider";

    public const string ScreenshotName = "screenshot.png";

    public const string SavedTag = "SCREENSHOT_SAVED";
    public const string FailedTag = "SCREENSHOT_FAILED";

    /// <summary>Where the last picture went; null before one was written.</summary>
    public string? LastPicture { get; private set; }

    bool _busy;

    /// <summary>The share button: waits for the frame to be drawn, then saves and shares its picture.</summary>
    public void Share()
    {
        if (_busy) return;
        _busy = true;
        StartCoroutine(Capture());
    }

    // Switching the view off stops the capture half-way; the button must work again afterwards.
    protected override void OnDisable()
    {
        _busy = false;
        base.OnDisable();
    }

    string Folder => this.Service<DataFolder>()?.Path ?? AppPaths.PersistentDataPath;

    IEnumerator Capture()
    {
        yield return new WaitForEndOfFrame();
        var capture = Engine.Current?.Renderer as IScreenCapture;
        string path = Path.Combine(Folder, ScreenshotName);
        if (capture is not null)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The old screenshot couldn't be removed: {e.Message}");
                capture = null;
            }
        }
        if (capture is not null)
        {
            capture.CaptureNextFrame(path);
            // The renderer writes the frame as it presents it: the next frame's end.
            yield return null;
            yield return new WaitForEndOfFrame();
        }
        _busy = false;
        bool written = capture is not null && capture.LastScreenshot == path && capture.LastScreenshotWritten && File.Exists(path);
        if (written) LastPicture = path;
        this.Service<ModalManager>()?.OpenFloatMessage(written ? SavedTag : FailedTag);
    }
}
