/*
 * Keeps one GPU texture per image in a table keyed weakly by the image, so caching does not keep
 * the image alive. Get uploads or refreshes as the stored version demands; Release drops one
 * entry, and ReleaseAll reaches them through the weak references in Known.
 */
using System.Runtime.CompilerServices;
using Ludo.Platform.Media;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// GPU textures for <see cref="PixelImage"/>s: uploaded on first use, re-uploaded when the picture was
/// drawn on since. Main thread only, with the window open.
/// </summary>
public static unsafe class Textures
{
    sealed class Entry(Texture2D texture, int version)
    {
        public Texture2D Texture = texture;
        public int Version = version;
    }

    static readonly ConditionalWeakTable<PixelImage, Entry> Uploaded = new();
    static readonly List<WeakReference<PixelImage>> Known = [];

    public static Texture2D Get(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (Uploaded.TryGetValue(image, out var entry))
        {
            if (entry.Version != image.Version)
            {
                // Overwrites the existing texture in place. No size is passed, so the pixels must
                // still match the width and height of the first upload.
                fixed (byte* data = image.Pixels) RL.UpdateTexture(entry.Texture, data);
                entry.Version = image.Version;
            }
            return entry.Texture;
        }
        Texture2D texture;
        // Pinned so the garbage collector cannot move the pixels while native code reads them; raw
        // only borrows the pointer.
        fixed (byte* data = image.Pixels)
        {
            var raw = new Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = RL.LoadTextureFromImage(raw);
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        Uploaded.Add(image, new Entry(texture, image.Version));
        Known.Add(new WeakReference<PixelImage>(image));
        return texture;
    }

    public static void Release(PixelImage image)
    {
        if (!Uploaded.TryGetValue(image, out var entry)) return;
        RL.UnloadTexture(entry.Texture);
        Uploaded.Remove(image);
    }

    /// <summary>Frees every uploaded texture (before the window closes).</summary>
    public static void ReleaseAll()
    {
        // Known may list an image twice, after a Release and a new Get; Release returns early once
        // the entry is gone.
        foreach (var weak in Known)
            if (weak.TryGetTarget(out var image)) Release(image);
        Known.Clear();
    }
}
