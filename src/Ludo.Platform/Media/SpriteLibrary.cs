using Ludo.Platform.Ui;

namespace Ludo.Platform.Media;

/// <summary>
/// Sprites for the UI by name: the picture <see cref="Sprites.Load"/> gives (a PNG file or a painted
/// one), wrapped once per name.
/// </summary>
public static class SpriteLibrary
{
    static readonly Lock Gate = new();
    static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static Sprite Get(string name)
    {
        name ??= "";
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var hit)) return hit;
        }
        var sprite = Sprites.Load(name).ToSprite(name);
        lock (Gate) Cache[name] = sprite;
        return sprite;
    }

    /// <summary>A sprite of a bundle's picture, or null when the bundle lacks it.</summary>
    public static Sprite? FromBundle(AssetBundle? bundle, string path) =>
        bundle?.LoadImage(path) is { } image ? image.ToSprite(path) : null;

    /// <summary>The picture as a sprite (sharing its pixels).</summary>
    public static Sprite ToSprite(this PixelImage image, string name) =>
        Sprite.FromPixels(name, image.Width, image.Height, image.Pixels);

    /// <summary>Drops the cached sprites whose names match, so the next <see cref="Get"/> paints them again.</summary>
    public static void Forget(Func<string, bool> match)
    {
        lock (Gate)
            foreach (var name in Cache.Keys.Where(match).ToList()) Cache.Remove(name);
    }

    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }
}
