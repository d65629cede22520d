/*
 * Checks that results the UI may hold on to between calls are renewed once something they depend
 * on changes. Each test first draws, steps or hit-tests so there is an earlier result, makes one
 * change, and asks again. Drawing and hit tests are repeated straight after the change with no
 * Step between, so they must notice it themselves, whereas layout gets one frame to catch up. The
 * theories take the change by name and pick it in a switch or by comparison, so a name in the data
 * must match one used in the test.
 */
using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

/// <summary>What the UI keeps between frames (geometry, layout, draw order, hover) follows every change that matters.</summary>
public class ChangeTrackingTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call uses a new painter, so the list holds the vertices of that one pass.
    /// </summary>
    static List<UiVertex> Draw(Engine engine)
    {
        var painter = new RecordingPainter();
        UiSystem.For(engine).Draw(painter);
        return painter.Vertices;
    }

    public static TheoryData<string> Changes => new() { "colour", "fill", "corner", "size", "move", "alpha" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_image_draws_what_a_new_one_with_the_same_settings_draws(string change)
    {
        // Builds nothing, despite its name: it finds the image on the canvas's first child, for
        // the old canvas and the new one alike.
        Image Make(SceneObject canvas) =>
            canvas.transform.GetChild(0).gameObject.GetComponent<Image>()!;
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("pic", Place.Centre(200, 120)) { new Image(Color.white) { cornerRadius = 20, type = Image.Type.Filled, fillAmount = 0.7f } },
        }.With<Canvas>().With<CanvasGroup>());
        var image = Make(canvas);
        // Draws once with the old settings, so that any kept geometry is out of date when Apply
        // runs.
        Draw(_host.Engine);
        // Shared by both canvases so that they end with the same settings. The alpha case edits
        // the group above the image, not the image itself.
        void Apply(Image i, CanvasGroup g)
        {
            switch (change)
            {
                case "colour": i.color = Color.red; break;
                case "fill": i.fillAmount = 0.3f; break;
                case "corner": i.cornerRadius = 50; break;
                case "size": i.transform.sizeDelta = new Vector2(90, 300); break;
                case "move": i.transform.anchoredPosition = new Vector2(40, -70); break;
                case "alpha": g.alpha = 0.4f; break;
            }
        }
        Apply(image, canvas.GetComponent<CanvasGroup>()!);
        var kept = Draw(_host.Engine);
        // The old canvas has to be gone before the next Draw, or its vertices would be recorded
        // along with the new one's.
        EngineObject.Destroy(canvas);
        _host.Step();

        var fresh = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("pic", Place.Centre(200, 120)) { new Image(Color.white) { cornerRadius = 20, type = Image.Type.Filled, fillAmount = 0.7f } },
        }.With<Canvas>().With<CanvasGroup>());
        // The new image is changed before its first draw, so its vertices come from the final
        // settings alone. The lists must then agree in count, order and value.
        Apply(Make(fresh), fresh.GetComponent<CanvasGroup>()!);
        Assert.Equal(Draw(_host.Engine), kept);
    }

    [Fact]
    public void Layout_follows_a_text_change_a_hand_moved_child_of_a_group_and_nothing_else()
    {
        // Without wrapping the width follows the length of the text: two characters measure 20 and
        // four measure 40 on this host.
        var label = new Text("ab") { fontSize = 20, wrap = false };
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("row", Place.Centre(600, 100))
            {
                new SceneObject("a", Place.Centre(100, 50)),
                new SceneObject("b", Place.Centre(100, 50)),
            }.With<HorizontalLayoutGroup>(g => g.spacing = 10),
            new SceneObject("tag", Place.Centre(10, 40)) { label }.With<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize),
            new SceneObject("free", Place.Centre(10, 10)),
        }.With<Canvas>());
        _host.Step();
        var b = SceneObject.Find("Canvas/row/b")!.transform;
        var placed = b.anchoredPosition;
        Assert.Equal(20, label.transform.rect.width);

        label.text = "abcd";
        // The row's group owns b's position, so the next frame must put it back. Nothing lays out
        // `free`, so its hand-set position has to survive the same frame.
        b.anchoredPosition = new Vector2(-999, 3);
        var free = SceneObject.Find("Canvas/free")!.transform;
        free.anchoredPosition = new Vector2(55, 66);
        _host.Step();

        Assert.Equal(40, label.transform.rect.width);
        Assert.Equal(placed, b.anchoredPosition);
        Assert.Equal(new Vector2(55, 66), free.anchoredPosition);
    }

    [Fact]
    public void A_changed_sorting_order_redraws_the_roots_in_the_new_order()
    {
        SceneObject.Spawn(new SceneObject("under", Place.Stretch) { new Text("under") }.With<Canvas>());
        var over = SceneObject.Spawn(new SceneObject("over", Place.Stretch) { new Text("over") }.With<Canvas>(c => c.sortingOrder = 5));
        // Texts are joined in the order they are painted, so the root named last lies on top.
        string Order()
        {
            var painter = new RecordingPainter();
            UiSystem.For(_host.Engine).Draw(painter);
            return string.Join(" ", painter.Texts.Select(t => t.Text));
        }
        Assert.Equal("under over", Order());
        // No Step follows, so the next Draw has to sort the roots again by itself.
        over.GetComponent<Canvas>()!.sortingOrder = -1;
        Assert.Equal("over under", Order());
        over.SetActive(false);
        Assert.Equal("under", Order());
    }

    [Fact]
    public void A_root_uses_the_canvas_it_has_now_as_canvases_are_added_and_destroyed()
    {
        SceneObject.Spawn(new SceneObject("under", Place.Stretch) { new Text("under") }.With<Canvas>());
        // Starts without a canvas, so the mapping read below has scale 1 and must change when a
        // canvas is added.
        var over = SceneObject.Spawn(new SceneObject("over", Place.Stretch) { new SceneObject("label", Place.Centre(100, 20)) { new Text("over") } });
        var ui = UiSystem.For(_host.Engine);
        string Order()
        {
            var painter = new RecordingPainter();
            ui.Draw(painter);
            return string.Join(" ", painter.Texts.Select(t => t.Text));
        }
        var label = over.FindChild("label")!;
        Assert.Equal(1, ui.MappingFor(label).scale);

        // The window is 700 by 1280, so a reference of 350 by 640 gives scale 2, but only while
        // the object also has a canvas.
        over.AddComponent(new CanvasScaler { referenceResolution = new Vector2(350, 640) });
        var first = over.AddComponent(new Canvas { sortingOrder = -1 });
        // With two canvases on one object the earlier one decides: -1 puts `over` beneath `under`,
        // although the second says 5.
        var second = over.AddComponent(new Canvas { sortingOrder = 5 });
        Assert.Equal(2, ui.MappingFor(label).scale);
        Assert.Equal("over under", Order());

        // The second canvas takes over at once: its 5 brings `over` back on top, and the scaler
        // still gives 2.
        EngineObject.Destroy(first);
        Assert.Equal("under over", Order());
        Assert.Equal(2, ui.MappingFor(label).scale);

        // With no canvas left the scale falls back to 1 although the scaler remains, and the roots
        // are drawn in the order they were spawned.
        EngineObject.Destroy(second);
        Assert.Equal("under over", Order());
        Assert.Equal(1, ui.MappingFor(label).scale);
    }

    public static TheoryData<string> ShapeChanges => new() { "add", "flag", "activate", "enable", "move" };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_target_that_appears_where_a_hit_test_found_none_is_hit_at_once(string change)
    {
        // Four candidates share the centre, each unhittable for its own reason: leaf has no
        // graphic, flagged refuses raycasts, hidden will be inactive and disabled will be switched
        // off. Each case removes one of these reasons or moves in a target from elsewhere.
        var leaf = new SceneObject("leaf", Place.Centre(100, 100));
        var flagged = new Image(Color.white) { raycastTarget = false };
        var hidden = new SceneObject("hidden", Place.Centre(100, 100)) { new Image(Color.white) };
        var disabled = new Image(Color.white);
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("floor", Place.Centre(600, 600)) { new Image(Color.white) },
            new SceneObject("panel", Place.Centre(300, 300))
            {
                new SceneObject("deep", Place.Stretch) { leaf, new SceneObject("flagged", Place.Centre(100, 100)) { flagged }, hidden, new SceneObject("off", Place.Centre(100, 100)) { disabled } },
            },
        }.With<Canvas>());
        hidden.SetActive(false);
        disabled.enabled = false;
        // The mover also covers the centre, but its root sorts at -1, behind the floor, so it is
        // hit only after moving into the panel.
        var elsewhere = SceneObject.Spawn(new SceneObject("Other", Place.Stretch) { new SceneObject("mover", Place.Centre(100, 100)) { new Image(Color.white) } }.With<Canvas>(c => c.sortingOrder = -1));
        _host.Step();
        var ui = UiSystem.For(_host.Engine);
        var centre = new Vector2(350, 640);
        // This hit test comes before the change on purpose: an answer or target list kept from it
        // would still name the floor below.
        Assert.Equal("floor", ui.events.ObjectAt(centre)?.name);

        SceneObject expected;
        switch (change)
        {
            case "add": leaf.AddComponent(new Image(Color.white)); expected = leaf; break;
            case "flag": flagged.raycastTarget = true; expected = flagged.gameObject; break;
            case "activate": hidden.SetActive(true); expected = hidden; break;
            case "enable": disabled.enabled = true; expected = disabled.gameObject; break;
            default:
                expected = elsewhere.transform.GetChild(0).gameObject;
                expected.SetParent(SceneObject.Find("Canvas/panel/deep"), worldPositionStays: false);
                break;
        }
        // There is no Step in between, so the change itself must make the next hit test look
        // again. The same holds for the Destroy that follows.
        Assert.Same(expected, ui.events.ObjectAt(centre));
        EngineObject.Destroy(expected);
        Assert.Equal("floor", ui.events.ObjectAt(centre)?.name);
    }

    public static TheoryData<string, bool> CoverChanges => new()
    {
        { "add", true }, { "enable", true }, { "add", false }, { "enable", false },
    };

    /// <summary>Covers: a rect mask (clips hits to the parent's rect) or a canvas group (blocks hits, draws nothing).</summary>
    [Theory]
    [MemberData(nameof(CoverChanges))]
    public void A_mask_or_group_on_a_parent_that_starts_taking_part_decides_the_next_hit_test(string change, bool mask)
    {
        // Parent reaches 100 to each side of the centre and wide reaches 200, so a point 150 to
        // the right hits wide only while nothing clips it to the parent.
        var parent = new SceneObject("parent", Place.Centre(200, 200));
        var wide = new SceneObject("wide", Place.Centre(400, 100)) { new Image(Color.white) };
        parent.Add(wide);
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { parent }.With<Canvas>());
        Component NewCover() => mask ? parent.AddComponent<RectMask2D>() : parent.AddComponent(new CanvasGroup { blocksRaycasts = false, alpha = 0 });
        // For "enable" the cover exists from the start but is switched off, so the first hit test
        // and draw must ignore it. For "add" it isn't there yet.
        var cover = change == "enable" ? NewCover() : null;
        if (cover != null) cover.enabled = false;
        _host.Step();
        var ui = UiSystem.For(_host.Engine);
        // The window is the design's size: the centre, and a point inside the wide image but beside the parent.
        var inside = new Vector2(350, 640);
        var beside = new Vector2(500, 640);
        Assert.Same(wide, ui.events.ObjectAt(beside));
        var drawn = Draw(_host.Engine).Count;
        Assert.True(drawn > 0);

        if (cover != null) cover.enabled = true;
        else cover = NewCover();
        Assert.Null(ui.events.ObjectAt(beside));
        // A mask only cuts off what lies outside the parent, so the centre still hits wide. The
        // group lets hits through everywhere, so nothing is found.
        Assert.Equal(mask ? wide : null, ui.events.ObjectAt(inside));
        // The mask leaves the number of recorded vertices as it was; the group's alpha of 0 means
        // that none are recorded.
        Assert.Equal(mask ? drawn : 0, Draw(_host.Engine).Count);

        // Switching the cover off has to undo both effects at once, again without a frame.
        cover.enabled = false;
        Assert.Same(wide, ui.events.ObjectAt(beside));
        Assert.Equal(drawn, Draw(_host.Engine).Count);
    }

    public static TheoryData<string, bool> GroupChanges => new()
    {
        { "add", false }, { "enable", false }, { "activate", false }, { "move", false },
        { "add", true }, { "enable", true }, { "activate", true }, { "move", true },
    };

    /// <summary>Deep: the row sits far down a root that had no group or fitter at all before.</summary>
    [Theory]
    [MemberData(nameof(GroupChanges))]
    public void A_layout_group_that_starts_taking_part_lays_out_in_the_next_frame(string change, bool deep)
    {
        static SceneObject Row(string name) => new(name, Place.Centre(600, 100))
        {
            new SceneObject("a", Place.Centre(100, 50)),
            new SceneObject("b", Place.Centre(100, 50)),
        };
        var row = Row("row");
        // The reference row has its group from the start, so the position of its b is the expected
        // one, with no number written out here.
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            Row("reference").With<HorizontalLayoutGroup>(g => g.spacing = 10),
        }.With<Canvas>());
        var inner = new SceneObject("inner", Place.Stretch);
        SceneObject.Spawn(new SceneObject("Plain", Place.Stretch)
        {
            new SceneObject("holder", Place.Stretch) { inner, new SceneObject("beside", Place.Centre(10, 10)) },
        }.With<Canvas>());
        var home = deep ? inner : canvas;
        // Moved: built off the scene (laid out by nobody), then placed under the canvas.
        if (change != "move") row.SetParent(home);
        // Each case holds back one thing: the component itself, its enabled flag, the row's active
        // state or, for "move", a place in the scene.
        if (change == "enable") row.AddComponent(new HorizontalLayoutGroup { spacing = 10 }).enabled = false;
        if (change == "move") row.AddComponent(new HorizontalLayoutGroup { spacing = 10 });
        if (change == "activate")
        {
            row.AddComponent(new HorizontalLayoutGroup { spacing = 10 });
            row.SetActive(false);
        }
        _host.Step();
        var b = row.transform.GetChild(1);
        var laidOut = canvas.transform.GetChild(0).GetChild(1).anchoredPosition;
        // Shows that the row isn't laid out yet; otherwise the equality after the change would
        // prove nothing.
        Assert.NotEqual(laidOut, b.anchoredPosition);

        switch (change)
        {
            case "add": row.AddComponent(new HorizontalLayoutGroup { spacing = 10 }); break;
            case "enable": row.GetComponent<HorizontalLayoutGroup>()!.enabled = true; break;
            case "activate": row.SetActive(true); break;
            default: row.SetParent(home, worldPositionStays: false); break;
        }
        // One frame must be enough, also for the deep row, whose root had nothing to lay out until
        // now.
        _host.Step();
        Assert.Equal(laidOut, b.anchoredPosition);

        // The reverse direction: once the group is off, a position set by hand has to survive the
        // next frame instead of being put back.
        row.GetComponent<HorizontalLayoutGroup>()!.enabled = false;
        _host.Step();
        b.anchoredPosition = new Vector2(-999, 3);
        _host.Step();
        Assert.Equal(new Vector2(-999, 3), b.anchoredPosition);
    }
}
