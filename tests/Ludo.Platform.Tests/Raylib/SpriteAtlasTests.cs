using Ludo.Platform.Tests.Support;
using Ludo.Platform.Ui;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Tests.Raylib;

/// <summary>Small sprites share one texture page with the plain shapes: they must draw as from textures of their own.</summary>
public class SpriteAtlasTests
{
    static (int x, int y) Px(float x, float y) => WindowShot.HalfSizePixel(x, y);

    /// <summary>4 × 4 pixels: the left half red, the right half blue.</summary>
    static Sprite Halves(string name)
    {
        var rgba = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
            {
                var i = (y * 4 + x) * 4;
                rgba[i] = x < 2 ? (byte)255 : (byte)0;
                rgba[i + 2] = x < 2 ? (byte)0 : (byte)255;
                rgba[i + 3] = 255;
            }
        return Sprite.FromPixels(name, 4, 4, rgba);
    }

    static Sprite Plain(string name, byte r, byte g, byte b)
    {
        var rgba = new byte[8 * 8 * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return Sprite.FromPixels(name, 8, 8, rgba);
    }

    static SceneObject Scene() => new SceneObject("Canvas", Place.Stretch)
    {
        // Packed beside it: a green sprite that must not bleed into the halves' edges.
        new SceneObject("green", Place.Centre(100, 100, x: 200, y: 500)) { new Image(Plain("green", 0, 255, 0)) },
        new SceneObject("halves", Place.Centre(400, 200, x: -100, y: 500)) { new Image(Halves("halves")) },
        new SceneObject("twice", Place.Centre(400, 200, x: -100, y: 100)) { new Image(Halves("twice")) { uvRect = new Rect(0, 0, 2, 1) } },
        new SceneObject("plain", Place.Centre(200, 200, x: 0, y: -300)) { new Image(Color.FromHex("#336699")) },
    }.With<Canvas>();

    [WindowFact]
    public void Packed_sprites_repeat_at_their_edges_and_plain_shapes_keep_their_colour() => WindowShot.Check(350, 640, Scene, image =>
    {
        Raylib_cs.Color At(float x, float y)
        {
            var (px, py) = Px(x, y);
            return RL.GetImageColor(image, px, py);
        }

        // The left edge blends red with the right edge's blue, as a repeating texture does; nothing green.
        var edge = RL.GetImageColor(image, Px(-300, 500).x, Px(-300, 500).y);
        Assert.True(edge.R > 60 && edge.B > 60 && edge.G < 10, $"left edge {edge.R},{edge.G},{edge.B}");
        Assert.True(At(-250, 500) is { R: > 200, B: < 50 }, "red half");
        Assert.True(At(50, 500) is { B: > 200, R: < 50 }, "blue half");

        // Shown twice across: red, blue, red, blue.
        var quarters = new[] { -275f, -175f, -25f, 75f }.Select(x => At(x, 100)).ToArray();
        Assert.True(quarters[0].R > 200 && quarters[2].R > 200, "red twice");
        Assert.True(quarters[1].B > 200 && quarters[3].B > 200, "blue twice");
        Assert.All(quarters, c => Assert.True(c.G < 10, "nothing of a neighbour"));

        var plain = At(0, -300);
        Assert.Equal((0x33, 0x66, 0x99), (plain.R, plain.G, plain.B));
    });
}
