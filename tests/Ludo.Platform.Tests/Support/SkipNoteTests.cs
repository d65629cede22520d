using Xunit.Abstractions;
using Xunit.Sdk;

namespace Ludo.Platform.Tests.Support;

/// <summary>Why tests skip is said once in a run, however many skip for it; tests that run say nothing.</summary>
public class SkipNoteTests
{
    /// <summary>Stands for a test attribute: its Skip is read as a test attribute's.</summary>
    [AttributeUsage(AttributeTargets.Method)]
    sealed class MarkAttribute : Attribute
    {
        public string? Skip { get; set; }
    }

    sealed class Marked
    {
        [Mark(Skip = "no display in this note's test")]
        public void Skipped() { }

        [Mark(Skip = "no display in this note's test")]
        public void AlsoSkipped() { }

        [Mark]
        public void Runs() { }
    }

    sealed class Sink : LongLivedMarshalByRefObject, IMessageSink
    {
        public readonly List<string> Said = [];

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is IDiagnosticMessage d) Said.Add(d.Message);
            return true;
        }
    }

    static IAttributeInfo FactOf(string method) => Reflector.Wrap(typeof(Marked).GetMethod(method)!.CustomAttributes.Single());

    [Fact]
    public void The_reason_is_said_once_for_every_test_that_skips_for_it()
    {
        var sink = new Sink();
        foreach (var method in new[] { nameof(Marked.Runs), nameof(Marked.Skipped), nameof(Marked.AlsoSkipped), nameof(Marked.Skipped) })
            SkipNote.Tell(sink, FactOf(method));
        Assert.Equal(["tests skip here: no display in this note's test"], sink.Said);
    }
}
