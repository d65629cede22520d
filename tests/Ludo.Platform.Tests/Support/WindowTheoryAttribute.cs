using Xunit.Sdk;

namespace Ludo.Platform.Tests.Support;

/// <summary>A table of cases that open a real window: skipped, with the reason, when no usable display is there.</summary>
[XunitTestCaseDiscoverer("Ludo.Platform.Tests.Support.SkipNoteTheoryDiscoverer", "Ludo.Platform.Tests")]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.SkipReason();
}
