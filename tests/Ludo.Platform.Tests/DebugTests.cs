/*
 * Checks that a repeated LogWarningOnce is echoed to the console once while the host's Logs
 * records each call.
 */
using System.Numerics;

namespace Ludo.Platform.Tests;

public class DebugTests
{
    [Fact]
    public void A_warning_that_repeats_reaches_the_console_once_and_the_log_every_time()
    {
        using var host = new HeadlessHost(new Vector2(100, 100), echoLogs: true);
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            // A fresh kind on each run, so one already seen in this process cannot silence the
            // first warning.
            var kind = "test " + Guid.NewGuid().ToString("N");
            for (int i = 0; i < 3; i++)
                Debug.LogWarningOnce(kind, $"Download {i} failed.");
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is put back even when a call
            // throws.
            Console.SetError(before);
        }
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("warning: Download 0 failed.", line, StringComparison.Ordinal);
        Assert.Equal(3, host.Logs.Count(l => l.Level == LogLevel.Warning));
    }
}
