/*
 * Starts this program again with one extra argument and judges from the child's exit whether a
 * window can open. Null means go ahead, also when no child could be started; a text is the reason
 * not to.
 */
using System.Diagnostics;

namespace Ludo.App;

/// <summary>Opens a hidden window in a child process first, so a window library that fails hard cannot take the game down.</summary>
internal static class WindowProbe
{
    public const string Argument = "--probe-window";
    const int TimeoutMs = 30_000;

    public static string? InChildProcess()
    {
        var start = ChildStart();
        if (start == null) return null; // cannot tell how to start ourselves; open directly
        try
        {
            using var child = Process.Start(start);
            if (child == null) return null;
            // Both pipes are drained without waiting: a child that filled one would block and look
            // like a timeout.
            child.StandardOutput.ReadToEndAsync();
            child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(TimeoutMs))
            {
                // The child may exit between the timeout and the kill, which then throws; the
                // answer stays the same.
                try { child.Kill(); }
                catch (InvalidOperationException) { }
                return "The window didn't open in time on this display.";
            }
            return child.ExitCode == 0 ? null : "The window couldn't be opened on this display (no usable graphics).";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    static ProcessStartInfo? ChildStart()
    {
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return null;
        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Under the dotnet host the process path is the host itself, so the assembly must come
        // first among the arguments.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var dll = typeof(WindowProbe).Assembly.Location;
            if (string.IsNullOrEmpty(dll)) return null;
            info.ArgumentList.Add(dll);
        }
        info.ArgumentList.Add(Argument);
        return info;
    }
}
