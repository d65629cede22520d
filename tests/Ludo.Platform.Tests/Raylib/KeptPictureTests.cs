using Ludo.Platform.Raylib;
using Ludo.Platform.Tests.Support;
using Ludo.Platform.Ui;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Tests.Raylib;

/// <summary>
/// The window renderer starts a frame from a kept picture of the draws that stayed the same: the frame must look as
/// if everything was drawn, also after something in the kept part or after it changed.
/// </summary>
public class KeptPictureTests
{
    static (int x, int y) Px(float x, float y) => WindowShot.HalfSizePixel(x, y);

    /// <summary>Changes the scene at set frames: the early square's colour, then the late square's place.</summary>
    sealed class Script : Component
    {
        public int Frame;
        public int RecolourAt = 20, MoveAt = 30;

        protected override void Update()
        {
            Frame++;
            var canvas = gameObject.transform.parent!;
            if (Frame == RecolourAt) canvas.Find("early")!.gameObject.GetComponent<Image>()!.color = Color.green;
            if (Frame == MoveAt) ((RectTransform)canvas.Find("late")!).anchoredPosition = new System.Numerics.Vector2(200, -300);
        }
    }

    static SceneObject Changing() => new SceneObject("Canvas", Place.Stretch)
    {
        new SceneObject("floor", Place.Stretch) { new Image(Color.FromHex("#203040")) },
        new SceneObject("early", Place.Centre(150, 150, x: -200, y: 400)) { new Image(Color.red) },
        new SceneObject("panel", Place.Centre(500, 200, y: 100)) { new Image(Color.FromHex("#806040")) { cornerRadius = 40 } },
        new SceneObject("title", Place.Centre(500, 80, y: 100)) { new Text("Kept") { fontSize = 40, color = Color.white } },
        new SceneObject("late", Place.Centre(150, 150, x: -200, y: -300)) { new Image(Color.FromHex("#FFFF00")) },
        new SceneObject("script").With<Script>(),
    }.With<Canvas>();

    static byte[] Pixels(Raylib_cs.Image image)
    {
        var pixels = new byte[image.Width * image.Height * 3];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                var i = (y * image.Width + x) * 3;
                (pixels[i], pixels[i + 1], pixels[i + 2]) = (c.R, c.G, c.B);
            }
        return pixels;
    }

    static (byte[] pixels, int reused) Shot(Func<SceneObject> scene, int frames, bool reuse)
    {
        byte[] pixels = [];
        RaylibRenderer? renderer = null;
        WindowShot.Check(350, 640, scene, image => pixels = Pixels(image), frames, host =>
        {
            host.Renderer.ReuseUnchangedStart = reuse;
            renderer = host.Renderer;
        });
        return (pixels, renderer!.DrawsReused);
    }

    static void SamePicture(byte[] drawn, byte[] kept)
    {
        Assert.Equal(drawn.Length, kept.Length);
        var off = 0;
        for (var i = 0; i < drawn.Length; i++)
        {
            var d = Math.Abs(drawn[i] - kept[i]);
            Assert.True(d <= 1, $"channel {i % 3} of pixel {i / 3 % 350},{i / 3 / 350}: {drawn[i]} drawn, {kept[i]} from the kept picture");
            if (d > 0) off++;
        }
        // Blending into the picture may round a few values the other way, never more.
        Assert.True(off < drawn.Length / 1000, $"{off} channels differ by one step");
    }

    [WindowFact]
    public void Masks_painted_sprites_grey_and_text_look_the_same_from_the_kept_picture()
    {
        var (drawn, _) = Shot(UiDrawingTests.Scene, 12, reuse: false);
        var (kept, reused) = Shot(UiDrawingTests.Scene, 12, reuse: true);
        Assert.True(reused > 0, "the still scene is drawn from its kept picture");
        SamePicture(drawn, kept);
    }

    [WindowFact]
    public void A_change_before_or_inside_the_kept_part_shows_and_the_picture_is_kept_again()
    {
        var (drawn, _) = Shot(Changing, 42, reuse: false);
        var (kept, reused) = Shot(Changing, 42, reuse: true);
        Assert.True(reused > 0, "twelve still frames after the last change: the picture is kept again");
        SamePicture(drawn, kept);

        (byte r, byte g, byte b) At(byte[] p, float x, float y)
        {
            var (px, py) = Px(x, y);
            var i = (py * 350 + px) * 3;
            return (p[i], p[i + 1], p[i + 2]);
        }
        Assert.Equal(((byte)0, (byte)255, (byte)0), At(kept, -200, 400));
        Assert.Equal(((byte)255, (byte)255, (byte)0), At(kept, 200, -300));
        Assert.Equal(((byte)0x20, (byte)0x30, (byte)0x40), At(kept, -200, -300));
    }
}
