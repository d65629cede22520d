using Ludo.Platform.Ui;

namespace Ludo.Platform.Media;

/// <summary>
/// Sprites for the UI by name: the picture <see cref="Sprites.Load"/> gives (a PNG file or a painted
/// one), wrapped once per name while it is in use. The picture is made when the sprite is first sized
/// or drawn, so art a screen holds but never shows is never painted. A sprite no screen holds any more
/// goes (and its texture with it); asked for again, it is made anew.
/// </summary>
public static class SpriteLibrary
{
    static readonly WeakCache<Sprite> Cache = new();

    public static Sprite Get(string name)
    {
        name ??= "";
        if (Cache.TryGet(name, out var hit)) return hit;
        var sprite = Sprite.WhenNeeded(name, () => Sprites.Load(name));
        Cache.Set(name, sprite);
        return sprite;
    }

    /// <summary>A sprite of a bundle's picture, or null when the bundle lacks it.</summary>
    public static Sprite? FromBundle(AssetBundle? bundle, string path) =>
        bundle?.LoadImage(path) is { } image ? image.ToSprite(path) : null;

    /// <summary>The picture as a sprite (sharing its pixels).</summary>
    public static Sprite ToSprite(this PixelImage image, string name) =>
        Sprite.FromPixels(name, image.Width, image.Height, image.Pixels);

    /// <summary>Drops the cached sprites whose names match, so the next <see cref="Get"/> paints them again.</summary>
    public static void Forget(Func<string, bool> match) => Cache.Forget(match);

    public static void ClearCache() => Cache.Clear();
}
