using System.Globalization;
using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

public class PaintRecordingTests : IDisposable
{
    readonly HeadlessHost _host = new(new Vector2(700, 1280));

    public void Dispose() => _host.Dispose();

    /// <summary>Each draw with the clip in force at it and what it puts on the screen.</summary>
    sealed class DrawList : IUiPainter
    {
        public List<string> Draws { get; } = [];
        /// <summary>
        /// Holds clips already cut by those around them, so the top entry alone is the clip in
        /// force. Popping more often than pushing throws, which makes an unbalanced replay fail.
        /// </summary>
        readonly Stack<Rect> _clips = new();

        string Clip => _clips.Count > 0 ? FormattableString.Invariant($"[{_clips.Peek().xMin:0},{_clips.Peek().yMin:0},{_clips.Peek().xMax:0},{_clips.Peek().yMax:0}]") : "[]";

        public void PushClip(Rect screenRect) => _clips.Push(_clips.Count > 0 ? RecordingPainter.Intersect(_clips.Peek(), screenRect) : screenRect);

        public void PopClip() => _clips.Pop();

        public void Triangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, Material? material) =>
            Draws.Add($"{Clip} tris {sprite?.name} {material?.name} " + string.Join(";", vertices.ToArray().Select(v => string.Create(CultureInfo.InvariantCulture, $"{v.position.X:0.##},{v.position.Y:0.##},{v.color}"))));

        public void Glyphs(ReadOnlySpan<PlacedGlyph> glyphs, Font font, float size, bool bold, Matrix3x2 textToScreen, Color color) =>
            Draws.Add($"{Clip} text {string.Concat(glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.codepoint)))} {size} {bold} {textToScreen} {color}");
    }

    /// <summary>
    /// Shared by the tests of this class, and one of them invalidates it. That does no harm to the
    /// others, because each compares only recordings or draws it made itself.
    /// </summary>
    static readonly Sprite Dot = Sprite.FromPainter("dot", 8, 8, c => c.FillCircle(new Vector2(4, 4), 4, Color.white));

    /// <summary>
    /// Draw order: 0 back, 1 pic, 2 label, 3 grey, 4 after, 5 front, 6 caption. Draws 1 and 4 are
    /// under outer's clip, 2 and 3 under both clips, and 0, 5 and 6 under none. "after" follows
    /// inner so that one draw comes after the inner clip has closed but before the outer one has.
    /// </summary>
    SceneObject Scene() => SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
    {
        new SceneObject("back", Place.Stretch) { new Image(Color.black) },
        new SceneObject("outer", Place.Centre(400, 400))
        {
            new SceneObject("pic", Place.Centre(300, 300)) { new Image(Dot) { color = Color.green } },
            new SceneObject("inner", Place.Centre(200, 200, x: 150))
            {
                new SceneObject("label", Place.Centre(100, 50)) { new Text("hi") },
                new SceneObject("grey", Place.Centre(50, 50)) { new Image(Color.red) { grayscale = true } },
            }.With<RectMask2D>(),
            new SceneObject("after", Place.Centre(20, 20, y: 100)) { new Image(Color.blue) },
        }.With<RectMask2D>(),
        new SceneObject("front", Place.Centre(10, 10)) { new Image(Color.red) },
        new SceneObject("caption", Place.Centre(300, 60, y: -300)) { new Text("Ludo") { fontSize = 30 } },
    }.With<Canvas>());

    (List<string> direct, PaintRecording recording) DrawnBoth()
    {
        var direct = new DrawList();
        UiSystem.For(_host.Engine).Draw(direct);
        var recording = new PaintRecording();
        UiSystem.For(_host.Engine).Draw(recording);
        return (direct.Draws, recording);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]   // inside the outer clip
    [InlineData(3)]   // inside both clips
    [InlineData(4)]   // back in the outer clip only
    [InlineData(5)]   // no clip
    public void Replaying_from_any_draw_gives_the_same_draws_under_the_same_clips(int from)
    {
        // Starting at 3, for example, skips the calls that opened both clips, so the replay must
        // open them itself before "grey" and still close them in time for 4 and 5. The end index
        // is exclusive, as passing Count shows.
        Scene();
        var (direct, recording) = DrawnBoth();
        Assert.Equal(7, recording.Count);
        var replayed = new DrawList();
        recording.Replay(replayed, from, recording.Count);
        Assert.Equal(direct.Skip(from), replayed.Draws);
    }

    [Theory]
    [InlineData(new[] { 0, 2, 5 })]   // the second and the third under the clips of their own
    [InlineData(new[] { 3, 4, 6 })]   // inside both clips, then the outer one, then none
    public void Replaying_chosen_draws_gives_those_under_their_own_clips(int[] chosen)
    {
        Scene();
        var (direct, recording) = DrawnBoth();
        // The last argument of Replay says which mask value to play. With 0, 2 and 5 chosen, true
        // gives those three and false gives 1, 3, 4 and 6, so the two replays together cover each
        // draw once.
        var mask = new bool[recording.Count];
        foreach (var i in chosen) mask[i] = true;
        var replayed = new DrawList();
        recording.Replay(replayed, 0, recording.Count, mask, true);
        Assert.Equal(chosen.Select(i => direct[i]), replayed.Draws);
        var others = new DrawList();
        recording.Replay(others, 0, recording.Count, mask, false);
        Assert.Equal(direct.Where((_, i) => !mask[i]), others.Draws);
    }

    [Fact]
    public void A_turned_extent_holds_the_draw_at_any_turn_about_its_centre()
    {
        var square = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("square", Place.Centre(200, 100)) { new Image(Color.red) },
        }.With<Canvas>()).transform.Find("square")!;
        var extents = new List<(float xMin, float yMin, float xMax, float yMax)>();
        PaintRecording recording = new();
        for (var turn = 0; turn < 360; turn += 15)
        {
            recording.Clear();
            UiSystem.For(_host.Engine).Draw(recording);
            extents.Add(recording.Extent(0, 1));
            // The turned extent is taken once, from the unrotated square, and put in front of the
            // plain extents. Index 0 is thus the bound under test, and the 24 entries after it are
            // the extents at 0 to 345 degrees.
            if (turn == 0) extents.Insert(0, recording.TurnedExtent(0));
            square.Rotate(0, 0, 15);
        }
        var turned = extents[0];
        foreach (var e in extents.Skip(1))
            Assert.True(e.xMin >= turned.xMin - 0.01f && e.yMin >= turned.yMin - 0.01f && e.xMax <= turned.xMax + 0.01f && e.yMax <= turned.yMax + 0.01f,
                $"{e} outside {turned}");
        // Not much more: the square around the circle through the corners, about as wide as the widest turn.
        Assert.True(turned.xMax - turned.xMin <= 1.05f * extents.Skip(1).Max(e => e.xMax - e.xMin), $"{turned} is too wide");
    }

    /// <summary>
    /// Each change with the index of the first draw it affects. Moving the inner mask gives 2
    /// because label is the first draw inside it. "nothing" gives 7, the number of draws.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "nothing", 7 },
        { "back colour", 0 },
        { "sprite redrawn", 1 },
        { "inner mask moved", 2 },
        { "label text", 2 },
        { "grey look off", 3 },
        { "front moved", 5 },
        { "caption colour", 6 },
        { "caption hidden", 6 },
    };

    static int FirstChanged(PaintRecording a, PaintRecording b)
    {
        // Ends only because SameDraw is false for an index past the end of either recording. That
        // is also how a hidden last draw is noticed: with 6 draws against 7, the result is 6
        // whichever recording comes first.
        var i = 0;
        while (a.SameDraw(i, b)) i++;
        return i;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Draws_before_the_changed_one_are_the_same_and_it_is_not(string change, int same)
    {
        var scene = Scene();
        var before = new PaintRecording();
        UiSystem.For(_host.Engine).Draw(before);
        var o = scene.transform;
        // "nothing" has no case of its own and leaves the scene as it was.
        switch (change)
        {
            case "back colour": o.Find("back")!.gameObject.GetComponent<Image>()!.color = Color.white; break;
            case "sprite redrawn": Dot.Invalidate(); break;
            case "inner mask moved": ((RectTransform)o.Find("outer/inner")!).anchoredPosition = new Vector2(140, 0); break;
            case "label text": o.Find("outer/inner/label")!.gameObject.GetComponent<Text>()!.text = "ho"; break;
            case "grey look off": o.Find("outer/inner/grey")!.gameObject.GetComponent<Image>()!.grayscale = false; break;
            case "front moved": ((RectTransform)o.Find("front")!).anchoredPosition = new Vector2(1, 0); break;
            case "caption colour": o.Find("caption")!.gameObject.GetComponent<Text>()!.color = Color.red; break;
            case "caption hidden": o.Find("caption")!.gameObject.SetActive(false); break;
        }
        _host.RunFrames(1);
        var after = new PaintRecording();
        UiSystem.For(_host.Engine).Draw(after);
        Assert.Equal(same, FirstChanged(after, before));
        Assert.Equal(same, FirstChanged(before, after));
        // Draws after the changed one are compared on their own.
        if (change is "back colour" or "grey look off") Assert.True(after.SameDraw(same + 1, before));
    }

    /// <summary>
    /// The array has one entry for each draw after the change: the index of the same draw before
    /// it, or -1 if there is none. Pairs never cross, so the indices only rise. When front moves
    /// from 5 to 0 it stays unpaired, because pairing it would rule out the pairs for 0 to 4.
    /// </summary>
    public static TheoryData<string, int[]> Pairings => new()
    {
        { "nothing", [0, 1, 2, 3, 4, 5, 6] },
        { "grey hidden", [0, 1, 2, 4, 5, 6] },        // removed in the middle
        { "back hidden", [1, 2, 3, 4, 5, 6] },        // removed first
        { "caption hidden", [0, 1, 2, 3, 4, 5] },     // removed last
        { "dot added", [0, 1, -1, 2, 3, 4, 5, 6] },   // added in the middle
        { "front drawn first", [-1, 0, 1, 2, 3, 4, 6] },
        { "front moved", [0, 1, 2, 3, 4, -1, 6] },    // changed in place
        { "label text", [0, 1, -1, 3, 4, 5, 6] },
        { "back and caption colour", [-1, 1, 2, 3, 4, 5, -1] },
        { "dot added, grey hidden", [0, 1, -1, 2, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void Draws_are_paired_with_the_same_draws_across_additions_and_removals(string change, int[] expected)
    {
        var scene = Scene();
        var before = new PaintRecording();
        UiSystem.For(_host.Engine).Draw(before);
        var o = scene.transform;
        void Hide(string path) => o.Find(path)!.gameObject.SetActive(false);
        void AddDot()
        {
            var dot = new SceneObject("dot", Place.Centre(30, 30, x: -100)) { new Image(Color.white) };
            o.Find("outer")!.gameObject.Add(dot);
            // Index 1 puts the dot between pic and inner, so it becomes draw 2 and pushes label
            // and the rest one place on.
            dot.SetSiblingIndex(1);
        }
        switch (change)
        {
            case "grey hidden": Hide("outer/inner/grey"); break;
            case "back hidden": Hide("back"); break;
            case "caption hidden": Hide("caption"); break;
            case "dot added": AddDot(); break;
            case "front drawn first": o.Find("front")!.SetSiblingIndex(0); break;
            case "front moved": ((RectTransform)o.Find("front")!).anchoredPosition = new Vector2(1, 0); break;
            case "label text": o.Find("outer/inner/label")!.gameObject.GetComponent<Text>()!.text = "ho"; break;
            case "back and caption colour":
                o.Find("back")!.gameObject.GetComponent<Image>()!.color = Color.white;
                o.Find("caption")!.gameObject.GetComponent<Text>()!.color = Color.red;
                break;
            case "dot added, grey hidden":
                AddDot();
                Hide("outer/inner/grey");
                break;
        }
        _host.RunFrames(1);
        var after = new PaintRecording();
        UiSystem.For(_host.Engine).Draw(after);
        // Sized by the later recording, since Match writes one entry for each of its draws. The
        // return value is the number of entries that are not -1.
        var match = new int[after.Count];
        var paired = after.Match(before, match);
        Assert.Equal(expected, match);
        Assert.Equal(expected.Count(p => p >= 0), paired);
        // Each pair is the same draw.
        for (var i = 0; i < match.Length; i++)
            if (match[i] >= 0) Assert.True(after.SameDraw(i, before, match[i]), $"draw {i} and {match[i]}");
    }

    static UiVertex[] Quad(float x0, float y0, float x1, float y1, Color color) =>
    [
        new(new(x0, y0), new(0, 0), color), new(new(x1, y0), new(1, 0), color), new(new(x1, y1), new(1, 1), color),
        new(new(x0, y0), new(0, 0), color), new(new(x1, y1), new(1, 1), color), new(new(x0, y1), new(0, 1), color),
    ];

    static Sprite Pixels(byte alphaOfOne)
    {
        var rgba = Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray();
        rgba[4 * 5 + 3] = alphaOfOne;
        return Sprite.FromPixels("page", 4, 4, rgba);
    }

    /// <summary>
    /// Two squares, a draw over a 100 × 200 screen (or short of it), then a square: how many of the draws before the
    /// cover are left out.
    /// </summary>
    [Theory]
    [InlineData("solid", 2)]
    [InlineData("past the edges", 2)]
    [InlineData("opaque sprite", 2)]
    [InlineData("clip holding the screen", 2)]
    [InlineData("a later cover", 3)]
    [InlineData("see-through colour", 0)]
    [InlineData("sprite with a see-through pixel", 0)]
    [InlineData("painted sprite", 0)]
    [InlineData("grey", 0)]
    [InlineData("a pixel short", 0)]
    [InlineData("clipped", 0)]
    [InlineData("triangles leaving a gap", 0)]
    [InlineData("turned", 0)]
    [InlineData("one triangle", 0)]
    public void Draws_under_one_filling_the_screen_opaquely_are_left_out(string cover, int dropped)
    {
        var recording = new PaintRecording();
        recording.Triangles(Quad(10, 10, 30, 30, Color.red), null, null);
        recording.Triangles(Quad(-20, 150, 40, 260, Color.green), Dot, null);
        var quad = Quad(0, 0, 100, 200, Color.blue);
        Sprite? sprite = null;
        Material? material = null;
        switch (cover)
        {
            case "past the edges": quad = Quad(-5, -1, 101, 230, Color.blue); break;
            case "opaque sprite": sprite = Pixels(255); quad = Quad(0, 0, 100, 200, Color.white); break;
            case "clip holding the screen": recording.PushClip(new Rect(-1, 0, 120, 200)); break;
            case "a later cover":
                recording.Triangles(quad, null, null);
                break;
            case "see-through colour": quad = Quad(0, 0, 100, 200, new Color(0, 0, 1, 0.99f)); break;
            case "sprite with a see-through pixel": sprite = Pixels(254); quad = Quad(0, 0, 100, 200, Color.white); break;
            case "painted sprite": sprite = Dot; break;
            case "grey": material = Material.Grayscale; break;
            case "a pixel short": quad = Quad(0, 0, 100, 199, Color.blue); break;
            case "clipped": recording.PushClip(new Rect(0, 0, 100, 150)); break;
            case "triangles leaving a gap": quad[4] = quad[5] with { position = new(100, 0) }; quad[5] = quad[5] with { position = new(100, 200) }; quad[2] = quad[2] with { position = new(0, 200) }; break;
            case "turned":
                // Its corners' box holds the screen, but not the quad: the screen's corners show.
                var turn = Matrix3x2.CreateRotation(0.01f, new Vector2(50, 100));
                for (var i = 0; i < quad.Length; i++) quad[i] = quad[i] with { position = Vector2.Transform(quad[i].position, turn) };
                break;
        }
        recording.Triangles(cover == "one triangle" ? quad.AsSpan(0, 3) : quad, sprite, material);
        if (cover.StartsWith("clip", StringComparison.Ordinal)) recording.PopClip();
        recording.Triangles(Quad(40, 40, 60, 60, Color.white), null, null);
        var before = new DrawList();
        recording.Replay(before, 0, recording.Count);

        Assert.Equal(dropped, recording.DropCovered(100, 200));

        var after = new DrawList();
        recording.Replay(after, 0, recording.Count);
        Assert.Equal(before.Draws.Skip(dropped), after.Draws);
    }
}
