/*
 * Checks how a placement under a parent turns into a local rect, a local position and world
 * coordinates on the Y-up plane of the headless engine. xUnit builds a new instance for each test,
 * so the host made in the field initializer is the engine the test spawns into, and Dispose ends
 * it. The tests spawn a small tree, take the transform from the spawned object and compare it with
 * hand-computed numbers. Plain layout sums are compared exactly, while results that went through a
 * rotation use AssertNear or a rounded angle.
 */
using System.Numerics;

namespace Ludo.Platform.Tests;

public class RectTransformTests : IDisposable
{
    readonly HeadlessHost _host = new(); // root rect 700 x 1280 around the origin

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rects are measured from the object's own pivot, positions from the panel's centre, whose
    /// edges lie at x ±300 and y ±210. For "top right" the pivot is the corner itself, so the
    /// position is (300 - 10, 210 - 10) = (290, 200) and the rect reaches back to (-100, -40). For
    /// "fill with margins" the size is 600 - 80 by 420 - 230, and the unequal margins lift the
    /// centre by (120 - 110) / 2 = 5.
    /// </summary>
    public static TheoryData<string, Place, Rect, Vector2> Placements => new()
    {
        // name, placement in a 600 x 420 panel at the root's centre, expected local rect, expected local position
        { "stretch", Place.Stretch, new Rect(-300, -210, 600, 420), Vector2.Zero },
        { "centre", Place.Centre(100, 50, x: 20, y: -10), new Rect(-50, -25, 100, 50), new Vector2(20, -10) },
        { "top", Place.Top(560, 70, y: -30), new Rect(-280, -70, 560, 70), new Vector2(0, 180) },
        { "bottom", Place.Bottom(220, 80, y: 30), new Rect(-110, 0, 220, 80), new Vector2(0, -180) },
        { "left", Place.Left(100, 40, x: 10), new Rect(0, -20, 100, 40), new Vector2(-290, 0) },
        { "top right", Place.TopRight(100, 40, x: -10, y: -10), new Rect(-100, -40, 100, 40), new Vector2(290, 200) },
        { "fill with margins", Place.Fill(margin: 40, top: 110, bottom: 120), new Rect(-260, -95, 520, 190), new Vector2(0, 5) },
        { "top strip", Place.TopStrip(100, margin: 20), new Rect(-280, -100, 560, 100), new Vector2(0, 210) },
    };

    /// <summary>
    /// The rows are read when the test runs and not during discovery, so the Place and Rect values
    /// need no serialization by xUnit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements), DisableDiscoveryEnumeration = true)]
    public void Placements_give_the_rect_and_position_in_the_parent(string name, Place place, Rect rect, Vector2 position)
    {
        var panel = SceneObject.Spawn(new SceneObject("panel", Place.Centre(600, 420)) { new SceneObject(name, place) });
        var t = panel.GetChild(0).transform;
        Assert.Equal(rect, t.rect);
        Assert.Equal(new Vector3(position, 0), t.localPosition);
    }

    [Fact]
    public void Offsets_are_the_margins_to_the_anchors()
    {
        var panel = SceneObject.Spawn(new SceneObject("panel", Place.Centre(600, 420)) { new SceneObject("m", Place.Fill(margin: 40, top: 110, bottom: 120)) });
        var t = panel.GetChild(0).transform;
        // offsetMin holds left and bottom as positive insets; offsetMax holds right and top, which
        // count negative because they point back into the parent.
        Assert.Equal(new Vector2(40, 120), t.offsetMin);
        Assert.Equal(new Vector2(-40, -110), t.offsetMax);
        // With both offsets at zero the rect equals the panel's, and the centre drops from y = 5
        // back to 0.
        t.offsetMin = new Vector2(0, 0);
        t.offsetMax = new Vector2(0, 0);
        Assert.Equal(new Rect(-300, -210, 600, 420), t.rect);
        Assert.Equal(Vector3.Zero, t.localPosition);
    }

    [Fact]
    public void A_root_stretches_over_the_root_rect_and_size_follows_the_anchors()
    {
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new SceneObject("bar", Place.TopStrip(100)) });
        Assert.Equal(new Rect(-350, -640, 700, 1280), canvas.transform.rect);
        var bar = canvas.GetChild(0).transform;
        bar.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        Assert.Equal(300, bar.rect.width);
        // sizeDelta is the size beyond the span of the anchors: the strip's anchors span the full
        // 700, so a width of 300 is stored as 300 - 700 = -400.
        Assert.Equal(-400, bar.sizeDelta.X);
        bar.SetSizeWithCurrentAnchors(Axis.Vertical, 50);
        Assert.Equal(50, bar.rect.height);
    }

    [Fact]
    public void World_position_composes_translation_rotation_and_scale()
    {
        var parent = SceneObject.Spawn(new SceneObject("p", Place.Centre(10, 10, x: 100)) { new SceneObject("c", Place.Centre(1, 1, x: 10)) });
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = parent.GetChild(0).transform;

        // Scale applies first, then rotation, then translation: (10, 0) becomes (20, 0), turns to
        // (0, 20) and lands at (100, 20).
        AssertNear(new Vector3(100, 20, 0), child.position);
        Assert.Equal(90, child.eulerAngles.Z, 3);
        AssertNear(new Vector3(10, 0, 0), child.parent!.InverseTransformPoint(child.position));

        // The setter runs the same chain backwards: (80, 0) - (100, 0) = (-20, 0), turned by -90
        // degrees gives (0, 20), halved gives (0, 10).
        child.position = new Vector3(80, 0, 0);
        AssertNear(new Vector3(0, 10, 0), child.localPosition);
        child.eulerAngles = new Vector3(0, 0, 45);
        Assert.Equal(-45, child.localEulerAngles.Z, 3);
    }

    [Fact]
    public void World_corners_follow_the_pivot_and_rotation()
    {
        var obj = SceneObject.Spawn(new SceneObject("o", Place.Centre(100, 50, x: 10, y: 20)));
        var corners = new Vector3[4];
        obj.transform.GetWorldCorners(corners);
        // Corner 0 is the lower left, (10 - 50, 20 - 25), and corner 2 the diagonally opposite
        // one.
        Assert.Equal(new Vector3(-40, -5, 0), corners[0]);
        Assert.Equal(new Vector3(60, 45, 0), corners[2]);

        obj.transform.Rotate(0, 0, 180);
        obj.transform.GetWorldCorners(corners);
        // The corner order belongs to the object and not to the screen: after half a turn corner 0
        // sits where corner 2 was.
        AssertNear(new Vector3(60, 45, 0), corners[0]);
    }

    [Fact]
    public void Setting_local_position_moves_the_anchored_position_by_the_anchor_reference()
    {
        var panel = SceneObject.Spawn(new SceneObject("panel", Place.Centre(600, 420)) { new SceneObject("top", Place.Top(100, 20)) });
        var t = panel.GetChild(0).transform;
        t.localPosition = new Vector3(10, 20, 0);
        // The anchor of a top placement is the panel's top edge at y = 210, so a local y of 20
        // means an anchored y of -190.
        Assert.Equal(new Vector2(10, 20 - 210), t.anchoredPosition);
        Assert.Equal(new Vector3(10, 20, 0), t.localPosition);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
