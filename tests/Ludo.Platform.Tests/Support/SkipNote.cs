using Xunit.Abstractions;
using Xunit.Sdk;

namespace Ludo.Platform.Tests.Support;

/// <summary>
/// Says once in the test run's output why tests skip here ("window tests skip: needs a graphical
/// display ..."), whatever number of them skip for that reason; each skipped test is then listed once
/// by the runner, without its reason.
/// </summary>
static class SkipNote
{
    static readonly HashSet<string> Said = [];

    public static void Tell(IMessageSink sink, IAttributeInfo attribute)
    {
        if (attribute.GetNamedArgument<string>(nameof(FactAttribute.Skip)) is not { Length: > 0 } reason) return;
        lock (Said)
            if (!Said.Add(reason)) return;
        sink.OnMessage(new DiagnosticMessage("tests skip here: " + reason));
    }
}

/// <summary>Finds the tests of a skipping fact attribute and tells once why they skip.</summary>
public sealed class SkipNoteFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        SkipNote.Tell(DiagnosticMessageSink, factAttribute);
        return base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}

/// <summary>Finds the cases of a skipping theory attribute and tells once why they skip.</summary>
public sealed class SkipNoteTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
    {
        SkipNote.Tell(DiagnosticMessageSink, theoryAttribute);
        return base.Discover(discoveryOptions, testMethod, theoryAttribute);
    }
}
