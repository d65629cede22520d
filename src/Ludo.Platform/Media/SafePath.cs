namespace Ludo.Platform.Media;

/// <summary>
/// Checks names that come from outside (the server, other players, files) before they become paths:
/// each segment is made of letters, digits, '_' and '-' only, and the resulting path stays inside its
/// base folder.
/// </summary>
public static class SafePath
{
    /// <summary>One segment: not empty, only [A-Za-z0-9_-], at most 128 characters.</summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && IsSegment(name);

    // Checked by hand rather than by a pattern: every asset path passes here, many before the first frame.
    static bool IsSegment(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return false;
        foreach (var c in text)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    /// <summary>A segment, then at most one extension of letters and digits (".png").</summary>
    static bool IsFileSegment(ReadOnlySpan<char> text)
    {
        var dot = text.IndexOf('.');
        if (dot < 0) return IsSegment(text);
        var extension = text[(dot + 1)..];
        return IsSegment(text[..dot]) && !extension.IsEmpty && !extension.ContainsAnyExcept(AsciiLettersAndDigits);
    }

    static readonly System.Buffers.SearchValues<char> AsciiLettersAndDigits =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789");

    /// <summary>
    /// A relative path of safe segments joined by '/'. With <paramref name="allowExtension"/> the last
    /// segment may end in one extension (".png").
    /// </summary>
    public static bool IsSafeRelativePath(string? path, bool allowExtension = false)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 512) return false;
        var parts = path.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            var ok = last && allowExtension ? IsFileSegment(parts[i]) && parts[i].Length <= 128 : IsSafeName(parts[i]);
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Joins a checked relative path to <paramref name="baseFolder"/>; false when the path is unsafe or would leave the folder.</summary>
    public static bool TryCombine(string baseFolder, string? relative, out string fullPath, bool allowExtension = false)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(baseFolder) || !IsSafeRelativePath(relative, allowExtension)) return false;
        var root = Path.GetFullPath(baseFolder);
        var full = Path.GetFullPath(Path.Combine(root, relative!.Replace('/', Path.DirectorySeparatorChar)));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return false;
        fullPath = full;
        return true;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="baseFolder"/> or lies inside it (after resolving "..").</summary>
    public static bool IsInside(string baseFolder, string path)
    {
        var root = Path.GetFullPath(baseFolder).TrimEnd(Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(path);
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
