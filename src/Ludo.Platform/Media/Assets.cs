namespace Ludo.Platform.Media;

/// <summary>
/// The read-only resources shipped beside the program in its "assets" folder, by name:
/// "Config/levelling" is assets/Config/levelling.json (or .txt, or the bare name). Names are checked:
/// segments of [A-Za-z0-9_-] only, so no name reaches outside the folder. Texts are cached.
/// </summary>
public static class Assets
{
    public const string FolderVariable = "LUDO_ASSETS_DIR";

    static readonly Lock Gate = new();
    static readonly Dictionary<string, string?> TextCache = new(StringComparer.Ordinal);
    static string? s_root;

    /// <summary>The assets folder: <see cref="FolderVariable"/> when set, else "assets" beside the program.</summary>
    public static string Root
    {
        get
        {
            lock (Gate)
            {
                if (s_root != null) return s_root;
                var env = Environment.GetEnvironmentVariable(FolderVariable);
                return s_root = !string.IsNullOrEmpty(env) ? Path.GetFullPath(env) : Path.Combine(AppContext.BaseDirectory, "assets");
            }
        }
        set => SetRoot(value);
    }

    /// <summary>Uses another assets folder (null: back to the default) and forgets what was loaded.</summary>
    public static void SetRoot(string? folder)
    {
        lock (Gate)
        {
            s_root = folder == null ? null : Path.GetFullPath(folder);
            TextCache.Clear();
        }
        Sprites.ClearCache();
        Sounds.ClearCache();
    }

    static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ""];

    /// <summary>The file a resource name stands for, trying <paramref name="extensions"/> in order; null when none exists or the name is unsafe.</summary>
    public static string? FindFile(string name, params string[] extensions)
    {
        if (!SafePath.IsSafeRelativePath(name, allowExtension: true)) return null;
        // A name with its own extension ("Sprites/x/face.png") stands for that file only.
        var own = !SafePath.IsSafeRelativePath(name);
        foreach (var ext in own || extensions.Length == 0 ? [""] : extensions)
        {
            if (!SafePath.TryCombine(Root, name + ext, out var path, allowExtension: true)) continue;
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The text of a resource ("Config/levelling"); null when there is none (logged once).</summary>
    public static string? LoadText(string name)
    {
        lock (Gate)
        {
            if (TextCache.TryGetValue(name, out var cached)) return cached;
        }
        string? text = null;
        var path = FindFile(name, TextExtensions);
        if (path != null)
        {
            try
            {
                text = File.ReadAllText(path);
                if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Resource \"{name}\" couldn't be read: {e.Message}");
            }
        }
        else Debug.LogWarningOnce("missing resource", SafePath.IsSafeRelativePath(name) ? $"Resource \"{name}\" not found in {Root}." : $"Resource name \"{name}\" refused.");
        lock (Gate) TextCache[name] = text;
        return text;
    }

    public static bool Exists(string name) => FindFile(name, TextExtensions) != null;

    /// <summary>The bytes of a resource file with its own extension ("Sprites/Flags/flag_pk.png"); null when missing.</summary>
    public static byte[]? LoadBytes(string nameWithExtension)
    {
        if (!SafePath.TryCombine(Root, nameWithExtension, out var path, allowExtension: true) || !File.Exists(path)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Resource \"{nameWithExtension}\" couldn't be read: {e.Message}");
            return null;
        }
    }

    public static void ClearCache()
    {
        lock (Gate) TextCache.Clear();
    }
}
