namespace Ludo.Platform.Tests.Support;

/// <summary>A test that opens a real window: skipped, with the reason, when no display is named.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Ludo.Platform.Raylib.RaylibHost.HasDisplay)
            Skip = "Needs a graphical display (DISPLAY or WAYLAND_DISPLAY); CI runs it under xvfb-run.";
    }
}
