using System.Runtime.CompilerServices;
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
    static readonly ConditionalWeakTable<AssetBundle, WeakCache<Sprite>> BundleCaches = new();

    public static Sprite Get(string name)
    {
        name ??= "";
        if (Cache.TryGet(name, out var hit)) return hit;
        var sprite = Sprite.WhenNeeded(name, () => Sprites.Load(name));
        Cache.Set(name, sprite);
        return sprite;
    }

    /// <summary>
    /// A sprite of a bundle's picture, or null when the bundle lacks it. While in use it is one sprite
    /// for all who ask, so the screens showing the same picture share its texture.
    /// </summary>
    public static Sprite? FromBundle(AssetBundle? bundle, string path)
    {
        if (bundle is null || bundle.IsUnloaded) return null;
        path ??= "";
        var cache = BundleCaches.GetValue(bundle, static _ => new WeakCache<Sprite>());
        if (cache.TryGet(path, out var hit)) return hit;
        if (bundle.LoadImage(path) is not { } image) return null;
        var sprite = Remade(bundle, path, image);
        cache.Set(path, sprite);
        return sprite;
    }

    /// <summary>
    /// A bundle picture's sprite that reads it from the bundle again should a backend let its texture go
    /// and need the pixels once more; a bundle unloaded by then gives a clear picture of the same size.
    /// The picture read to find it is held loosely: a sprite not shown yet does not keep it.
    /// </summary>
    static Sprite Remade(AssetBundle bundle, string path, PixelImage image)
    {
        var first = new WeakReference<PixelImage>(image);
        int width = image.Width, height = image.Height;
        return Sprite.WhenNeeded(path, () =>
        {
            if (first.TryGetTarget(out var held)) return held;
            return bundle.LoadImage(path) is { } again && again.Width == width && again.Height == height ? again : new PixelImage(width, height);
        });
    }

    /// <summary>The picture as a sprite (sharing its pixels).</summary>
    public static Sprite ToSprite(this PixelImage image, string name) =>
        Sprite.FromPixels(name, image.Width, image.Height, image.Pixels);

    /// <summary>Drops the cached sprites whose names match, so the next <see cref="Get"/> paints them again.</summary>
    public static void Forget(Func<string, bool> match) => Cache.Forget(match);

    public static void ClearCache() => Cache.Clear();
}
