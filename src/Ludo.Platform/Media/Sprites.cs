namespace Ludo.Platform.Media;

/// <summary>
/// Pictures by name ("Sprites/Flags/flag_pk", "token_red", "dice_5"): the PNG file under the assets
/// folder when there is one (assets/Sprites/Flags/flag_pk.png), otherwise a picture the
/// <see cref="Painters"/> draw from the name. Cached by name, so each is made once.
/// </summary>
public static class Sprites
{
    static readonly Lock Gate = new();
    static readonly Dictionary<string, PixelImage> Cache = new(StringComparer.Ordinal);

    /// <summary>Always a picture: from a file, painted, or the placeholder for an unsafe name.</summary>
    public static PixelImage Load(string name)
    {
        name ??= "";
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var hit)) return hit;
        }
        var image = FromFile(name) ?? Painters.Paint(SafePath.IsSafeRelativePath(name, allowExtension: true) ? name : "?");
        lock (Gate) Cache[name] = image;
        return image;
    }

    /// <summary>The picture from a file, or null when no readable PNG of that name exists.</summary>
    public static PixelImage? FromFile(string name)
    {
        var path = Assets.FindFile(name, ".png") ?? (name.StartsWith("Sprites/", StringComparison.Ordinal) ? null : Assets.FindFile("Sprites/" + name, ".png"));
        if (path == null) return null;
        try
        {
            var image = Png.TryDecode(File.ReadAllBytes(path), out var problem, path);
            if (image == null) Debug.LogWarning($"Picture \"{path}\" couldn't be read: {problem}.");
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Picture \"{path}\" couldn't be read: {e.Message}");
            return null;
        }
    }

    public static bool IsCached(string name)
    {
        lock (Gate) return Cache.ContainsKey(name);
    }

    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
        SpriteLibrary.ClearCache();
    }
}
