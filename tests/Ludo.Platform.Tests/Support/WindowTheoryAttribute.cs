using Ludo.Platform.Raylib;

namespace Ludo.Platform.Tests.Support;

/// <summary>A table of cases that open a real window: skipped, with the reason, when no usable display is there.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayProbe.Check() is { } reason)
            Skip = "Needs a graphical display (CI runs it under xvfb-run): " + reason;
    }
}
