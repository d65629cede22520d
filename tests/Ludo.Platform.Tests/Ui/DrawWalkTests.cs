/*
 * Checks what the UI system draws, what it finds under a touch and which texts it reports as
 * shown, and how sprites keep, release and remake their pixels. The UI tests spawn a small scene
 * into a 700 × 1280 headless host, let UiSystem walk it into a RecordingPainter, and compare the
 * recorded calls, vertices or texts. No window is needed. Places are given with y up while
 * recorded positions are pixels with y down, so the centre of the screen is pixel (350, 640). The
 * sprite tests use no host and drive Sprite directly, where the order of reads and releases is the
 * thing under test.
 */
using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

/// <summary>
/// The draw and hit-test walks over the scene tree: order, clipping, group alpha, canvas sorting
/// and partly filled images.
/// </summary>
public class DrawWalkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's scene. One
    /// design unit is one pixel at this size, which lets the expected numbers be worked out by
    /// hand.
    /// </summary>
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Graphics_draw_in_tree_order_with_nested_clips_intersected_and_group_alpha()
    {
        // Outer is 400 wide around (350, 640), so it spans x 150 to 550 and y 440 to 840. Inner is
        // 200 wide and moved 150 right, so it spans x 400 to 600 and y 540 to 740, and outer's
        // edge cuts it at 550.
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("back", Place.Stretch) { new Image(Color.black) },
            new SceneObject("outer", Place.Centre(400, 400))
            {
                new SceneObject("inner", Place.Centre(200, 200, x: 150))
                {
                    // Spans x 450 to 550, within both masks, so the text is drawn between the two
                    // clips and the two unclips.
                    new SceneObject("label", Place.Centre(100, 50)) { new Text("hi") },
                }.With<RectMask2D>(),
            }.With<RectMask2D>().With<CanvasGroup>(g => g.alpha = 0.5f),
            new SceneObject("faded", Place.Centre(10, 10)) { new Image(Color.white) }.With<CanvasGroup>(g => g.alpha = 0),
            new SceneObject("front", Place.Centre(10, 10)) { new Image(Color.red) { color = new Color(1, 0, 0, 0.5f) } },
        }.With<Canvas>().With<CanvasGroup>(g => g.alpha = 1));
        var painter = new RecordingPainter();
        UiSystem.For(_host.Engine).Draw(painter);
        Assert.Equal(
        [
            "tris 2",                  // back (a rect as a fan of two triangles)
            "clip 150,440,550,840",    // outer's mask, in pixels with y down
            "clip 400,540,550,740",    // inner's mask cut by outer's
            "text hi",
            "unclip", "unclip",
            "tris 2",                  // front; "faded" is skipped
        ], painter.Log);
        // The last vertex belongs to front: its own alpha 0.5 times the canvas group's 1. Had
        // outer's group leaked to this later sibling, the result would be 0.25.
        Assert.Equal(0.5f, painter.Vertices[^1].color.a, 3);
    }

    [Fact]
    public void Rows_of_a_clipped_list_far_outside_its_view_are_not_drawn_those_at_its_edge_are()
    {
        // A view 100 high over a column of rows 40 high: rows 0-2 show, the others lie below its edge.
        var content = new SceneObject("content", Place.Top(100, 400));
        // Row i starts 40 × i below the view's top at pixel 590. Row 2 covers 670 to 710 and
        // straddles the edge at 690; row 3 starts at 710, 20 past it, and is still drawn; row 4
        // starts at 750, 60 past it, more than a row's height, and is left out.
        for (var i = 0; i < 10; i++)
            content.Add(new SceneObject("row" + i, Place.Top(100, 40, y: -40 * i)) { new Image(Color.white) });
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("view", Place.Centre(100, 100)) { content }.With<RectMask2D>(),
        }.With<Canvas>());
        var painter = new RecordingPainter();
        UiSystem.For(_host.Engine).Draw(painter);
        // Rows 0-2, and row 3 within a row's height of the edge (for what a graphic draws past its rect); not 4-9.
        Assert.Equal(["clip 300,590,400,690", .. Enumerable.Repeat("tris 2", 4), "unclip"], painter.Log);
    }

    [Fact]
    public void Sorting_order_puts_a_root_canvas_over_later_ones_and_it_wins_the_touch()
    {
        // Spawned first, so by spawn order alone it would lie under the second canvas; only its
        // sorting order of 5 lifts it.
        var top = SceneObject.Spawn(new SceneObject("Popup", Place.Stretch) { new SceneObject("p", Place.Centre(100, 100)) { new Image(Color.red) } }.With<Canvas>(c => c.sortingOrder = 5));
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("c", Place.Centre(100, 100)) { new Image(Color.green) } }.With<Canvas>());
        var painter = new RecordingPainter();
        var ui = UiSystem.For(_host.Engine);
        ui.Draw(painter);
        // The popup's red image must be the last one drawn, which puts it on top.
        Assert.Equal(1, painter.Vertices[^1].color.r);
        Assert.Equal("p", ui.events.ObjectAt(new Vector2(350, 640))!.name);
        // No draw comes between this change and the next hit test, so the test must see the new
        // order at once.
        top.GetComponent<Canvas>()!.sortingOrder = -1;
        Assert.Equal("c", ui.events.ObjectAt(new Vector2(350, 640))!.name);
    }

    [Fact]
    public void A_subtree_that_gains_a_target_is_hit_again()
    {
        // Hit tests skip subtrees without targets; each change that can add one must be seen.
        var deep = new Image(Color.green) { raycastTarget = false };
        // The three objects share one place, and a later sibling lies over an earlier one. Each
        // step below therefore shows by the name it hits which object has just become a target.
        var hidden = new SceneObject("hidden", Place.Centre(100, 100)) { new Image(Color.blue) };
        var late = new SceneObject("late", Place.Centre(100, 100));
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("back", Place.Stretch) { new Image(Color.black) },
            new SceneObject("group", Place.Stretch) { new SceneObject("deep", Place.Centre(100, 100)) { deep }, hidden, late },
        }.With<Canvas>());
        hidden.SetActive(false);
        var events = UiSystem.For(_host.Engine).events;
        var centre = new Vector2(350, 640);
        // The group has no target yet, so the touch falls through to back. This first query also
        // gives the walk its chance to note the group as skippable, which the later changes must
        // undo.
        Assert.Equal("back", events.ObjectAt(centre)!.name);
        deep.raycastTarget = true;
        Assert.Equal("deep", events.ObjectAt(centre)!.name);
        hidden.SetActive(true);
        Assert.Equal("hidden", events.ObjectAt(centre)!.name);
        late.AddComponent(new Image(Color.red));
        Assert.Equal("late", events.ObjectAt(centre)!.name);
        // The opposite change: with late's image disabled, the object under it is hit again.
        late.GetComponent<Image>()!.enabled = false;
        Assert.Equal("hidden", events.ObjectAt(centre)!.name);
    }

    [Fact]
    public void Filled_images_emit_only_the_filled_part()
    {
        // A quarter of the 400 wide bar is 100, so the filled part runs from pixel 150 to 250 and
        // the texture's u from 0 to 0.25.
        var img = new Image(Color.white) { type = Image.Type.Filled, fillMethod = Image.FillMethod.Horizontal, fillAmount = 0.25f };
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("bar", Place.Centre(400, 20)) { img } }.With<Canvas>());
        var painter = new RecordingPainter();
        UiSystem.For(_host.Engine).Draw(painter);
        Assert.Equal(150, painter.Vertices.Min(v => v.position.X), 2);
        Assert.Equal(250, painter.Vertices.Max(v => v.position.X), 2);
        Assert.Equal(0.25f, painter.Vertices.Max(v => v.uv.X), 3);

        img.uvRect = new Rect(0.5f, 0, 1, 1);   // a scrolled texture
        // The painter keeps adding to its list over several draws, so it is emptied to look at the
        // next draw alone.
        painter.Vertices.Clear();
        UiSystem.For(_host.Engine).Draw(painter);
        // The filled quarter is taken within uvRect: 0.5 + 0.25 × 1 = 0.75.
        Assert.Equal(0.75f, painter.Vertices.Max(v => v.uv.X), 3);

        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = 0.25f;   // clockwise from the top: the upper right quarter
        // Raycast takes a point relative to the rect's centre, with y up. (100, 5) lies in the
        // upper right quarter and (-100, 5) in the upper left, so turning the fill direction round
        // swaps which one is hit.
        Assert.True(img.Raycast(new Vector2(100, 5), new Rect(-200, -10, 400, 20)));
        Assert.False(img.Raycast(new Vector2(-100, 5), new Rect(-200, -10, 400, 20)));
        img.fillClockwise = false;
        Assert.True(img.Raycast(new Vector2(-100, 5), new Rect(-200, -10, 400, 20)));
        img.fillAmount = 0;
        painter.Vertices.Clear();
        UiSystem.For(_host.Engine).Draw(painter);
        Assert.Empty(painter.Vertices);
    }
}

/// <summary>
/// How a sprite answers for its size, opacity and pixels as those pixels are seen, released,
/// restored or made again.
/// </summary>
public class SpriteTests
{
    [Fact]
    public void A_sprite_is_opaque_once_its_pixels_were_seen_all_at_full_alpha_also_after_they_went_to_a_backend()
    {
        var full = Enumerable.Repeat((byte)255, 3 * 2 * 4).ToArray();
        var opaque = Sprite.FromPixels("opaque", 3, 2, full);
        Assert.True(opaque.opaque);
        // The pixels are gone after this, so the second answer has to come from what was learned
        // while they were there.
        opaque.ReleasePixels();
        Assert.True(opaque.opaque);

        var clear = (byte[])full.Clone();
        // The alpha byte of the fifth pixel (4 × 4 + 3 = 19), one short of full: a single such
        // pixel is enough to make the sprite not opaque.
        clear[4 * 4 + 3] = 254;
        var seeThrough = Sprite.FromPixels("see-through", 3, 2, clear);
        seeThrough.ReleasePixels();
        Assert.False(seeThrough.opaque);

        // Pixels never seen, or a changed source with its pixels gone: not known, so not opaque.
        Assert.False(Sprite.FromPainter("painted", 2, 2, c => c.Clear(Color.white)).opaque);
        Assert.False(Sprite.FromPixels("short", 2, 2, new byte[3]).opaque);
        // Drops the remembered answer, and with the pixels released there is nothing left to work
        // it out from again.
        opaque.Invalidate();
        Assert.False(opaque.opaque);
    }

    [Fact]
    public void Sprites_know_their_size_and_whether_a_backend_can_draw_them()
    {
        // Only the start of a PNG, without image data, so the size must come from the header
        // alone.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64, 8, 6, 0, 0, 0 };
        var file = Sprite.FromEncoded("Sprites/Flags/flag_pk", png);
        Assert.Equal(new Vector2(256, 64), file.size);
        Assert.True(file.isDrawable);
        Assert.False(Sprite.FromEncoded("junk", [1, 2, 3]).isDrawable);                 // no size known
        Assert.False(Sprite.FromPixels("short", 2, 2, new byte[3]).isDrawable);        // wrong byte count
        Assert.False(Sprite.FromPainter("empty", 0, 10, _ => { }).isDrawable);
        var painted = Sprite.FromPainter("dot", 8, 8, c => c.FillCircle(new Vector2(4, 4), 3, Color.white));
        var v = painted.version;
        painted.Invalidate();
        // Only a rise is required, not a rise by one.
        Assert.True(painted.version > v);
    }

    /// <summary>
    /// A 2 × 2 sprite needs 2 × 2 × 4 = 16 bytes. The cases are no bytes, one too few and one too
    /// many.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void Released_pixels_are_not_taken_back_at_another_size(int length)
    {
        var sprite = Sprite.FromPixels("lent", 2, 2, new byte[16]);
        sprite.ReleasePixels();

        // A wrong length is ignored without an exception, and the sprite stays released.
        sprite.RestorePixels(new byte[length]);

        Assert.True(sprite.pixelsReleased);
        Assert.Null(sprite.pixels);
        // Being drawable does not depend on holding the pixels now.
        Assert.True(sprite.isDrawable);
    }

    [Fact]
    public void Only_released_pixels_are_taken_back_and_other_sources_have_none_to_release()
    {
        var own = new byte[16];
        var kept = Sprite.FromPixels("kept", 2, 2, own);
        // The length is right here, so only the fact that nothing was released can turn the array
        // down. The sprite goes on holding the very array it was given.
        kept.RestorePixels(new byte[16]);
        Assert.Same(own, kept.pixels);

        var painted = Sprite.FromPainter("painted", 2, 2, _ => { });
        // A painted sprite has no pixel array of its own, so both releasing and restoring leave it
        // as it was.
        painted.ReleasePixels();
        Assert.False(painted.pixelsReleased);
        painted.RestorePixels(new byte[16]);
        Assert.Null(painted.pixels);

        // Bytes of the wrong size were never taken as pixels: nothing to release, still not drawable.
        var broken = Sprite.FromPixels("broken", 2, 2, new byte[3]);
        broken.ReleasePixels();
        Assert.False(broken.isDrawable);
    }

    [Fact]
    public void A_sprite_made_when_needed_is_made_when_sized_and_made_again_the_same_once_its_pixels_went()
    {
        // Counts runs of the factory. The picture to compare with is painted directly, outside the
        // factory, and so doesn't add to it.
        var made = 0;
        var sprite = Sprite.WhenNeeded("heap", () =>
        {
            made++;
            return Ludo.Platform.Media.Painters.Paint("heap_coin_4");
        });
        var picture = Ludo.Platform.Media.Painters.Paint("heap_coin_4");

        // These checks must come before size is read, since reading it runs the factory.
        Assert.True(sprite.isDrawable);
        Assert.False(sprite.holdsPixels);
        Assert.Equal(0, made);

        Assert.Equal(new Vector2(picture.Width, picture.Height), sprite.size);
        Assert.Equal(1, made);
        // Reads the pixels made for the size; the count stays at 1.
        Assert.Equal(picture.Pixels, sprite.pixels);
        Assert.Equal(1, made);

        // Let go to a texture: nothing to hand back, the same picture is made again when asked for.
        sprite.ReleasePixels();
        Assert.False(sprite.holdsPixels);
        Assert.False(sprite.pixelsReleased);
        // Reading the pixels after the release runs the factory a second time.
        Assert.Equal(picture.Pixels, sprite.pixels);
        Assert.Equal(2, made);
        Assert.Equal(new Vector2(picture.Width, picture.Height), sprite.size);
    }

    [Fact]
    public void A_library_sprite_is_not_painted_until_it_is_sized_and_then_shows_the_painted_picture()
    {
        // The library and its cache are reached through static calls, so the name has to be one
        // that no other test paints; otherwise it could be cached before the check below.
        const string name = "heap_gem_5_library_test";
        var sprite = Ludo.Platform.Media.SpriteLibrary.Get(name);

        Assert.False(Ludo.Platform.Media.Sprites.IsCached(name));
        Assert.True(sprite.isDrawable);

        var picture = Ludo.Platform.Media.Painters.Paint(name);
        Assert.Equal((picture.Width, picture.Height), (sprite.width, sprite.height));
        Assert.Equal(picture.Pixels, sprite.pixels);
    }
}

/// <summary>
/// Effects that draw extra copies of a graphic, seen through the texts the painter records.
/// </summary>
public class EffectTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Outlines_and_shadows_draw_moved_copies_behind_the_graphic_and_can_be_removed()
    {
        var label = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("label", Place.Centre(200, 50)) { new Text("hi") } }.With<Canvas>()).FindChild("label")!;
        var outline = label.AddComponent<Outline>();
        outline.effectColor = Color.black;
        outline.effectDistance = new Vector2(2, 2);
        // Its distance is left at the default, (1, -1), which the check on the fifth text relies
        // on.
        var shadow = label.AddComponent<Shadow>();
        var painter = new RecordingPainter();
        UiSystem.For(_host.Engine).Draw(painter);
        Assert.Equal(6, painter.Texts.Count);   // four outline copies, one shadow, then the text
        var main = painter.Texts[^1].ToScreen;
        // Offsets are taken from the main text, so the label's own position drops out. The set and
        // the sorting make the order of the four copies irrelevant, while two equal copies would
        // leave too few entries.
        var offsets = painter.Texts.Take(4).Select(t => t.ToScreen.Translation - main.Translation).ToHashSet();
        Assert.Equal([new Vector2(-2, -2), new Vector2(-2, 2), new Vector2(2, -2), new Vector2(2, 2)], offsets.OrderBy(v => v.X).ThenBy(v => v.Y));
        Assert.Equal(new Vector2(1, 1), painter.Texts[4].ToScreen.Translation - main.Translation);   // (1, -1) up is (1, 1) in pixels

        // One effect is destroyed and the other only disabled; either way its copies must be gone
        // from the very next draw.
        EngineObject.Destroy(outline);
        shadow.enabled = false;
        painter.Texts.Clear();
        UiSystem.For(_host.Engine).Draw(painter);
        Assert.Single(painter.Texts);
    }
}

/// <summary>
/// The list of shown texts, by path, that other tests can use to check what a player would see.
/// </summary>
public class ShownTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tests_can_read_which_texts_show()
    {
        // Only title and point should be listed. Below lies 300 under the centre, at pixels 920 to
        // 960, while its view ends at 690; off is centred at x 2350, past the 700 wide screen;
        // faded has alpha 0 and empty has no characters.
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("title", Place.Top(400, 60)) { new Text("Welcome") },
            new SceneObject("faded", Place.Centre(100, 50)) { new Text("gone") }.With<CanvasGroup>(g => g.alpha = 0),
            new SceneObject("view", Place.Centre(100, 100)) { new SceneObject("below", Place.Centre(100, 40, y: -300)) { new Text("clipped") } }.With<RectMask2D>(),
            new SceneObject("off", Place.Centre(100, 50, x: 2000)) { new Text("off screen") },
            new SceneObject("empty", Place.Centre(100, 50)) { new Text("") },
            new SceneObject("point", Place.Point) { new Text("7") },
        }.With<Canvas>());
        canvas.AddComponent<TouchBlocker>();
        var ui = UiSystem.For(_host.Engine);
        Assert.Equal([("Canvas/title", "Welcome"), ("Canvas/point", "7")], ui.ShownTexts());
        Assert.True(_host.IsShown("Canvas/title"));
        Assert.False(_host.IsShown("Canvas/view"));   // its only text is clipped away
        Assert.False(_host.IsShown("Canvas/faded"));
        // The list is read again without a draw in between, so it must follow the change at once.
        canvas.FindChild("title")!.SetActive(false);
        Assert.Equal([("Canvas/point", "7")], _host.ShownTexts());
        Assert.False(_host.IsShown("Canvas/title"));
    }
}

/// <summary>
/// Vertex colours that a Gradient gives to the graphic on the same object.
/// </summary>
public class GradientTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_gradient_shades_from_the_top_to_the_bottom_of_the_rect_and_can_be_switched_off()
    {
        var obj = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("tab", Place.Centre(200, 100)) { new Image(Color.white) { cornerRadius = 20 } } }.With<Canvas>()).FindChild("tab")!;
        var gradient = obj.AddComponent<Gradient>();
        gradient.topColor = Color.red;
        gradient.bottomColor = Color.blue;
        var painter = new RecordingPainter();
        UiSystem.For(_host.Engine).Draw(painter);
        // Pixels have y down, so the smallest y is the top edge.
        var top = painter.Vertices.MinBy(v => v.position.Y);
        var bottom = painter.Vertices.MaxBy(v => v.position.Y);
        Assert.Equal(Color.red, top.color);
        Assert.Equal(Color.blue, bottom.color);
        gradient.enabled = false;
        // Without this the red and blue vertices of the first draw would still be in the list and
        // fail the check for white.
        painter.Vertices.Clear();
        UiSystem.For(_host.Engine).Draw(painter);
        Assert.All(painter.Vertices, v => Assert.Equal(Color.white, v.color));
    }
}
