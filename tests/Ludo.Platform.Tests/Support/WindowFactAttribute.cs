using Ludo.Platform.Raylib;
using Xunit.Sdk;

namespace Ludo.Platform.Tests.Support;

/// <summary>A test that opens a real window: skipped, with the reason, when no usable display is there.</summary>
[XunitTestCaseDiscoverer("Ludo.Platform.Tests.Support.SkipNoteFactDiscoverer", "Ludo.Platform.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = SkipReason();

    /// <summary>Why a window test can't run here, or null.</summary>
    internal static string? SkipReason() =>
        DisplayProbe.Check() is { } reason ? "Needs a graphical display (CI runs it under xvfb-run): " + reason : null;
}
