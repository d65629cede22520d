namespace Ludo.Client.Core;

/// <summary>
/// The client's logging shim. It carries the names of the platform's logging calls so that all
/// diagnostic output of the client goes through one place; every call returns at once and writes
/// nothing. Nothing may depend on a message being written anywhere.
/// </summary>
public static class Debug
{
    public static void Log(object? message) { }

    public static void Log(object? message, object? context) { }

    public static void LogError(object? message, object? context = null) { }

    public static void LogWarning(object? message, object? context = null) { }

    public static void LogFormat(string format, params object?[] args) { }

    public static void LogWarningFormat(string format, params object?[] args) { }

    public static void LogException(Exception exception, object? context = null) { }

    public static void Assert(bool condition, object? message = null) { }
}
