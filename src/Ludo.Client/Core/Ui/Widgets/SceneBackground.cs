using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>
/// Puts the game's background behind a scene: replaces its children with a copy of the built-in
/// template "Ludo/SceneBackground" (Ludo and Kavari builds alike).
/// </summary>
public class SceneBackground : Component
{
    /// <summary>The template folder of the game's own art (both game types use the Ludo one).</summary>
    public const string GameFolder = "Ludo/";

    public const string TemplateName = "SceneBackground";

    /// <summary>The built-in object templates by path.</summary>
    public static IReadOnlyDictionary<string, Func<SceneObject>> Templates { get; } = new Dictionary<string, Func<SceneObject>>(StringComparer.Ordinal)
    {
        [GameFolder + TemplateName] = Build,
    };

    protected override void Awake()
    {
        foreach (var child in gameObject.children.ToArray())
            Destroy(child);
        if (Templates.TryGetValue(GameFolder + TemplateName, out var template))
            Instantiate(template, gameObject);
    }

    /// <summary>The default background: the deep violet-to-indigo gradient over the whole parent.</summary>
    public static SceneObject Build() =>
        new SceneObject(TemplateName, Place.Stretch)
        {
            new Image(Sprite.FromPixels("scene_background", 8, 256, GradientPixels(8, 256, Palette.BackgroundTop, Palette.BackgroundBottom)))
            {
                raycastTarget = false,
            },
        };

    /// <summary>
    /// A top-to-bottom gradient as the window's rasteriser fills a rectangle: each row takes the colour
    /// at its middle, from the end colours in bytes. Given as pixels, the first frame only uploads it,
    /// where a painted sprite needs a drawing pass into a texture of its own first.
    /// </summary>
    internal static byte[] GradientPixels(int width, int height, Color top, Color bottom)
    {
        var pixels = new byte[width * height * 4];
        Span<float> from = [Byte(top.r), Byte(top.g), Byte(top.b), Byte(top.a)];
        Span<float> to = [Byte(bottom.r), Byte(bottom.g), Byte(bottom.b), Byte(bottom.a)];
        for (var y = 0; y < height; y++)
        {
            var t = (y + 0.5f) / height;
            var row = pixels.AsSpan(y * width * 4, width * 4);
            for (var channel = 0; channel < 4; channel++)
            {
                var value = (byte)MathF.Round(from[channel] + (to[channel] - from[channel]) * t);
                for (var x = 0; x < width; x++) row[x * 4 + channel] = value;
            }
        }
        return pixels;

        static float Byte(float channel) => MathF.Round(Math.Clamp(channel, 0, 1) * 255);
    }
}
