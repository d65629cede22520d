/*
 * Draws small scenes in a real window and judges the renderer by screenshot pixels, texture sizes
 * and texture counts. Simple cases hand WindowShot.Check a scene factory and a callback that
 * samples the image. Cases that depend on time build their own RaylibHost, register a scene, and
 * let a Recorder component's OnUpdate act as the frame clock that hides, resizes or measures
 * things at chosen updates. What those callbacks store in captured locals is asserted only after
 * Run returns, so MaxFrames must lie beyond the last update used.
 */
using System.Numerics;
using Ludo.Platform.Raylib;
using Ludo.Platform.Tests.Support;
using Ludo.Platform.Ui;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Tests.Raylib;

/// <summary>Renders a handful of widgets in a real window and reads pixels of the screenshot.</summary>
public class UiDrawingTests
{
    /// <summary>
    /// Positions are measured from the canvas centre with y upwards, two design units to a pixel.
    /// Samples closer together than two units can therefore land on the same pixel.
    /// </summary>
    static (int x, int y) Px(float x, float y) => WindowShot.HalfSizePixel(x, y);

    /// <summary>
    /// The widgets stand far enough apart that a sample belongs to one of them, except the label,
    /// which lies across the hidden magenta square. The last object has a NaN width, a negative
    /// height, an infinite position and an empty text; no pixel is asserted for it, but the frame
    /// must still get drawn with it present.
    /// </summary>
    internal static SceneObject Scene()
    {
        // The circle stops 2 pixels short of the picture's sides, so its corners stay clear. Drawn
        // at 200 units the radius becomes 30 * 200 / 64, about 94 units.
        var dot = Sprite.FromPainter("dot", 64, 64, c => c.FillCircle(new Vector2(32, 32), 30, Color.white));
        var checker = new byte[2 * 2 * 4];
        for (var i = 0; i < 4; i++) { checker[i * 4] = 255; checker[i * 4 + 1] = 255; checker[i * 4 + 3] = 255; } // yellow pixels
        return new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("red", Place.Centre(200, 100, x: -200, y: 500)) { new Image(Color.red) },
            new SceneObject("green_round", Place.Centre(200, 200, x: 200, y: 500)) { new Image(Color.green) { cornerRadius = 100 } },
            new SceneObject("radial", Place.Centre(200, 200, x: -200, y: 200))
            {
                new Image(Color.blue) { type = Image.Type.Filled, fillMethod = Image.FillMethod.Radial360, fillAmount = 0.5f },
            },
            new SceneObject("mask", Place.Centre(100, 100, x: 200, y: 200))
            {
                new SceneObject("big", Place.Centre(400, 400)) { new Image(Color.FromHex("#FFFF00")) },
            }.With<RectMask2D>(),
            new SceneObject("hidden", Place.Centre(200, 200, x: 0, y: -100)) { new Image(Color.FromHex("#FF00FF")) }.With<CanvasGroup>(g => g.alpha = 0),
            new SceneObject("grey", Place.Centre(100, 100, x: -200, y: -300)) { new Image(Color.red) { grayscale = true } },
            new SceneObject("sprite", Place.Centre(200, 200, x: 200, y: -300)) { new Image(dot) { color = Color.green } },
            new SceneObject("pixels", Place.Centre(100, 100, x: 0, y: -500)) { new Image(Sprite.FromPixels("yellow", 2, 2, checker)) },
            new SceneObject("label", Place.Centre(600, 80, y: -100))
            {
                new Text("Hello Привет مرحبا नमस्ते সালাম สวัสดี") { fontSize = 40, color = Color.white },
            },
            new SceneObject("broken", Place.Centre(float.NaN, -4, x: float.PositiveInfinity)) { new Image(Color.white), new Text("") },
        }.With<Canvas>();
    }

    /// <summary>
    /// Follows encoded bytes all the way to the screen: the sprite gets the raw JPEG and a size of
    /// 48 by 48, and the picture is stretched over 300 units.
    /// </summary>
    [WindowFact]
    public void A_JPEG_file_s_bytes_draw_as_their_picture()
    {
        var jpeg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "player-picture.jpg"));
        WindowShot.Check(350, 640, () => new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("photo", Place.Centre(300, 300)) { new Image(Sprite.FromEncoded("photo", jpeg, 48, 48)) },
        }.With<Canvas>(), image =>
        {
            var (px, py) = Px(0, 0);
            // One pixel at the middle is enough, since white misses the expected red by 223. The
            // margin of 24 leaves room for JPEG loss and for filtering while stretching.
            var c = RL.GetImageColor(image, px, py);
            // The face is blue (32, 96, 224); a picture that did not decode would draw as the image's plain white.
            Assert.True(Math.Abs(c.R - 32) < 24 && Math.Abs(c.G - 96) < 24 && Math.Abs(c.B - 224) < 24, $"{c.R} {c.G} {c.B}");
        });
    }

    /// <summary>
    /// Samples come in pairs where shape matters: one point that must have the widget's colour, and
    /// one inside its box that must not. The second kind catches a mask, fill or corner that is
    /// ignored.
    /// </summary>
    [WindowFact]
    public void Widgets_draw_in_place_with_masks_fills_alpha_and_grey() => WindowShot.Check(350, 640, Scene, image =>
    {
        Raylib_cs.Color At(float x, float y)
        {
            var (px, py) = Px(x, y);
            return RL.GetImageColor(image, px, py);
        }
        // The wide margin of 40 per channel tells pure colours apart without depending on blending
        // or rounding.
        static bool Near(Raylib_cs.Color c, int r, int g, int b) => Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40;

        Assert.True(Near(At(-200, 500), 255, 0, 0), "red rect");
        Assert.True(Near(At(200, 500), 0, 255, 0), "green circle centre");
        // The point is 95 units right of and 95 above the centre, about 134 away, so it is inside
        // the 200 unit box but outside the radius of 100.
        Assert.False(Near(At(295, 595), 0, 255, 0), "green circle corner stays background");
        // Both radial samples are 50 units from the centre on the horizontal axis, well away from
        // the vertical line where the half fill begins and ends.
        Assert.True(Near(At(-150, 200), 0, 0, 255), "radial fill: the right half (clockwise from the top)");
        Assert.False(Near(At(-250, 200), 0, 0, 255), "radial fill: the left half is empty");
        Assert.True(Near(At(200, 200), 255, 255, 0), "masked child inside the mask");
        // 80 units above the mask's centre is beyond its half height of 50 but well within the
        // child's 200, so only clipping can keep yellow away.
        Assert.False(Near(At(200, 280), 255, 255, 0), "masked child clipped outside the mask");
        // This point is 40 units above the hidden square's centre, so magenta would show here if
        // the group's alpha were ignored.
        Assert.False(Near(At(0, -60), 255, 0, 255), "alpha 0 group draws nothing");
        // Equal channels show that the red is gone, and the floor of 40 rules out a picture that
        // simply came out black.
        var grey = At(-200, -300);
        Assert.True(Math.Abs(grey.R - grey.G) < 10 && Math.Abs(grey.G - grey.B) < 10 && grey.R > 40, $"grey look {grey.R},{grey.G},{grey.B}");
        Assert.True(Near(At(200, -300), 0, 255, 0), "painted sprite tinted green");
        // The sprite's clear corner must stay clear under the tint, which would fail if the tint
        // replaced the picture's alpha as well as its colour.
        Assert.False(Near(At(295, -395), 0, 255, 0), "the sprite's transparent corner");
        Assert.True(Near(At(0, -500), 255, 255, 0), "pixel sprite");

        // The label: some white pixels along its line.
        var white = 0;
        // The grid steps one pixel at a time, 281 columns by 21 rows. Glyph shapes depend on
        // fonts, so the test counts bright samples and does not expect any at fixed places.
        for (var x = -280; x <= 280; x += 2)
            for (var y = -120; y <= -80; y += 2)
                if (At(x, y) is { R: > 200, G: > 200, B: > 200 }) white++;
        Assert.True(white > 20, $"text drew {white} white samples");
    });

    // Plain colours, each drawn as a rect after texts of many sizes (they fill the glyph atlas and make it grow) and between labels.
    static readonly string[] PlainColours = ["#000000", "#FFFFFF", "#010203", "#FEFDFC", "#1E90FF", "#FF8000", "#7F807F", "#3B1F6B"];

    /// <summary>
    /// Row i sits at y = 560 - i * 140, from 560 down to -420. On the left is the opaque colour, on
    /// the right the same colour at half alpha over a white square. Scene and check compute the
    /// same y, so a change to one needs the same change in the other.
    /// </summary>
    [WindowFact]
    public void Plain_shapes_between_texts_draw_their_exact_colours_and_half_see_through_ones_blend_by_their_alpha() =>
        WindowShot.Check(350, 640, () =>
        {
            // Children draw in the order they are added, so this separate first loop puts the big
            // texts beneath the squares of all rows. Their sizes run from 40 to 320, each needing
            // new glyphs.
            var canvas = new SceneObject("Canvas", Place.Stretch).With<Canvas>();
            // Text first (under the rects: large glyphs reach past their boxes).
            for (var i = 0; i < PlainColours.Length; i++)
                canvas.Add(new SceneObject("text" + i, Place.Centre(700, 120, y: 560 - i * 140)) { new Text("Wq" + i + "Mg") { fontSize = 40 + i * 40, color = Color.white } });
            for (var i = 0; i < PlainColours.Length; i++)
            {
                var y = 560 - i * 140;
                // A small label before each set of squares makes the renderer switch between text
                // and plain shapes again and again, which is where a wrong texture or coordinate
                // would show.
                canvas.Add(new SceneObject("label" + i, Place.Centre(100, 60, y: y)) { new Text("#" + i) { fontSize = 30, color = Color.white } });
                canvas.Add(new SceneObject("plain" + i, Place.Centre(60, 60, x: -300, y: y)) { new Image(Color.FromHex(PlainColours[i])) });
                // The white square has to come before the translucent one, as it is the known
                // backdrop the expected blend is computed from.
                canvas.Add(new SceneObject("under" + i, Place.Centre(60, 60, x: 300, y: y)) { new Image(Color.white) });
                canvas.Add(new SceneObject("over" + i, Place.Centre(60, 60, x: 300, y: y)) { new Image(Color.FromHex(PlainColours[i]) with { a = 0.5f }) });
            }
            return canvas;
        }, image =>
        {
            for (var i = 0; i < PlainColours.Length; i++)
            {
                var y = 560 - i * 140;
                // The expected bytes come from the renderer's own conversion, so the check is
                // about drawing and not about how a hex colour is rounded.
                var want = RaylibRenderer.ToRaylib(Color.FromHex(PlainColours[i]));
                var (px, py) = Px(-300, y);
                var got = RL.GetImageColor(image, px, py);
                // No tolerance here: an opaque flat colour must arrive unchanged, and even a trace
                // of a neighbouring glyph would alter it.
                Assert.True((got.R, got.G, got.B) == (want.R, want.G, want.B), $"{PlainColours[i]} drew {got.R},{got.G},{got.B}");
                (px, py) = Px(300, y);
                got = RL.GetImageColor(image, px, py);
                // Half of the colour over white.
                static int Half(byte c) => (c * 128 + 255 * 127 + 127) / 255;
                // Alpha 0.5 counts as 128 of 255, and the added 127 rounds the division to the
                // nearest value. Black gives (0 + 32385 + 127) / 255 = 127, and a channel of 30
                // gives (3840 + 32385 + 127) / 255 = 142. One step either way is allowed for the
                // graphics card's own rounding.
                Assert.True(Math.Abs(got.R - Half(want.R)) <= 1 && Math.Abs(got.G - Half(want.G)) <= 1 && Math.Abs(got.B - Half(want.B)) <= 1,
                    $"{PlainColours[i]} at half over white drew {got.R},{got.G},{got.B}");
            }
        });

    /// <summary>
    /// Watches the sprite from inside the running scene, then again after the host has closed.
    /// Between the two, the only copy the sprite offers is the texture.
    /// </summary>
    [WindowFact]
    public void A_pixel_sprite_lends_its_pixels_to_its_texture_and_has_them_back_unchanged_when_the_window_closes()
    {
        // Opaque, translucent and clear pixels of four colours: the read-back must be exact.
        byte[] picture = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40];
        // The sprite gets a copy, so the array compared at the end cannot be changed through the
        // sprite.
        var sprite = Sprite.FromPixels("lent", 2, 2, picture.ToArray());
        // Stays null until the watcher's second update, because the picture must have been drawn
        // once before its pixels can have moved to a texture. A null at the end fails the
        // assertion too, so a watcher that did not run is noticed.
        bool? releasedWhileShown = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = 200, Height = 200, Resizable = false, MaxFrames = 3, Title = "Ludo test" });
        host.Engine.Scenes.Register("Lent", () => new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("picture", Place.Centre(100, 100)) { new Image(sprite) },
            new SceneObject("watch") { new Recorder { RecordUpdates = false, OnUpdate = r => releasedWhileShown = r.Updates > 1 ? sprite.pixelsReleased && sprite.pixels == null && sprite.isDrawable : releasedWhileShown } },
        }.With<Canvas>());

        Assert.Equal(HostExit.Finished, host.Run("Lent"));

        Assert.True(releasedWhileShown);
        Assert.False(sprite.pixelsReleased);
        // Colour must survive even where alpha is low or zero: the third pixel is blue at alpha 0
        // and the last is (10, 20, 30) at alpha 40.
        Assert.Equal(picture, sprite.pixels);
    }

    /// <summary>
    /// Draws the same painting twice, once from given pixels and once from a sprite that calls its
    /// maker, and compares the two on one screenshot.
    /// </summary>
    [WindowFact]
    public void A_sprite_made_when_needed_draws_the_picture_it_makes_and_holds_no_pixels_while_shown()
    {
        var picture = Ludo.Platform.Media.Painters.Paint("heap_coin_4");
        var made = 0;
        // The counter tells how often the painting is asked for; drawing it over many frames must
        // cost one call.
        var lazy = Sprite.WhenNeeded("heap_coin_4", () =>
        {
            made++;
            return Ludo.Platform.Media.Painters.Paint("heap_coin_4");
        });
        bool? heldWhileShown = null;
        // Each at its own size (two design units a pixel), one above the other.
        float size = picture.Width * 2, apart = picture.Height + 24;
        // The centres are 2 * apart units from each other, which is exactly apart pixels. Both
        // pictures therefore fall on the pixel grid alike and can be compared without tolerance.
        WindowShot.Check(350, 640, () => new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("black", Place.Stretch) { new Image(Color.black) },
            new SceneObject("given", Place.Centre(size, size, y: apart)) { new Image(Sprite.FromPixels("given", picture.Width, picture.Height, picture.Pixels.ToArray())) },
            new SceneObject("made", Place.Centre(size, size, y: -apart)) { new Image(lazy) },
            new SceneObject("watch") { new Recorder { RecordUpdates = false, OnUpdate = r => heldWhileShown = r.Updates > 1 ? lazy.holdsPixels : heldWhileShown } },
        }.With<Canvas>(), image =>
        {
            // The two pictures match pixel for pixel.
            int differ = 0, coloured = 0;
            for (var y = -120; y <= 120; y += 3)
                for (var x = -120; x <= 120; x += 3)
                {
                    // Doubling x and y turns pixel offsets into design units, so the grid covers
                    // 120 pixels to each side of the centre, at every third pixel.
                    var (gx, gy) = Px(x * 2, apart + y * 2);
                    var a = RL.GetImageColor(image, gx, gy);
                    // Pixel y grows downwards, so adding apart moves from the upper picture to the
                    // same spot in the lower one.
                    var b = RL.GetImageColor(image, gx, gy + (int)apart);
                    if (a.R != b.R || a.G != b.G || a.B != b.B) differ++;
                    // Red and blue differ clearly in the painting but not on the black backdrop.
                    // Without this count, two missing pictures would match perfectly.
                    if (Math.Abs(a.R - a.B) > 40) coloured++;
                }
            Assert.Equal(0, differ);
            Assert.True(coloured > 50, $"{coloured} coloured samples");
        });

        Assert.False(heldWhileShown);
        // The count is checked before lazy.pixels is read below, so it speaks of drawing alone.
        Assert.Equal(1, made);
        Assert.Equal(picture.Pixels, lazy.pixels);
    }

    /// <summary>
    /// Runs one window through two sizes: a capture and a texture size for the small picture, then
    /// both objects grow and the same is taken for the large one. The sprite made from given pixels
    /// is the reference in both captures.
    /// </summary>
    [WindowFact]
    public void A_picture_drawn_smaller_than_its_size_has_a_texture_of_the_drawn_size_that_draws_the_same_and_a_larger_one_once_drawn_larger()
    {
        var picture = Ludo.Platform.Media.Painters.Paint("heap_coin_4");
        var lazy = Sprite.WhenNeeded("lazy", () => Ludo.Platform.Media.Painters.Paint("heap_coin_4"));
        // The random part of the names keeps test runs that happen at once from overwriting each
        // other's captures.
        var small = Path.Combine(Path.GetTempPath(), $"ludo-shot-{Guid.NewGuid():N}.png");
        var large = Path.Combine(Path.GetTempPath(), $"ludo-shot-{Guid.NewGuid():N}.png");
        // A quarter of its size (in pixels, half the design units), then about five eighths.
        float smallSize = picture.Width / 2f, largeSize = picture.Width * 1.25f;
        // The order within the run is fixed: capture at update 4, measure and grow at 6, measure
        // again at 10, final screenshot at the end of 12 frames. The gaps give the renderer some
        // frames to settle after each change.
        const int growAt = 6;
        (int width, int height) smallTexture = default, largeTexture = default;
        SceneObject? given = null, made = null;
        var host = new RaylibHost(new RaylibHostOptions
        {
            Width = 350, Height = 640, Resizable = false, TargetFrameRate = 0, MaxFrames = growAt + 6, ScreenshotPath = large, Title = "Ludo test",
        });
        (int, int) TextureSize() => host.Renderer.SpriteTextureList.Where(t => t.name == "lazy").Select(t => (t.width, t.height)).Single();
        host.Engine.Scenes.Register("Sizes", () => new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("black", Place.Stretch) { new Image(Color.black) },
            (given = new SceneObject("given", Place.Centre(smallSize, smallSize, x: -170)) { new Image(Sprite.FromPixels("given", picture.Width, picture.Height, picture.Pixels.ToArray())) }),
            (made = new SceneObject("made", Place.Centre(smallSize, smallSize, x: 170)) { new Image(lazy) }),
            new SceneObject("watch")
            {
                new Recorder
                {
                    RecordUpdates = false,
                    OnUpdate = r =>
                    {
                        // The capture is asked for two updates before the growth, so the file
                        // shows the small size.
                        if (r.Updates == growAt - 2) host.Renderer.CaptureNextFrame(small);
                        if (r.Updates == growAt)
                        {
                            // TextureSize uses Single, so exactly one texture named lazy may
                            // exist. A replaced texture that stayed in the list would make it
                            // throw.
                            smallTexture = TextureSize();
                            // Both objects must grow together, or the side by side comparison of
                            // the second capture would compare different sizes.
                            given!.rectTransform.sizeDelta = made!.rectTransform.sizeDelta = new Vector2(largeSize, largeSize);
                        }
                        if (r.Updates == growAt + 4) largeTexture = TextureSize();
                    },
                },
            },
        }.With<Canvas>());
        try
        {
            Assert.Equal(HostExit.Finished, host.Run("Sizes"));

            // Two units make a pixel, so half the width in units is a quarter in pixels. A picture
            // 256 wide is drawn 128 units wide and needs a texture of 64.
            Assert.Equal((picture.Width / 4, picture.Height / 4), smallTexture);
            // Likewise 1.25 widths in units are 0.625 in pixels: 256 gives 320 units and a texture
            // of 160.
            Assert.Equal(((int)(picture.Width * 0.625f), (int)(picture.Height * 0.625f)), largeTexture);
            foreach (var (shot, size) in new[] { (small, smallSize), (large, largeSize) })
            {
                var image = RL.LoadImage(shot);
                try
                {
                    // Side by side, 170 pixels apart: the same within what filtering changes.
                    int samples = 0, coloured = 0, total = 0, worst = 0;
                    // Half the drawn width in design units, less 4 to keep off the blended rim.
                    // With a size of 128 the samples run from -60 to 60, 61 along each axis.
                    var half = (int)(size / 2) - 4;
                    for (var y = -half; y <= half; y += 2)
                        for (var x = -half; x <= half; x += 2)
                        {
                            var (gx, gy) = Px(-170 + x, y);
                            var a = RL.GetImageColor(image, gx, gy);
                            // The centres at -170 and 170 are 340 units apart, which is 170
                            // pixels.
                            var b = RL.GetImageColor(image, gx + 170, gy);
                            var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                            total += d;
                            worst = Math.Max(worst, d);
                            samples++;
                            if (Math.Abs(a.R - a.B) > 40) coloured++;
                        }
                    // At least an eighth of the samples must show the painting's colours,
                    // otherwise two black areas would pass as equal.
                    Assert.True(coloured > samples / 8, $"{coloured} of {samples} samples coloured");
                    // The mean catches a picture that is shifted or blurred overall, the worst
                    // value a local error that the mean would hide.
                    Assert.True((double)total / samples < 4 && worst < 64, $"drawn {size / 2} pixels wide: mean difference {(double)total / samples:0.00}, worst {worst}");
                }
                finally
                {
                    // The image lives in native memory that the garbage collector does not free,
                    // so it is released even when an assertion fails.
                    RL.UnloadImage(image);
                }
            }
        }
        finally
        {
            File.Delete(small);
            File.Delete(large);
        }
    }

    /// <summary>
    /// The sprite is created inside the scene and kept in no local, so destroying the pop-up
    /// removes the test's last path to it.
    /// </summary>
    [WindowFact]
    public void The_texture_of_a_sprite_nobody_holds_any_more_goes_once_it_is_not_drawn_for_a_while()
    {
        // The look comes more than two idle periods after the drop, so the test does not depend on
        // the exact frame in which unused textures are swept.
        const int dropAt = 10, lookAt = dropAt + 2 * RaylibUiPainter.IdleFrames + 20;
        int before = 0, after = 0;
        SceneObject? popUp = null;
        var host = new RaylibHost(new RaylibHostOptions
        {
            Width = 350, Height = 640, Resizable = false, TargetFrameRate = 0, MaxFrames = lookAt + 2, Title = "Ludo test",
        });
        host.Engine.Scenes.Register("Gone", () => new SceneObject("Canvas", Place.Stretch)
        {
            (popUp = new SceneObject("pop-up", Place.Centre(256, 256)) { new Image(Sprite.WhenNeeded("passing", () => Ludo.Platform.Media.Painters.Paint("heap_coin_4"))) }),
            new SceneObject("watch")
            {
                new Recorder
                {
                    RecordUpdates = false,
                    OnUpdate = r =>
                    {
                        if (r.Updates == dropAt)
                        {
                            before = host.Renderer.SpriteTextures.count;
                            SceneObject.Destroy(popUp);
                            // The captured variable would otherwise keep the destroyed object, and
                            // with it the sprite, reachable.
                            popUp = null;
                        }
                        // Forces a collection a few frames after the destruction, as an
                        // unreferenced sprite could otherwise stay in memory for the rest of this
                        // short run.
                        if (r.Updates == dropAt + 5) GC.Collect();
                        if (r.Updates == lookAt) after = host.Renderer.SpriteTextures.count;
                    },
                },
            },
        }.With<Canvas>());

        Assert.Equal(HostExit.Finished, host.Run("Gone"));

        Assert.Equal(1, before);
        Assert.Equal(0, after);
    }

    /// <summary>
    /// Unlike the case above, the sprites stay referenced here while their object is hidden, so
    /// their textures must come back. One sprite stays visible as a control, and captures from
    /// before and after the pause must be identical.
    /// </summary>
    [WindowFact]
    public void A_texture_not_drawn_for_a_while_is_freed_and_made_again_with_the_same_pixels_when_drawn_once_more()
    {
        const string face = "Assets/x/dice7_face.png";
        int steadyMade = 0, comingMade = 0;
        var steady = Sprite.WhenNeeded("steady", () =>
        {
            steadyMade++;
            return Ludo.Platform.Media.Painters.Paint("heap_coin_4");
        });
        var coming = Sprite.WhenNeeded("coming", () =>
        {
            comingMade++;
            return Ludo.Platform.Media.Painters.Paint("heap_coin_4");
        });
        var bundle = Ludo.Platform.Media.AssetBundle.Painted("dice_faces", [face]);
        var fromBundle = Ludo.Platform.Media.SpriteLibrary.FromBundle(bundle, face)!;
        var first = Path.Combine(Path.GetTempPath(), $"ludo-shot-{Guid.NewGuid():N}.png");
        var again = Path.Combine(Path.GetTempPath(), $"ludo-shot-{Guid.NewGuid():N}.png");
        // The pop-up stays hidden for more than two idle periods, and the ten frames after showAt
        // leave time to make the textures again before the last screenshot.
        const int hideAt = 10, showAt = hideAt + 2 * RaylibUiPainter.IdleFrames + 20;
        int texturesShown = 0, texturesHidden = 0;
        var host = new RaylibHost(new RaylibHostOptions
        {
            Width = 350, Height = 640, Resizable = false, TargetFrameRate = 0, MaxFrames = showAt + 10, ScreenshotPath = again, Title = "Ludo test",
        });
        SceneObject? hidden = null;
        host.Engine.Scenes.Register("Idle", () => new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("black", Place.Stretch) { new Image(Color.black) },
            new SceneObject("steady", Place.Centre(256, 256, x: -170, y: 300)) { new Image(steady) },
            (hidden = new SceneObject("pop-up", Place.Stretch)
            {
                new SceneObject("coming", Place.Centre(256, 256, x: 170, y: 300)) { new Image(coming) },
                new SceneObject("bundle", Place.Centre(256, 256, y: -300)) { new Image(fromBundle) },
            }),
            new SceneObject("watch")
            {
                new Recorder
                {
                    RecordUpdates = false,
                    OnUpdate = r =>
                    {
                        if (r.Updates == hideAt - 5) host.Renderer.CaptureNextFrame(first);
                        if (r.Updates == hideAt)
                        {
                            // The count is read before the pop-up is hidden, and at showAt before
                            // it returns, so each number describes the state that is just ending.
                            texturesShown = host.Renderer.SpriteTextures.count;
                            hidden!.SetActive(false);
                        }
                        if (r.Updates == showAt)
                        {
                            texturesHidden = host.Renderer.SpriteTextures.count;
                            hidden!.SetActive(true);
                        }
                    },
                },
            },
        }.With<Canvas>());
        try
        {
            Assert.Equal(HostExit.Finished, host.Run("Idle"));

            // The pop-up holds two sprites, coming and the one from the bundle; only their
            // textures may have gone, as steady was drawn throughout.
            Assert.Equal(texturesShown - 2, texturesHidden);
            Assert.Equal(1, steadyMade);
            // Painted once for the first showing and once more after its texture was freed. The
            // bundle's sprite has no counter and is covered by the pixel comparison.
            Assert.Equal(2, comingMade);
            var a = RL.LoadImage(first);
            var b = RL.LoadImage(again);
            try
            {
                int differ = 0, coloured = 0;
                // The three centres are those of steady, coming and the bundle's picture, in that
                // order. Offsets up to 120 stay inside the pictures' half size of 128.
                foreach (var (cx, cy) in new[] { (-170, 300), (170, 300), (0, -300) })
                    for (var y = -120; y <= 120; y += 4)
                        for (var x = -120; x <= 120; x += 4)
                        {
                            var (px, py) = Px(cx + x, cy + y);
                            var p = RL.GetImageColor(a, px, py);
                            var q = RL.GetImageColor(b, px, py);
                            if (p.R != q.R || p.G != q.G || p.B != q.B) differ++;
                            if (p.R + p.G + p.B > 60) coloured++;
                        }
                Assert.Equal(0, differ);
                // Guards against two captures that agree only because both are black.
                Assert.True(coloured > 300, $"{coloured} coloured samples");
            }
            finally
            {
                RL.UnloadImage(a);
                RL.UnloadImage(b);
            }
        }
        finally
        {
            File.Delete(first);
            File.Delete(again);
        }
    }
}
