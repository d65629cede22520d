using Ludo.Platform.Services;

namespace Ludo.Platform.Raylib;

/// <summary>The window's clipboard for the desktop share stand-in.</summary>
public static class Clipboard
{
    /// <summary>Copies text to the clipboard; only with the window open, on the main thread.</summary>
    public static bool SetText(string text)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        Raylib_cs.Raylib.SetClipboardText(text ?? "");
        return true;
    }

    /// <summary>Lets the desktop share stand-in copy to this window's clipboard.</summary>
    public static void UseForSharing()
    {
        if (PlatformServices.Share is DesktopShare share) share.Clipboard = SetText;
    }
}
