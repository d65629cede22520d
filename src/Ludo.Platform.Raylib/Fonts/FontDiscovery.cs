using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// Finds a font file for a character the fixed font list lacks (Chinese, Japanese, Korean, Khmer…)
/// by asking fontconfig (<c>fc-match ":charset=…"</c>), the way the desktop finds fallbacks. Asked at
/// most once per block of 128 characters, so a text of many such characters costs one look-up until
/// a font that has them is added; where fontconfig is not installed it stops asking.
/// </summary>
public sealed class FontDiscovery
{
    readonly Func<string, string?> _match;
    readonly HashSet<int> _askedBlocks = [];
    bool _unavailable;

    /// <param name="match">Runs fontconfig's match for a pattern and returns what it printed, or null when it could not run (tests give their own).</param>
    public FontDiscovery(Func<string, string?>? match = null) => _match = match ?? FcMatch;

    /// <summary>A font file fontconfig picks for the character, or null (asked before for its block, none found, or no fontconfig).</summary>
    public string? FileFor(int codepoint)
    {
        if (_unavailable || codepoint < 0x80 || !_askedBlocks.Add(codepoint >> 7)) return null;
        var output = _match(":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture));
        if (output == null)
        {
            _unavailable = true;
            return null;
        }
        var path = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return path != null && Path.IsPathRooted(path) && File.Exists(path) ? path : null;
    }

    /// <summary>"fc-match --format=%{file} PATTERN"; null when it is not installed or does not answer in two seconds.</summary>
    static string? FcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--format=%{file}\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                try { process.Kill(); }
                catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 ? output.Result : "";
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
