namespace Ludo.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Every message reaches the current engine's <see cref="Engine.Logged"/> event, then
/// <see cref="Sink"/> if one is set; otherwise, unless the current engine turned
/// <see cref="Engine.EchoLogs"/> off, warnings and errors are written to standard error and plain
/// messages to standard output when <see cref="Verbose"/> is set. Safe from any thread.
/// </summary>
public static class Debug
{
    static readonly Lock Gate = new();
    static Action<LogLevel, string>? s_sink;

    /// <summary>Replaces the default console output; null restores it.</summary>
    public static Action<LogLevel, string>? Sink
    {
        get { lock (Gate) return s_sink; }
        set { lock (Gate) s_sink = value; }
    }

    public static bool Verbose { get; set; }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    static readonly HashSet<string> s_kindsShown = [];

    /// <summary>
    /// A warning of a kind that may come many times (each missing resource, each failed download):
    /// the first of its kind is written to the console, with a note that the others are not; every
    /// one still reaches <see cref="Engine.Logged"/> and the <see cref="Sink"/>.
    /// </summary>
    public static void LogWarningOnce(string kind, string message)
    {
        bool first;
        lock (Gate) first = s_kindsShown.Add(kind);
        Write(LogLevel.Warning, first ? message + $" (further {kind} warnings are not shown)" : message, echo: first);
    }

    static void Write(LogLevel level, string text, bool echo = true) => Write(Engine.Current, level, text, echo);

    /// <summary>Writes to <paramref name="engine"/>'s log (an engine reporting its own errors, whichever is current).</summary>
    internal static void Write(Engine? engine, LogLevel level, string text, bool echo = true)
    {
        engine?.RaiseLogged(level, text);
        var sink = Sink;
        if (sink != null)
        {
            sink(level, text);
            return;
        }
        if (!echo || engine is { EchoLogs: false }) return;
        if (level == LogLevel.Info && !Verbose) return;
        var line = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}
