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
        var drawn = Shot(AroundATurningSquare(), 30, reuse: false).Pixels;
        var kept = Shot(AroundATurningSquare(), 30, reuse: true);
        // Only the turning square and the veil over it are drawn each frame; the rest is the screen's picture.
        Assert.True(kept.Reused >= 5, $"{kept.Reused} draws from pictures");
        Assert.True(kept.PictureBytes < 350 * 640 * 4 * 3 / 2, $"{kept.PictureBytes} bytes of pictures: no screen-sized see-through picture");
        SamePicture(drawn, kept.Pixels);
    }

    [WindowFact]
    public void A_changing_draw_moved_over_a_kept_one_is_drawn_under_it()
    {
        var drawn = Shot(AroundATurningSquare(moveAt: 20), 30, reuse: false).Pixels;
        var kept = Shot(AroundATurningSquare(moveAt: 20), 30, reuse: true).Pixels;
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
        var drawn = Shot(Squares, 40, reuse: false).Pixels;
        var shot = Shot(Squares, 40, reuse: true);
        var (kept, work) = (shot.Pixels, shot.Work);
        Assert.True(shot.Reused > 0, "the still squares come from the picture");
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
        var drawn = Shot(Shuffled, 42, reuse: false).Pixels;
        var shot = Shot(Shuffled, 42, reuse: true);
        var (kept, work, pixels) = (shot.Pixels, shot.Work, shot.PixelsMended);
        Assert.True(shot.Reused > 0, "the still squares come from the picture");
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
        var drawn = Shot(Shuffled, frames, reuse: false).Pixels;
        var kept = Shot(Shuffled, frames, reuse: true);
        SamePicture(drawn, kept.Pixels);
        // Drawn only where it changed, the frame is the one drawn whole from the same pictures, pixel for pixel.
        Assert.Equal(Shot(Shuffled, frames, reuse: true, changesOnly: false).Pixels, kept.Pixels);
    }

    /// <summary>
    /// Walks the token it sits on along the board's row in hops: from <see cref="StartAt"/>, <see cref="Steps"/> frames
    /// of a step each, then <see cref="Rest"/> frames still, and again.
    /// </summary>
    sealed class Hop : Component
    {
        public int StartAt = 8, Steps = 6, Rest = 5;
        int _frame;

        protected override void Update()
        {
            _frame++;
            var t = _frame - StartAt;
            if (t < 0 || t % (Steps + Rest) >= Steps) return;
            var place = (RectTransform)transform;
            place.anchoredPosition += new System.Numerics.Vector2(15.7f, t / (Steps + Rest) % 2 == 0 ? 3 : -3);
        }
    }

    /// <summary>Gives the image it sits on another colour at frame <see cref="At"/>.</summary>
    sealed class Recolour : Component
    {
        public int At = 35;
        int _frame;

        protected override void Update()
        {
            if (++_frame == At) gameObject.GetComponent<Image>()!.color = new Color(1, 0.4f, 0, 0.7f);
        }
    }

    /// <summary>
    /// A board of cells on the window's gradient, a label, a token of four draws (shadow, painted body, ring, the board's token picture)
    /// that hops along the row, and a still panel of five draws laid over part of its way (one recoloured as the token is under it).
    /// </summary>
    static Func<SceneObject> Walk(int rest) => () => WalkScene(rest);

    static SceneObject WalkScene(int rest)
    {
        var body = Sprite.FromPainter("token", 48, 48, c =>
        {
            c.FillCircle(new System.Numerics.Vector2(24, 24), 22, Color.white);
            c.FillRing(new System.Numerics.Vector2(24, 24), 14, 18, new Color(0.8f, 0.1f, 0.1f));
        });
        var ring = Sprite.FromPainter("ring", 72, 72, c => c.FillRing(new System.Numerics.Vector2(36, 36), 30, 35, Color.white));
        // The board's own token picture, scaled down: its filtered edge is where drawing into a picture may round a step off.
        var picture = Ludo.Platform.Media.Painters.Token(Color.FromHex("#E53935"));
        var face = Sprite.FromPixels("token", picture.Width, picture.Height, picture.Pixels);
        var canvas = new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("board", Place.Centre(640, 640, y: 100)) { new Image(Color.FromHex("#F4EEDC")) { cornerRadius = 24 } },
        };
        for (var k = 0; k < 24; k++)
            canvas.Add(new SceneObject($"cell{k}", Place.Centre(96, 96, x: -250 + k % 6 * 100, y: 300 - k / 6 * 130))
                { new Image(k % 5 == 0 ? Color.FromHex("#3D8BFF") : Color.FromHex("#FFFFFF")) { cornerRadius = 8 } });
        canvas.Add(new SceneObject("label", Place.Centre(600, 60, y: -400)) { new Text("Walk") { fontSize = 40, color = Color.white } });
        canvas.Add(new SceneObject("token", Place.Centre(72, 72, x: -259.3f, y: 170.6f))
        {
            new SceneObject("shadow", Place.Centre(64, 64, x: 4, y: -4)) { new Image(new Color(0, 0, 0, 0.3f)) { cornerRadius = 32 } },
            new SceneObject("body", Place.Centre(64, 64)) { new Image(body) },
            new SceneObject("ring", Place.Centre(72, 72)) { new Image(ring) { color = new Color(1, 0.85f, 0, 0.8f) } },
            new SceneObject("face", Place.Centre(58.3f, 58.3f, x: 0.2f, y: 0.7f)) { new Image(face) },
        }.With<Hop>(h => h.Rest = rest));
        canvas.Add(new SceneObject("panel", Place.Centre(200, 160, x: 60, y: 170))
        {
            new Image(new Color(0.1f, 0.1f, 0.3f, 0.5f)) { cornerRadius = 20 },
            new SceneObject("dot", Place.Centre(40, 40, x: -50, y: 30)) { new Image(new Color(1, 1, 1, 0.7f)) { cornerRadius = 20 } },
            new SceneObject("bar", Place.Centre(120, 16, y: -40)) { new Image(new Color(0, 1, 0.5f, 0.8f)) }.With<Recolour>(),
            new SceneObject("grey", Place.Centre(40, 40, x: 50, y: 30)) { new Image(Color.red) { grayscale = true } },
            new SceneObject("name", Place.Centre(180, 40)) { new Text("Over") { fontSize = 26, color = Color.white } },
        });
        return canvas.With<Canvas>();
    }

    [WindowTheory]
    [InlineData(12)]   // a few steps into the first hop
    [InlineData(16)]   // resting a moment: drawn where it is
    [InlineData(20)]   // the next hop
    [InlineData(33)]   // walking under the still panel, laid over it from a see-through picture
    [InlineData(36)]   // a part of the panel changed: its picture is dropped
    [InlineData(42)]   // the panel's picture made again
    [InlineData(58)]   // past it
    [InlineData(48, 40)]   // a long rest: settled, the token joins the screen picture
    [InlineData(50, 40)]   // and is shown from it
    public void A_token_walking_over_the_kept_board_is_drawn_only_where_it_was_and_is(int frames, int rest = 5)
    {
        var walk = Walk(rest);
        var whole = Shot(walk, frames, reuse: true, changesOnly: false);
        var changes = Shot(walk, frames, reuse: true);
        // The frames drawn where they changed add up to the frame drawn whole from the same pictures, pixel for pixel,
        // and to the frame with everything drawn, but for a step of rounding in the pictures.
        Assert.Equal(whole.Pixels, changes.Pixels);
        SamePicture(Shot(walk, frames, reuse: false).Pixels, changes.Pixels, few: false);
        // Once the board is kept, frames draw only about the token: its old and new place, the panel's picture over it.
        Assert.Equal(0, whole.Screen.changesOnly);
        Assert.True(changes.Screen.changesOnly >= frames - 6, $"{changes.Screen.changesOnly} of {frames} frames drawn where they changed");
        var screens = (double)changes.Screen.pixels / (350 * 640);
        Assert.True(screens < 4 + (frames - 4) * 0.15, $"{screens:0.00} screens drawn in {frames} frames");
    }

    [WindowFact]
    public void A_still_frame_draws_nothing_and_shows_the_last()
    {
        var still = Shot(Squares, 12, reuse: true);
        var later = Shot(Squares, 14, reuse: true);
        Assert.Equal(Shot(Squares, 14, reuse: false).Pixels, later.Pixels);
        // Nothing changes before the fifteenth frame: the two frames more drew not a pixel.
        Assert.Equal(still.Screen.pixels, later.Screen.pixels);
        Assert.Equal(still.Screen.changesOnly + 2, later.Screen.changesOnly);
    }

    /// <summary>Lays a see-through white square over the frame, as a scene drawer may.</summary>
    static void Veil(Engine _) => RL.DrawRectangle(50, 50, 100, 100, new Raylib_cs.Color(255, 255, 255, 128));

    [WindowFact]
    public void Scene_drawers_have_every_frame_drawn_whole()
    {
        var whole = Shot(Squares, 12, reuse: true, changesOnly: false, setup: r => r.SceneDrawers.Add(Veil));
        var kept = Shot(Squares, 12, reuse: true, setup: r => r.SceneDrawers.Add(Veil));
        // Laid over a frame drawn only where it changed, the veil would add up frame after frame.
        Assert.Equal(whole.Pixels, kept.Pixels);
        Assert.Equal(0, kept.Screen.changesOnly);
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

    /// <summary>The last frame's pixels and what the kept pictures did (the pictures kept as the frame before it ended).</summary>
    sealed record Drawn(byte[] Pixels, int Reused, int Pictures, long PictureBytes, (long whole, long mended, long layers) Work,
        long PixelsMended, (long pixels, long changesOnly) Screen);

    /// <summary>Reads the renderer's kept pictures each frame (a scene object: a scene drawer would turn drawing only the changes off).</summary>
    sealed class Watch : Component
    {
        public Action? Look;

        protected override void Update() => Look?.Invoke();
    }

    static Drawn Shot(Func<SceneObject> scene, int frames, bool reuse, bool changesOnly = true, Action<RaylibRenderer>? setup = null)
    {
        byte[] pixels = [];
        RaylibRenderer? renderer = null;
        var usage = (count: 0, bytes: 0L);
        SceneObject Watched()
        {
            var root = scene();
            root.Add(new SceneObject("watch").With<Watch>(w => w.Look = () => usage = renderer!.KeptPictureUsage));
            return root;
        }
        WindowShot.Check(350, 640, Watched, image => pixels = Pixels(image), frames, host =>
        {
            host.Renderer.ReuseUnchangedStart = reuse;
            host.Renderer.RedrawChangesOnly = changesOnly;
            renderer = host.Renderer;
            setup?.Invoke(renderer);
        });
        return new Drawn(pixels, renderer!.DrawsReused, usage.count, usage.bytes, renderer.KeptPicturesDrawn, renderer.KeptPixelsMended, renderer.ScreenDrawn);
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
        var drawn = Shot(UiDrawingTests.Scene, 12, reuse: false).Pixels;
        var kept = Shot(UiDrawingTests.Scene, 12, reuse: true);
        Assert.True(kept.Reused > 0, "the still scene is drawn from its kept picture");
        SamePicture(drawn, kept.Pixels);
    }

    [WindowFact]
    public void A_change_before_or_inside_the_kept_part_shows_and_the_picture_is_kept_again()
    {
        var drawn = Shot(Changing, 42, reuse: false).Pixels;
        var shot = Shot(Changing, 42, reuse: true);
        var kept = shot.Pixels;
        Assert.True(shot.Reused > 0, "twelve still frames after the last change: the picture is kept again");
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
        var drawn = Shot(UnderOverlay, 42, reuse: false).Pixels;
        var kept = Shot(UnderOverlay, 42, reuse: true);
        Assert.True(kept.Reused >= 6, $"{kept.Reused} draws from pictures");
        Assert.True(kept.Pictures >= 2, $"{kept.Pictures} pictures: the floor and the overlay");
        // A see-through picture holds colour times coverage in bytes: half-covered pixels may round a step off.
        SamePicture(drawn, kept.Pixels, few: false);
    }

    /// <summary>The turning square with still squares over it, under a page over the whole window and a still square on the page.</summary>
    static Func<SceneObject> UnderAPage(string page) => () =>
    {
        var rgba = Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray();
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1]) = ((byte)(i * 3), (byte)(i / 2));
        if (page == "sprite with see-through pixels")
            for (var i = 3; i < 8 * 4 * 4; i += 4) rgba[i] = 100;
        var cover = page switch
        {
            "opaque colour" => new Image(Color.FromHex("#304050")),
            "see-through colour" => new Image(new Color(0.2f, 0.25f, 0.3f, 0.9f)),
            _ => new Image(Sprite.FromPixels("page", 8, 8, rgba)),
        };
        return new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("floor", Place.Stretch) { new Image(Color.FromHex("#203040")) },
            new SceneObject("turning", Place.Centre(300, 300, y: 200)) { new Image(Color.red) }.With<Turn>(),
            new SceneObject("near", Place.Centre(200, 100, y: 150)) { new Image(Color.FromHex("#806040")) },
            new SceneObject("page", Place.Stretch) { cover },
            new SceneObject("panel", Place.Centre(300, 150, y: -200)) { new Image(Color.FromHex("#40A040")) { cornerRadius = 30 } },
            new SceneObject("title", Place.Centre(300, 80, y: -200)) { new Text("Page") { fontSize = 40, color = Color.white } },
        }.With<Canvas>();
    };

    [WindowTheory]
    [InlineData("opaque colour", true)]
    [InlineData("opaque sprite", true)]
    [InlineData("see-through colour", false)]
    [InlineData("sprite with see-through pixels", false)]
    public void A_page_over_the_whole_window_looks_as_drawn_and_what_it_covers_needs_no_picture(string page, bool covers)
    {
        var drawn = Shot(UnderAPage(page), 30, reuse: false).Pixels;
        var kept = Shot(UnderAPage(page), 30, reuse: true);
        SamePicture(drawn, kept.Pixels, few: !covers);
        // Under an opaque page nothing changes that shows: the page and what is on it are the screen's picture alone.
        if (covers) Assert.Equal((1, 350L * 640 * 4), (kept.Pictures, kept.PictureBytes));
    }

    /// <summary>A bar of a panel, three squares and a title, across the window at <paramref name="y"/>.</summary>
    static SceneObject Bar(string name, float y, string title) => new SceneObject(name, Place.Centre(700, 140, y: y))
    {
        new SceneObject("back", Place.Stretch) { new Image(Color.FromHex("#806040")) { cornerRadius = 30 } },
        new SceneObject("a", Place.Centre(80, 80, x: -260)) { new Image(Color.FromHex("#00C0FF")) },
        new SceneObject("b", Place.Centre(80, 80, x: -160)) { new Image(new Color(1, 1, 0, 0.6f)) { cornerRadius = 20 } },
        new SceneObject("c", Place.Centre(80, 80, x: 260)) { new Image(Color.FromHex("#40A040")) },
        new SceneObject("title", Place.Centre(300, 80, x: 40)) { new Text(title) { fontSize = 40, color = Color.white } },
    };

    /// <summary>
    /// Still draws over a square changing every frame across the whole window: bars at the top and the bottom only
    /// (sparse), squares all over (dense), or the bars under a mask narrower than they are (clipped).
    /// </summary>
    static Func<SceneObject> OverAChangingWindow(string run) => () =>
    {
        var canvas = new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("floor", Place.Stretch) { new Image(Color.FromHex("#203040")) },
            new SceneObject("blink", Place.Centre(700, 1280)) { new Image(new Color(1, 0, 0, 0.5f)) }.With<Blink>(),
        };
        if (run == "dense")
            for (var k = 0; k < 24; k++)
                canvas.Add(new SceneObject($"square{k}", Place.Centre(150, 150, x: -262 + k % 4 * 175, y: 525 - k / 4 * 210))
                {
                    new Image(new Color(k * 0.04f, 0.5f, 1 - k * 0.04f, k % 3 == 0 ? 0.7f : 1)) { cornerRadius = k % 2 * 30 },
                });
        else if (run == "sparse")
        {
            canvas.Add(Bar("top", 560, "Top"));
            canvas.Add(Bar("bottom", -560, "Bottom"));
        }
        else
            canvas.Add(new SceneObject("mask", Place.Centre(560, 1240)) { Bar("top", 560, "Top"), Bar("bottom", -560, "Bottom") }.With<RectMask2D>());
        return canvas.With<Canvas>();
    };

    [WindowTheory]
    [InlineData("sparse", 0.5)]
    [InlineData("dense", 1.0)]
    [InlineData("clipped", 0.5)]
    public void Still_runs_over_a_changing_draw_look_as_drawn_and_sparse_ones_keep_only_what_they_cover(string run, double share)
    {
        var drawn = Shot(OverAChangingWindow(run), 30, reuse: false).Pixels;
        var kept = Shot(OverAChangingWindow(run), 30, reuse: true);
        Assert.True(kept.Reused >= 10, $"{kept.Reused} draws from pictures");
        SamePicture(drawn, kept.Pixels, few: false);
        // Bars at the top and the bottom are kept in pictures of their own: the bare middle is in none.
        Assert.True(kept.PictureBytes <= share * 350 * 640 * 4, $"{kept.PictureBytes} bytes of pictures");
    }
}
