namespace Ludo.Platform.Media;

/// <summary>
/// Pictures by name ("Sprites/Flags/flag_pk", "token_red", "dice_5"): the PNG file under the assets
/// folder when there is one (assets/Sprites/Flags/flag_pk.png), otherwise a picture the
/// <see cref="Painters"/> draw from the name. Cached by name while in use, so a picture is made once
/// for all its users; its pixels are not kept past them (a sprite's texture holds them).
/// </summary>
public static class Sprites
{
    static readonly WeakCache<PixelImage> Cache = new();

    /// <summary>Always a picture: from a file, painted, or the placeholder for an unsafe name.</summary>
    public static PixelImage Load(string name)
    {
        name ??= "";
        if (Cache.TryGet(name, out var hit)) return hit;
        var image = FromFile(name) ?? Painters.Paint(SafePath.IsSafeRelativePath(name, allowExtension: true) ? name : "?");
        Cache.Set(name, image);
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

    public static bool IsCached(string name) => Cache.Contains(name);

    public static void ClearCache()
    {
        Cache.Clear();
        SpriteLibrary.ClearCache();
    }
}
