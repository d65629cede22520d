/*
 * Checks that placement values read early don't go stale when the object or something above it
 * changes later. The main path reads an object, makes one edit, then compares a new Reading with
 * that of a FreshCopy, which is built after the edit and so holds nothing computed before it.
 * Chain supplies the scene and Changes the named edits; a second test uses both to show that some
 * edits really move the leaf. Where a layout group or canvas decides the placement, the host must
 * Step before the first read and again after the edit.
 */
using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests;

/// <summary>
/// Placement values read once and then changed somewhere up the chain: what a deep object reports must be what a
/// freshly built copy of its chain reports, number for number.
/// </summary>
public class TransformChangeTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>top / mid (turned, scaled) / low / leaf (stretched over low), and another root to move things under.</summary>
    sealed class Chain
    {
        public readonly SceneObject Top, Mid, Low, Leaf, Other;

        public Chain()
        {
            // Leaf follows Low's size (100 by 40 less 4 on each side gives 92 by 32), while Low
            // hangs on the top right corner of Mid, which fills Top less 20 on each side. Resizing
            // Top must therefore pass through Mid and Low to reach Leaf.
            Leaf = new SceneObject("leaf", Place.Fill(margin: 4));
            Low = new SceneObject("low", Place.TopRight(100, 40, x: -5, y: -5)) { Leaf };
            Mid = new SceneObject("mid", Place.Fill(margin: 20)) { Low };
            Top = SceneObject.Spawn(new SceneObject("top", Place.TopRight(600, 400, x: -10, y: -30)) { Mid });
            // A turn together with an uneven scale makes the order of the matrix steps count for
            // what lies below.
            Mid.transform.localEulerAngles = new Vector3(0, 0, 30);
            Mid.transform.localScale = new Vector3(1.5f, 0.75f, 1);
            Other = SceneObject.Spawn(new SceneObject("other", Place.Centre(200, 300, x: -100, y: 40)));
            Other.transform.localEulerAngles = new Vector3(0, 0, -12);
        }
    }

    /// <summary>
    /// The theory receives only the name and looks the action up here. An action edits the chain it
    /// is given, except for the root rect, which belongs to the engine.
    /// </summary>
    static readonly Dictionary<string, Action<Chain, Engine>> Changes = new()
    {
        ["top anchors"] = (c, _) => c.Top.transform.anchorMin = new Vector2(0.2f, 0.3f),
        ["top size"] = (c, _) => c.Top.transform.sizeDelta = new Vector2(500, 260),
        ["top pivot"] = (c, _) => c.Top.transform.pivot = new Vector2(0, 1),
        ["top anchored position"] = (c, _) => c.Top.transform.anchoredPosition = new Vector2(-70, 12),
        ["top z"] = (c, _) => c.Top.transform.anchoredPosition3D = c.Top.transform.anchoredPosition3D with { Z = 7 },
        ["top scale"] = (c, _) => c.Top.transform.localScale = new Vector3(0.5f, 2, 3),
        ["top turned"] = (c, _) => c.Top.transform.Rotate(0, 0, 45),
        ["top placed"] = (c, _) => c.Top.transform.Apply(Place.Bottom(300, 200, y: 20)),
        ["mid offsets"] = (c, _) => { c.Mid.transform.offsetMin = new Vector2(3, 9); c.Mid.transform.offsetMax = new Vector2(-30, -1); },
        ["mid sized with anchors"] = (c, _) => c.Mid.transform.SetSizeWithCurrentAnchors(Axis.Vertical, 120),
        ["mid world turn"] = (c, _) => c.Mid.transform.eulerAngles = new Vector3(0, 0, -80),
        ["mid world position"] = (c, _) => c.Mid.transform.position = new Vector3(33, 44, 5),
        ["mid local position"] = (c, _) => c.Mid.transform.localPosition = new Vector3(-8, 16, 2),
        ["low inset from an edge"] = (c, _) => c.Low.transform.SetInsetAndSizeFromParentEdge(Edge.Left, 15, 70),
        ["low under another root, world kept"] = (c, _) => c.Low.transform.SetParent(c.Other.transform, true),
        ["low under another root, local kept"] = (c, _) => c.Low.transform.SetParent(c.Other.transform, false),
        ["mid made a root"] = (c, _) => c.Mid.transform.SetParent(null, true),
        ["top's children detached"] = (c, _) => c.Top.DetachChildren(),
        ["root rect resized"] = (_, e) => e.RootSize = new Vector2(900, 500),
        ["mid switched off and on"] = (c, _) => { c.Mid.SetActive(false); c.Mid.SetActive(true); },
        ["top moved among the roots"] = (c, _) => c.Top.transform.SetAsLastSibling(),
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_deep_object_read_before_a_change_reads_as_a_fresh_copy_after_it(string change)
    {
        var chain = new Chain();
        var leaf = chain.Leaf.transform;
        // This early read gives the transform the chance to keep computed values; without it a
        // missed refresh would go unseen.
        var before = Reading.Of(leaf);
        Assert.Equal(before, Reading.Of(leaf)); // read twice: the same numbers

        Changes[change](chain, _host.Engine);

        // The copy follows the parents Leaf has now, so once Low has moved it rebuilds the branch
        // of Other and not that of Top.
        Assert.Equal(Reading.Of(FreshCopy(chain.Leaf).transform), Reading.Of(leaf));
        Assert.Equal(Reading.Of(FreshCopy(chain.Low).transform), Reading.Of(chain.Low.transform));
    }

    [Fact]
    public void The_changes_that_move_the_leaf_do_move_it()
    {
        // The table above would pass for a leaf that never moves if the copy were wrong too: these must differ.
        foreach (var change in new[] { "top size", "top scale", "top turned", "mid world position", "root rect resized", "low under another root, local kept" })
        {
            // Each edit gets its own host, closed before the next turn, so a resized root rect
            // can't reach the next chain.
            using var host = new HeadlessHost();
            var chain = new Chain();
            var before = Reading.Of(chain.Leaf.transform);
            Changes[change](chain, host.Engine);
            Assert.NotEqual(before, Reading.Of(chain.Leaf.transform));
        }
    }

    [Fact]
    public void A_layout_group_moving_its_children_moves_what_lies_below_them()
    {
        // The group leaves widths alone, so b starts after a's width plus 10. Widening a from 50
        // to 150 carries b, and dot inside it, 100 to the right.
        var row = SceneObject.Spawn(new SceneObject("row", Place.Centre(400, 100))
        {
            new SceneObject("a", Place.Centre(50, 50)),
            new SceneObject("b", Place.Centre(50, 50)) { new SceneObject("dot", Place.Centre(10, 10, x: 5)) },
        }.With<HorizontalLayoutGroup>(g => { g.childControlWidth = false; g.childForceExpandWidth = false; g.spacing = 10; }));
        _host.Step();
        var dot = row.FindChild("b/dot")!.transform;
        var was = dot.position;

        row.FindChild("a")!.transform.sizeDelta = new Vector2(150, 50);
        _host.Step();

        Assert.Equal(was.X + 100, dot.position.X, 3);
        Assert.Equal(Reading.Of(FreshCopy(dot.gameObject).transform), Reading.Of(dot));
    }

    [Fact]
    public void A_resized_window_moves_what_lies_deep_under_the_canvas()
    {
        var canvas = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("bar", Place.TopStrip(100)) { new SceneObject("badge", Place.TopRight(20, 20)) },
        }.With<Canvas>());
        _host.Step();
        var badge = canvas.FindChild("bar/badge")!.transform;
        var was = badge.position;

        _host.Engine.ScreenSize = new Vector2(823, 450);
        // The canvas takes up a new screen size during a frame, so the badge is read only after
        // this Step.
        _host.Step();

        Assert.NotEqual(was, badge.position);
        Assert.Equal(Reading.Of(FreshCopy(badge.gameObject).transform), Reading.Of(badge));
    }

    [Fact]
    public void A_declared_object_takes_the_rect_of_the_root_it_is_placed_in()
    {
        var leaf = new SceneObject("leaf", Place.Fill(margin: 10));
        var box = new SceneObject("box", Place.Stretch) { leaf };
        // Read while box has no parent: whatever is kept from here must be dropped once SetParent
        // gives box a rect to fill.
        var declared = Reading.Of(leaf.transform);
        var holder = SceneObject.Spawn(new SceneObject("holder", Place.Centre(100, 80)));

        box.transform.SetParent(holder.transform, false);

        Assert.NotEqual(declared, Reading.Of(leaf.transform));
        // Box fills the 100 by 80 holder and the margin takes 10 from each side, leaving 80 by 60
        // around a centred pivot.
        Assert.Equal(new Rect(-40, -30, 80, 60), leaf.transform.rect);
    }

    /// <summary>A new chain from the root down to <paramref name="obj"/>, with the same stored placement at each level.</summary>
    static SceneObject FreshCopy(SceneObject obj)
    {
        SceneObject? copy = null;
        var chain = new List<SceneObject>();
        // Inserting at the front puts the root first, so each copy finds its parent's copy already
        // made.
        for (var o = obj; o != null; o = o.parent) chain.Insert(0, o);
        foreach (var o in chain)
        {
            var t = o.transform;
            var c = new SceneObject(o.name + " copy", t.place);
            // Only stored values are carried over. Copying a computed rect or matrix would bring a
            // stale number into the expected side as well.
            c.transform.anchoredPosition3D = t.anchoredPosition3D;
            c.transform.localScale = t.localScale;
            c.transform.localEulerAngles = t.localEulerAngles;
            // Passing false keeps the local values just set; true would recompute them to hold a
            // world position.
            if (copy == null) SceneObject.Spawn(c);
            else c.transform.SetParent(copy.transform, false);
            copy = c;
        }
        return copy!;
    }

    /// <summary>
    /// Record equality compares field by field with no tolerance, so even a last-digit difference
    /// from the fresh copy fails.
    /// </summary>
    readonly record struct Reading(Rect Rect, Vector3 LocalPosition, Matrix3x2 LocalMatrix, Matrix3x2 World, Matrix3x2 Inverse,
        Vector3 Position, Vector3 Scale, float Turn, Vector3 Corner0, Vector3 Corner2, Vector3 Point, bool Contains)
    {
        public static Reading Of(RectTransform t)
        {
            var corners = new Vector3[4];
            t.GetWorldCorners(corners);
            // The tested point lies 99.9% of the way from corner 0 to corner 2, opposite corners
            // of the rect: for x from 0 to 100 that is 99.9. Exactly on the corner, rounding could
            // decide the answer.
            return new Reading(t.rect, t.localPosition, t.localMatrix, t.localToWorldMatrix, t.worldToLocalMatrix, t.position,
                t.lossyScale, t.eulerAngles.Z, corners[0], corners[2], t.InverseTransformPoint(new Vector3(12, -7, 1)),
                t.ContainsWorldPoint(new Vector2(corners[2].X, corners[2].Y) * 0.999f + new Vector2(corners[0].X, corners[0].Y) * 0.001f));
        }
    }
}
