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
            if (Frame == RecolourAt && canvas.Find("early") != null) canvas.Find("early")!.gameObject.GetComponent<Image>()!.color = Color.green;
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

    /// <summary>Gives the square it sits on a new colour every frame.</summary>
    sealed class Blink : Component
    {
        int _frame;

        protected override void Update()
        {
            _frame++;
            gameObject.GetComponent<Image>()!.color = new Color(_frame * 37 % 256 / 255f, 0.2f, 0.6f);
        }
    }

    /// <summary>A square that changes every frame under a still, partly see-through overlay (masked, painted, grey and text).</summary>
    static SceneObject UnderOverlay()
    {
        var dot = Sprite.FromPainter("dot", 64, 64, c => c.FillCircle(new System.Numerics.Vector2(32, 32), 30, Color.white));
        return new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("floor", Place.Stretch) { new Image(Color.FromHex("#203040")) },
            new SceneObject("blink", Place.Centre(400, 400, y: 100)) { new Image(Color.red) }.With<Blink>(),
            new SceneObject("veil", Place.Centre(300, 300, x: 100, y: 100)) { new Image(new Color(1, 1, 1, 0.5f)) { cornerRadius = 60 } },
            new SceneObject("mask", Place.Centre(200, 100, x: -100, y: 200))
            {
                new SceneObject("big", Place.Centre(400, 400)) { new Image(new Color(1, 1, 0, 0.7f)) },
            }.With<RectMask2D>(),
            new SceneObject("sprite", Place.Centre(200, 200, x: -50, y: 0)) { new Image(dot) { color = new Color(0, 1, 0, 0.8f) } },
            new SceneObject("grey", Place.Centre(100, 100, x: 150, y: -50)) { new Image(Color.red) { grayscale = true } },
            new SceneObject("title", Place.Centre(500, 80, y: 250)) { new Text("Over") { fontSize = 48, color = Color.white } },
            new SceneObject("late", Place.Centre(150, 150, x: -200, y: -300)) { new Image(Color.FromHex("#FFFF00")) },
            new SceneObject("script").With<Script>(s => s.RecolourAt = -1),
        }.With<Canvas>();
    }

    /// <summary>Turns the square it sits on a little every frame and, from <see cref="MoveAt"/> on, puts it over the far square.</summary>
    sealed class Turn : Component
    {
        public int MoveAt = -1;
        int _frame;

        protected override void Update()
        {
            _frame++;
            transform.Rotate(0, 0, 7);
            if (_frame == MoveAt) ((RectTransform)transform).anchoredPosition = new System.Numerics.Vector2(150, -350);
        }
    }

    /// <summary>
    /// A square turning every frame near the top, a veil over it, and still squares and text clear of it further down,
    /// drawn after it; with <paramref name="moveAt"/>, the square goes over the far square at that frame.
    /// </summary>
    static Func<SceneObject> AroundATurningSquare(int moveAt = -1) => () => new SceneObject("Canvas", Place.Stretch)
    {
        new SceneObject("floor", Place.Stretch) { new Image(Color.FromHex("#203040")) },
        new SceneObject("turning", Place.Centre(200, 200, x: -150, y: 350)) { new Image(Color.red) }.With<Turn>(t => t.MoveAt = moveAt),
        new SceneObject("veil", Place.Centre(200, 120, x: -150, y: 350)) { new Image(new Color(1, 1, 1, 0.5f)) },
        new SceneObject("near", Place.Centre(300, 150, x: 100, y: 0)) { new Image(Color.FromHex("#806040")) { cornerRadius = 30 } },
        new SceneObject("title", Place.Centre(300, 80, x: 100, y: 0)) { new Text("Still") { fontSize = 40, color = Color.white } },
        new SceneObject("far", Place.Centre(160, 160, x: 150, y: -350)) { new Image(Color.FromHex("#00C0FF")) },
        new SceneObject("low", Place.Centre(500, 60, y: -520)) { new Image(Color.FromHex("#40A040")) },
    }.With<Canvas>();

    [WindowFact]
    public void Still_draws_clear_of_a_turning_one_are_kept_in_the_screen_picture()
    {
        var (drawn, _) = Shot(AroundATurningSquare(), 30, reuse: false);
        long bytes = 0;
        var (kept, reused) = Shot(AroundATurningSquare(), 30, reuse: true, setup: r => r.SceneDrawers.Add(_ => bytes = r.KeptPictureUsage.bytes));
        // Only the turning square and the veil over it are drawn each frame; the rest is the screen's picture.
        Assert.True(reused >= 5, $"{reused} draws from pictures");
        Assert.True(bytes < 350 * 640 * 4 * 3 / 2, $"{bytes} bytes of pictures: no screen-sized see-through picture");
        SamePicture(drawn, kept);
    }

    [WindowFact]
    public void A_changing_draw_moved_over_a_kept_one_is_drawn_under_it()
    {
        var (drawn, _) = Shot(AroundATurningSquare(moveAt: 20), 30, reuse: false);
        var (kept, _) = Shot(AroundATurningSquare(moveAt: 20), 30, reuse: true);
        SamePicture(drawn, kept);
        var (px, py) = Px(150, -350);
        var i = (py * 350 + px) * 3;
        Assert.Equal(((byte)0x00, (byte)0xC0, (byte)0xFF), (kept[i], kept[i + 1], kept[i + 2]));
    }

    /// <summary>Still squares on the window's background; at set frames one is recoloured, one moved and four others recoloured together.</summary>
    sealed class Touch : Component
    {
        int _frame;

        protected override void Update()
        {
            _frame++;
            var canvas = gameObject.transform.parent!;
            Image At(int k) => canvas.Find($"square{k}")!.gameObject.GetComponent<Image>()!;
            if (_frame == 15) At(3).color = Color.green;
            if (_frame == 20) ((RectTransform)canvas.Find("square7")!).anchoredPosition = new System.Numerics.Vector2(-250, -500);
            if (_frame == 25)
                for (var k = 10; k < 14; k++) At(k).color = Color.white;
        }
    }

    /// <summary>Square <paramref name="k"/> of four columns and four rows, each its own colour.</summary>
    static SceneObject Square(int k) =>
        new SceneObject($"square{k}", Place.Centre(100, 100, x: -240 + k % 4 * 160, y: 450 - k / 4 * 250))
            { new Image(new Color(k * 15 / 255f, 0.3f, 0.7f)) { cornerRadius = 20 } };

    static SceneObject Squares()
    {
        // No floor: the window's background shows between the squares.
        var canvas = new SceneObject("Canvas", Place.Stretch);
        for (var k = 0; k < 16; k++) canvas.Add(Square(k));
        canvas.Add(new SceneObject("title", Place.Centre(500, 80, y: -560)) { new Text("Mend") { fontSize = 40, color = Color.white } });
        canvas.Add(new SceneObject("script").With<Touch>());
        return canvas.With<Canvas>();
    }

    [WindowFact]
    public void Small_changes_of_the_screen_picture_are_mended_in_place()
    {
        var (drawn, _) = Shot(Squares, 40, reuse: false);
        (long whole, long mended, long layers) work = default;
        var (kept, reused) = Shot(Squares, 40, reuse: true, setup: r => r.SceneDrawers.Add(_ => work = r.KeptPicturesDrawn));
        Assert.True(reused > 0, "the still squares come from the picture");
        Assert.Equal(1, work.whole);
        Assert.True(work.mended >= 3, $"mended {work.mended} times");
        SamePicture(drawn, kept);
        (byte r, byte g, byte b) At(float x, float y)
        {
            var (px, py) = Px(x, y);
            var i = (py * 350 + px) * 3;
            return (kept[i], kept[i + 1], kept[i + 2]);
        }
        // The recoloured squares show their new colour (the moved one's old place is checked by the whole comparison).
        Assert.Equal(((byte)0, (byte)255, (byte)0), At(240, 450));
        Assert.Equal(((byte)255, (byte)255, (byte)255), At(80, -50));
    }

    /// <summary>At set frames: a square in the middle of the list hidden, one shown, one drawn earlier, one recoloured.</summary>
    sealed class Shuffle : Component
    {
        int _frame;

        protected override void Update()
        {
            _frame++;
            var canvas = gameObject.transform.parent!;
            if (_frame == 12) canvas.Find("square5")!.gameObject.SetActive(false);
            if (_frame == 18) canvas.Find("extra")!.gameObject.SetActive(true);
            // Drawn before the square it overlaps, so that square now lies over it.
            if (_frame == 24) canvas.Find("over")!.SetSiblingIndex(canvas.Find("square14")!.GetSiblingIndex());
            if (_frame == 30) canvas.Find("square9")!.gameObject.GetComponent<Image>()!.color = Color.white;
        }
    }

    static SceneObject Shuffled()
    {
        var canvas = new SceneObject("Canvas", Place.Stretch);
        for (var k = 0; k < 16; k++)
        {
            canvas.Add(Square(k));
            if (k != 7) continue;
            var extra = new SceneObject("extra", Place.Centre(60, 60, x: 0, y: 325)) { new Image(Color.FromHex("#FF8000")) };
            extra.SetActive(false);
            canvas.Add(extra);
        }
        canvas.Add(new SceneObject("over", Place.Centre(100, 100, x: 130, y: -260)) { new Image(Color.FromHex("#C00000")) });
        canvas.Add(new SceneObject("title", Place.Centre(500, 80, y: -560)) { new Text("Shift") { fontSize = 40, color = Color.white } });
        canvas.Add(new SceneObject("script").With<Shuffle>());
        return canvas.With<Canvas>();
    }

    [WindowFact]
    public void Draws_added_removed_or_moved_in_the_list_mend_only_where_they_are()
    {
        var (drawn, _) = Shot(Shuffled, 42, reuse: false);
        (long whole, long mended, long layers) work = default;
        long pixels = 0;
        var (kept, reused) = Shot(Shuffled, 42, reuse: true, setup: r => r.SceneDrawers.Add(_ =>
        {
            work = r.KeptPicturesDrawn;
            pixels = r.KeptPixelsMended;
        }));
        Assert.True(reused > 0, "the still squares come from the picture");
        Assert.Equal(1, work.whole);
        SamePicture(drawn, kept);
        (byte r, byte g, byte b) At(float x, float y)
        {
            var (px, py) = Px(x, y);
            var i = (py * 350 + px) * 3;
            return (kept[i], kept[i + 1], kept[i + 2]);
        }
        Assert.Equal(((byte)255, (byte)255, (byte)255), At(-80, -50));   // square9 recoloured
        Assert.Equal(((byte)0xFF, (byte)0x80, (byte)0x00), At(0, 325));   // extra shown
        Assert.Equal((byte)(14 * 15), At(100, -280).r);                  // square14 now over "over"
        // Each change mends about the square it touches (52 × 52 pixels each time it leaves or joins the picture),
        // not every draw after it in the list.
        Assert.True(pixels < 14 * 52 * 52, $"{pixels} pixels mended");
    }

    [WindowTheory]
    [InlineData(12)]   // a square hidden in the middle of the list
    [InlineData(14)]   // the squares after it join the picture again
    [InlineData(18)]   // a square shown
    [InlineData(24)]   // a square drawn earlier
    [InlineData(30)]   // a square recoloured
    [InlineData(32)]
    public void A_frame_that_mends_the_picture_looks_as_drawn(int frames)
    {
        var (drawn, _) = Shot(Shuffled, frames, reuse: false);
        var (kept, _) = Shot(Shuffled, frames, reuse: true);
        SamePicture(drawn, kept);
    }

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

    static (byte[] pixels, int reused) Shot(Func<SceneObject> scene, int frames, bool reuse, Action<RaylibRenderer>? setup = null) =>
        Shot(scene, frames, reuse, out _, setup);

    static (byte[] pixels, int reused) Shot(Func<SceneObject> scene, int frames, bool reuse, out int pictures, Action<RaylibRenderer>? setup = null)
    {
        byte[] pixels = [];
        RaylibRenderer? renderer = null;
        var kept = 0;
        WindowShot.Check(350, 640, scene, image => pixels = Pixels(image), frames, host =>
        {
            host.Renderer.ReuseUnchangedStart = reuse;
            renderer = host.Renderer;
            renderer.SceneDrawers.Add(_ => kept = renderer.KeptPictureUsage.count);
            setup?.Invoke(renderer);
        });
        pictures = kept;
        return (pixels, renderer!.DrawsReused);
    }

    /// <summary>Every channel within a step; with <paramref name="few"/>, hardly any off at all (the opaque picture blends as the screen does).</summary>
    static void SamePicture(byte[] drawn, byte[] kept, bool few = true)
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
        if (few) Assert.True(off < drawn.Length / 1000, $"{off} channels differ by one step");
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

    [WindowFact]
    public void Still_draws_over_a_changing_one_are_laid_over_it_from_a_see_through_picture()
    {
        var (drawn, _) = Shot(UnderOverlay, 42, reuse: false);
        var (kept, reused) = Shot(UnderOverlay, 42, reuse: true, out var pictures);
        Assert.True(reused >= 6, $"{reused} draws from pictures");
        Assert.True(pictures >= 2, $"{pictures} pictures: the floor and the overlay");
        // A see-through picture holds colour times coverage in bytes: half-covered pixels may round a step off.
        SamePicture(drawn, kept, few: false);
    }
}
