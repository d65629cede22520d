/*
 * Pins down, with worked numbers, how a canvas scales to its window, how nested rects map to world
 * and screen points, and how layout groups place their children. Each test spawns a small tree on
 * a headless host, calls Step where a frame has to settle the layout, and then reads rects,
 * corners or positions. World coordinates have their origin at the canvas centre with y upwards,
 * so a 700 by 1280 canvas has its top edge at 640. One theory feeds NaN and infinite values
 * through layout, drawing and hit testing instead of checking positions.
 */
using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

public class CanvasAndLayoutTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the window-size theories replace it; Dispose then closes whichever
    /// host is current.
    /// </summary>
    HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Match 0 takes the width ratio: 1024 / 700 = 1.462857, and 1366 / 1.462857 = 933.789 high.
    /// Match 1 takes the height ratio: 1366 / 1280 = 1.0671875, and 1024 / 1.0671875 = 959.53 wide.
    /// </summary>
    [Theory]
    // window, match, expected scale, expected canvas size
    [InlineData(700, 1280, 0f, 1f, 700, 1280)]
    [InlineData(350, 640, 0f, 0.5f, 700, 1280)]
    [InlineData(1024, 1366, 0f, 1.462857f, 700, 933.789f)]   // a tablet: the canvas is shorter than the design
    [InlineData(1024, 1366, 1f, 1.0671875f, 959.5315f, 1280)]
    [InlineData(0, 0, 0f, 1f, 700, 1280)]                     // no window yet: the design size
    public void The_canvas_scales_the_design_to_the_window_and_keeps_its_ratio(float w, float h, float match, float scale, float cw, float ch)
    {
        // The host from the field initialiser is closed before its replacement is made, as Spawn
        // is given no host to tell the two apart.
        _host.Dispose();
        _host = new HeadlessHost(new Vector2(w, h));
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch).With<CanvasScaler>(s => s.matchWidthOrHeight = match).With<Canvas>());
        var c = canvas.GetComponent<Canvas>()!;
        Assert.Equal(scale, c.scaleFactor, 3);
        Assert.Equal(cw, c.size.X, 1);
        Assert.Equal(ch, c.size.Y, 1);
    }

    /// <summary>
    /// For 900 by 700 the ratios are 900 / 700 = 1.2857 and 700 / 1280 = 0.5469. Expand divides by
    /// the smaller, giving 1645.714 by 1280; Shrink divides by the larger, giving 700 by 544.444.
    /// </summary>
    [Theory]
    // window, mode, expected canvas size: expand keeps the whole design on screen, shrink fills the screen with it
    [InlineData(900, 700, ScreenMatchMode.Expand, 1645.714f, 1280)]
    [InlineData(350, 1280, ScreenMatchMode.Expand, 700, 2560)]
    [InlineData(900, 700, ScreenMatchMode.Shrink, 700, 544.444f)]
    [InlineData(350, 640, ScreenMatchMode.Expand, 700, 1280)]
    public void A_match_mode_fits_the_design_to_windows_of_any_shape(float w, float h, ScreenMatchMode mode, float cw, float ch)
    {
        _host.Dispose();
        _host = new HeadlessHost(new Vector2(w, h));
        // The 0.3 would blend the two ratios if it counted; the expected sizes show that it has no
        // part in these modes.
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
            .With<CanvasScaler>(s => { s.screenMatchMode = mode; s.matchWidthOrHeight = 0.3f; }).With<Canvas>());
        var c = canvas.GetComponent<Canvas>()!;
        Assert.Equal(cw, c.size.X, 1);
        Assert.Equal(ch, c.size.Y, 1);
        // && binds before ||, so the size check applies to Expand alone; 0.01 allows for rounding.
        Assert.True(c.size.X >= 700 - 0.01f && c.size.Y >= 1280 - 0.01f || mode != ScreenMatchMode.Expand);
    }

    [Fact]
    public void The_canvas_follows_a_resized_window_in_the_layout_phase()
    {
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("bar", Place.TopStrip(100)) }.With<Canvas>());
        _host.Engine.ScreenSize = new Vector2(1400, 1400);
        _host.Step();
        // The width ratio is 1400 / 700 = 2, so the canvas is 1400 / 2 = 700 high. Its top edge is
        // then at 350, where the bar's pivot sits.
        Assert.Equal(new Vector2(700, 700), canvas.transform.rect.size);
        var bar = canvas.FindChild("bar")!.transform;
        Assert.Equal(new Vector3(0, 350, 0), bar.position);
    }

    [Fact]
    public void World_and_local_conversions_follow_nested_scale_and_rotation()
    {
        var outer = SceneObject.Spawn(new SceneObject("outer", Place.Centre(400, 400, x: 100))
        {
            new SceneObject("inner", Place.TopRight(100, 50, x: -10, y: -20)),
        });
        outer.transform.localScale = new Vector3(2, 2, 1);
        outer.transform.localEulerAngles = new Vector3(0, 0, 90);
        var inner = outer.FindChild("inner")!.transform;
        // With the pivot in its own top right corner, inner spans -100 to 0 by -50 to 0 in local
        // units. So (-50, -25) below is its middle, and (5, 0) is just past its right edge.
        inner.pivot = new Vector2(1, 1);

        // The inner pivot sits at (190, 180) in the outer rect; scaled by 2 and turned a quarter left it lands at (-360, 380) from the outer pivot.
        Assert.Equal(new Vector2(190, 180), new Vector2(inner.localPosition.X, inner.localPosition.Y));
        var p = inner.position;
        // The offset of -360 is added to outer's own x of 100; outer's y is 0, so 380 stands
        // alone.
        Assert.Equal(100 - 360, p.X, 3);
        Assert.Equal(380, p.Y, 3);
        var back = inner.InverseTransformPoint(new Vector2(p.X, p.Y));
        Assert.True(back.Length() < 1e-3f);
        Assert.True(inner.ContainsWorldPoint(inner.TransformPoint(new Vector2(-50, -25))));
        Assert.False(inner.ContainsWorldPoint(inner.TransformPoint(new Vector2(5, 0))));
        Assert.Equal(90, inner.eulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), inner.lossyScale);
    }

    [Fact]
    public void Inset_from_a_parent_edge_anchors_and_sizes_the_rect()
    {
        var parent = SceneObject.Spawn(new SceneObject("p", Place.Centre(300, 200)) { new SceneObject("c", Place.Point) });
        var c = parent.GetChild(0).transform;
        // Each call sets one axis and leaves the other. The parent spans -150 to 150 by -100 to
        // 100: 20 below the top and 50 high gives y from 80 down to 30, and 10 in from the right
        // and 80 wide gives x from 140 back to 60.
        c.SetInsetAndSizeFromParentEdge(Edge.Top, 20, 50);
        c.SetInsetAndSizeFromParentEdge(Edge.Right, 10, 80);
        var r = c.rect;
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        Assert.Equal(new Vector2(80, 50), r.size);
        Assert.Equal(new Vector3(60, 30, 0), corners[0]);   // bottom left
        Assert.Equal(new Vector3(140, 80, 0), corners[2]);  // top right
    }

    static SceneObject Row(string name, float w, float h) => new(name, Place.Centre(w, h));

    [Fact]
    public void A_vertical_layout_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var list = SceneObject.Spawn(new SceneObject("list", Place.Centre(300, 500))
        {
            Row("a", 100, 40), Row("b", 200, 60), Row("hidden", 50, 50), Row("c", 300, 30),
        }.With<VerticalLayoutGroup>(g => { g.padding = new RectOffset(10, 10, 20, 0); g.spacing = 5; g.childAlignment = TextAnchor.UpperCenter; }));
        // An inactive child takes neither height nor spacing; if it counted, c would lie 50 + 5 =
        // 55 lower.
        list.FindChild("hidden")!.SetActive(false);
        _host.Step();

        Rect World(string n)
        {
            var corners = new Vector3[4];
            list.FindChild(n)!.transform.GetWorldCorners(corners);
            return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
        }
        Assert.Equal(Rect.MinMax(-50, 190, 50, 230), World("a"));   // top 250 - padding 20
        Assert.Equal(Rect.MinMax(-100, 125, 100, 185), World("b")); // 5 below a
        // At 300 wide, c exceeds the 280 left between the side paddings, yet it keeps its width
        // and stays centred.
        Assert.Equal(Rect.MinMax(-150, 90, 150, 120), World("c"));
        var g = list.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(20 + 40 + 5 + 60 + 5 + 30, g.preferredHeight);
    }

    [Fact]
    public void A_horizontal_layout_that_controls_sizes_shares_spare_room_by_flexible_size()
    {
        // Preferred widths and spacing take 100 + 50 + 10 = 160 of 400. The spare 240 goes to the
        // one child with a flexible width, making it 290.
        var bar = SceneObject.Spawn(new SceneObject("bar", Place.Centre(400, 100))
        {
            new SceneObject("fixed", Place.Point).With<LayoutElement>(e => { e.preferredWidth = 100; e.preferredHeight = 10; }),
            new SceneObject("grow", Place.Point).With<LayoutElement>(e => { e.preferredWidth = 50; e.flexibleWidth = 1; }),
        }.With<HorizontalLayoutGroup>(g => { g.childControlWidth = true; g.childControlHeight = true; g.spacing = 10; }));
        _host.Step();
        Assert.Empty(_host.Errors);
        var f = bar.FindChild("fixed")!.transform;
        var grow = bar.FindChild("grow")!.transform;
        Assert.Equal(100, f.rect.width, 3);
        Assert.Equal(290, grow.rect.width, 3);
        Assert.Equal(10, f.rect.height, 3);
        // From the left edge at -200, skip the fixed child and the gap (110), then half of 290 to
        // reach the centre at 55.
        Assert.Equal(-200 + 110 + 145, grow.position.X, 3);
    }

    [Fact]
    public void A_grid_fills_rows_of_the_fixed_column_count_and_a_fitter_sizes_the_content()
    {
        var items = Enumerable.Range(0, 7).Select(i => new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Point)).ToArray();
        // The strip starts with height 0, so the 320 checked below can only come from the fitter,
        // which reads the grid's preferred height.
        var grid = new SceneObject("grid", Place.TopStrip(0)) { items };
        grid.With<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(250, 100);
            g.spacing = new Vector2(0, 10);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        grid.With<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var root = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { grid }.With<Canvas>());
        _host.Step();

        Assert.Equal(3 * 100 + 2 * 10, grid.transform.rect.height, 3);
        // Cells fill row by row: 6 is row 6 / 3 = 2, column 0, and 4 is row 1, column 1. Each row
        // starts 110 below the last, so the third starts 220 below the top at 640, and half a cell
        // more reaches the centre.
        var six = grid.FindChild("6")!.transform;
        var four = grid.FindChild("4")!.transform;
        Assert.Equal(new Vector2(250, 100), six.rect.size);
        Assert.Equal(-375 + 125, six.position.X, 3);         // first column of the third row; 750 wide grid centred
        Assert.Equal(640 - 220 - 50, six.position.Y, 3);
        Assert.Equal(0, four.position.X, 3);
        Assert.Equal(640 - 110 - 50, four.position.Y, 3);
        Assert.Empty(_host.Errors);
        Assert.NotNull(root);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 10f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void Broken_positions_and_sizes_never_throw_in_a_frame(float x, float size)
    {
        var painter = new RecordingPainter();
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("img", Place.Centre(size, -5, x: x)) { new Image(Color.red) { cornerRadius = size } },
            new SceneObject("txt", Place.Centre(-10, size, x: x)) { new Text(new string('x', 5000)) { resizeTextForBestFit = true } },
            new SceneObject("fit", Place.Centre(size, size)) { new SceneObject("child", Place.Point) }.With<VerticalLayoutGroup>().With<ContentSizeFitter>(),
        }.With<Canvas>());
        // A zero or infinite scale also leaves the canvas without a usable inverse, which the hit
        // test below has to survive.
        canvas.transform.localScale = new Vector3(size, 1, 1);
        _host.Step();
        // Draw and RaycastAll are called directly, so an exception from them fails the test at
        // once, while errors raised inside the frame are gathered in Errors.
        UiSystem.For(_host.Engine).Draw(painter);
        UiSystem.For(_host.Engine).RaycastAll(new Vector2(350, 640));
        Assert.Empty(_host.Errors);
        // Drawing nothing is acceptable here; handing the painter a vertex that isn't finite is
        // not.
        Assert.All(painter.Vertices, v => Assert.True(float.IsFinite(v.position.X) && float.IsFinite(v.position.Y)));
    }
}

public class ScreenConversionTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(350, 640));   // half the design size

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Screen_points_map_through_the_canvas_scale_into_a_rect()
    {
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("panel", Place.Centre(200, 100, x: 100, y: -200)) }.With<Canvas>());
        var panel = canvas.FindChild("panel")!.transform;
        // The scale is 0.5, so (100, -200) becomes (50, -100) from the window centre at (175,
        // 320).
        Assert.Equal(new Vector2(175 + 50, 320 - 100), RectTransformUtility.WorldToScreenPoint(panel, new Vector2(100, -200)));
        // The way back divides by the scale: 25 and 10 pixels from the panel's centre are 50 and
        // 20 design units.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(225 + 25, 220 + 10), out var local));
        Assert.Equal(new Vector2(50, 20), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(225, 220)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(225, 300)));
        // A zero scale maps the whole panel to one point, so no local point can be worked out and
        // the call reports false.
        panel.localScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(225, 220), out _));
    }
}
