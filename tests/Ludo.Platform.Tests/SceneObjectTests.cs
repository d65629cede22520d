/*
 * Covers the object tree: lookup by path, component searches, sibling order, instantiating,
 * reparenting and destruction. Trees are first declared with nested initializers and stay dormant
 * until SceneObject.Spawn brings them to life under the current engine, which the host field sets
 * up for each test. Instantiate takes a factory that builds the object, not an existing object to
 * copy. The expected positions follow from the parent's position and scale and are worked out by
 * hand.
 */
using System.Numerics;
using Ludo.Platform.Tests.Support;

namespace Ludo.Platform.Tests;

public class SceneObjectTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a new declared tree for each caller; its one Host sits on tabular_layer, which the
    /// component searches rely on. It comes alive only when passed to Spawn.
    /// </summary>
    static SceneObject Tree() =>
        new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("ui_layer", Place.Stretch)
            {
                new SceneObject("tabular_layer") { new Host() },
                new SceneObject("board") { new SceneObject("spaces") { new SceneObject("0"), new SceneObject("1") } },
            },
            new SceneObject("modal_layer"),
        };

    [Fact]
    public void Find_by_path_and_by_name_sees_only_active_objects_but_child_paths_see_all()
    {
        var canvas = SceneObject.Spawn(Tree());
        var tabular = SceneObject.Find("Canvas/ui_layer/tabular_layer");
        Assert.NotNull(tabular);
        Assert.Same(tabular, SceneObject.Find("/Canvas/ui_layer/tabular_layer"));
        Assert.Same(tabular, SceneObject.Find("tabular_layer"));
        Assert.Same(tabular, SceneObject.Find("ui_layer/tabular_layer")); // path from any object
        // A leading slash ties the path to a root object, and ui_layer is not one; without the
        // slash the same path may begin at any object.
        Assert.Null(SceneObject.Find("/ui_layer/tabular_layer"));
        Assert.Null(SceneObject.Find("Canvas/nothing"));
        Assert.Equal("1", canvas.FindChild("ui_layer/board/spaces/1")?.name);
        Assert.Equal("Canvas/ui_layer/board/spaces/1", canvas.FindChild("ui_layer/board/spaces/1")!.GetPath());

        // Deactivating hides the object from the global search alone. Lookups that start from a
        // known parent still reach it, so they are the way to get at something in order to switch
        // it on again.
        tabular.SetActive(false);
        Assert.Null(SceneObject.Find("Canvas/ui_layer/tabular_layer"));
        Assert.Same(tabular, canvas.FindChild("ui_layer/tabular_layer"));
        Assert.Same(tabular, canvas.transform.Find("ui_layer/tabular_layer")!.gameObject);
    }

    /// <summary>
    /// An empty path gives the starting object, and empty parts are skipped, so a leading slash
    /// changes nothing here, unlike in SceneObject.Find. ".." climbs one level and gives null above
    /// a root. Names must match in full, which is why "boar" does not find "board".
    /// </summary>
    [Theory]
    [InlineData("", "Canvas")]
    [InlineData("ui_layer", "Canvas/ui_layer")]
    [InlineData("ui_layer/board/spaces/0", "Canvas/ui_layer/board/spaces/0")]
    [InlineData("ui_layer//board/", "Canvas/ui_layer/board")]
    [InlineData("/modal_layer", "Canvas/modal_layer")]
    [InlineData("ui_layer/board/../tabular_layer", "Canvas/ui_layer/tabular_layer")]
    [InlineData("ui_layer/board/spaces/2", null)]
    [InlineData("ui_layer/boar", null)]
    [InlineData("ui_layer/board/spaces/0/x", null)]
    [InlineData("..", null)]
    public void A_child_path_walks_names_and_parents_and_skips_empty_parts(string path, string? found)
    {
        var canvas = SceneObject.Spawn(Tree());
        Assert.Equal(found, canvas.FindChild(path)?.GetPath());
    }

    [Fact]
    public void Components_in_children_include_inactive_ones_only_when_asked()
    {
        var canvas = SceneObject.Spawn(Tree());
        // This second Host sits on an object that is switched off next, so a search finds one or
        // two depending on includeInactive.
        canvas.FindChild("ui_layer/board")!.AddComponent<Host>();
        canvas.FindChild("ui_layer/board")!.SetActive(false);

        Assert.Single(canvas.GetComponentsInChildren<Host>());
        Assert.Equal(2, canvas.GetComponentsInChildren<Host>(includeInactive: true).Length);
        Assert.Same(canvas.FindChild("ui_layer/tabular_layer")!.GetComponent<Host>(), canvas.GetComponentInChildren<Host>());
        Assert.Single(EngineObject.FindObjectsOfType<Host>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Host>(includeInactive: true).Length);
        Assert.Null(canvas.GetComponent<Host>());
        // The upward search begins with the object itself, while GetComponent, as on the canvas
        // above, looks at that object only and not at its children.
        Assert.Same(canvas.FindChild("ui_layer/tabular_layer")!.GetComponent<Host>(), canvas.FindChild("ui_layer/tabular_layer")!.GetComponentInParent<Host>());
    }

    /// <summary>
    /// The index is the place the object has after the move: starting from x, a, b, c, index 2
    /// gives a, b, x, c. Values below zero end up first and those past the end last.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "x", "a", "b", "c" })]
    [InlineData(2, new[] { "a", "b", "x", "c" })]
    [InlineData(3, new[] { "a", "b", "c", "x" })]
    [InlineData(99, new[] { "a", "b", "c", "x" })]
    [InlineData(-5, new[] { "x", "a", "b", "c" })]
    public void Sibling_index_clamps_and_an_index_past_the_end_means_last(int index, string[] expected)
    {
        var parent = SceneObject.Spawn(new SceneObject("p") { new SceneObject("a"), new SceneObject("b"), new SceneObject("c"), new SceneObject("x") });
        var x = parent.FindChild("x")!;
        // Moving x to the front first gives the rows a common start in which the moves go
        // forwards; there, an index counted before x is taken out would be off by one.
        x.SetAsFirstSibling();
        Assert.Equal(0, x.GetSiblingIndex());
        x.SetSiblingIndex(index);
        Assert.Equal(expected, parent.children.Select(c => c.name));
    }

    [Fact]
    public void Root_objects_have_sibling_order_too()
    {
        var a = SceneObject.Create("a");
        var b = SceneObject.Create("b");
        b.SetAsFirstSibling();
        // Roots have no parent to hold their order, so it is the engine's own list that has to
        // change.
        Assert.Equal(["b", "a"], _host.Engine.Roots.Select(r => r.name));
        Assert.Equal(1, a.GetSiblingIndex());
    }

    [Fact]
    public void Instantiate_keeps_the_local_placement_and_makes_the_last_child_named_clone()
    {
        var parent = SceneObject.Spawn(new SceneObject("parent", Place.Centre(200, 200, x: 100)) { new SceneObject("first") });
        parent.transform.localScale = new Vector3(2, 2, 1);
        static SceneObject Row() => new SceneObject("Row", Place.Centre(50, 20, x: 10, y: 5)) { new Host() };

        var row = EngineObject.Instantiate(Row, parent);

        Assert.Equal("Row(Clone)", row.name);
        Assert.Same(row, parent.GetChild(parent.childCount - 1));
        Assert.Equal(new Vector3(10, 5, 0), row.transform.localPosition);
        // The local place (10, 5) passes through the parent's scale of 2 and its offset of 100:
        // 100 + 2 * 10 = 120 and 2 * 5 = 10.
        Assert.Equal(new Vector3(100 + 20, 10, 0), row.transform.position);
        Assert.True(row.GetComponent<Host>()!.isActiveAndEnabled);
    }

    [Fact]
    public void Instantiate_keeping_world_placement_takes_the_template_placement_as_world()
    {
        var parent = SceneObject.Spawn(new SceneObject("parent", Place.Centre(200, 200, x: 100)));
        parent.transform.localScale = new Vector3(2, 2, 1);
        static SceneObject Card() => new("Card", Place.Centre(50, 20, x: 10, y: 5));

        // The template's place is now read as a world place, so the local values have to undo the
        // parent: (10 - 100) / 2 = -45, 5 / 2 = 2.5, and a scale of 1 / 2.
        var card = EngineObject.Instantiate(Card, parent, worldPositionStays: true);

        Assert.Equal(new Vector3(10, 5, 0), card.transform.position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), card.transform.localScale);
        Assert.Equal(new Vector3(-45, 2.5f, 0), card.transform.localPosition);
    }

    [Fact]
    public void Instantiate_at_a_world_position_and_as_a_component()
    {
        var parent = SceneObject.Spawn(new SceneObject("parent", Place.Centre(200, 200, x: 100)));
        // The vector is a world position, so the parent's offset of 100 must not be added to it.
        var coin = EngineObject.Instantiate(() => new SceneObject("coin"), new Vector3(30, 40, 0), parent);
        Assert.Equal(new Vector3(30, 40, 0), coin.transform.position);
        // The type argument makes the call return the component on the new object instead of the
        // object itself.
        var host = EngineObject.Instantiate<Host>(() => new SceneObject("h") { new Host() }, parent);
        Assert.True(host.isActiveAndEnabled);
    }

    [Fact]
    public void Instantiate_under_a_declared_parent_builds_a_declared_tree()
    {
        var log = new List<string>();
        SceneObject Row() => new("Row") { new Recorder { Log = log, Tag = "row" } };
        var list = new SceneObject("list");
        EngineObject.Instantiate(Row, list);
        EngineObject.Instantiate(Row, list);
        // The parent has not been spawned yet, so instantiating under it only adds to the
        // declaration and no callback runs.
        Assert.Empty(log);
        Assert.Equal(["Row(Clone)", "Row(Clone)"], list.children.Select(c => c.name));
        SceneObject.Spawn(list);
        // Spawning wakes the whole tree before it enables any of it, so an OnEnable can count on
        // the Awake of the other components having run.
        Assert.Equal(["row:Awake", "row:Awake", "row:OnEnable", "row:OnEnable"], log);
    }

    [Fact]
    public void Set_parent_keeps_world_position_by_default_and_local_on_request()
    {
        var a = SceneObject.Spawn(new SceneObject("a", Place.Centre(100, 100, x: 50, y: 50)));
        var b = SceneObject.Spawn(new SceneObject("b", Place.Centre(10, 10, x: -20)));
        // By default the world place is kept and the local one recomputed: (-20, 0) - (50, 50) =
        // (-70, -50).
        b.SetParent(a);
        Assert.Equal(new Vector3(-20, 0, 0), b.transform.position);
        Assert.Equal(new Vector3(-70, -50, 0), b.transform.localPosition);

        var c = SceneObject.Spawn(new SceneObject("c", Place.Centre(10, 10, x: -20)));
        // Here the local place (-20, 0) is kept, so the object moves in the world to (50 - 20, 50
        // + 0) = (30, 50).
        c.SetParent(a, worldPositionStays: false);
        Assert.Equal(new Vector3(30, 50, 0), c.transform.position);

        // A null parent turns the object into a root again, still at its world place.
        b.SetParent(null);
        Assert.Null(b.parent);
        Assert.Contains(b, _host.Engine.Roots);
        Assert.Equal(new Vector3(-20, 0, 0), b.transform.position);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = SceneObject.Spawn(new SceneObject("a") { new SceneObject("b") });
        // Either move would close a loop in the tree, so it is refused with an exception, for a
        // descendant as well as for the object itself.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a.FindChild("b")));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void With_adds_and_configures_components_after_the_children()
    {
        SceneObject? seen = null;
        // With returns the object it was called on, so it can end a declaration. The lambda sets
        // up the component before Awake runs, and by then the panel child can be found.
        var tree = new SceneObject("modal") { new SceneObject("panel") }.With<Recorder>(r => r.OnAwake = x => seen = x.gameObject.FindChild("panel"));
        Assert.Null(seen);
        SceneObject.Spawn(tree);
        Assert.NotNull(seen);
        Assert.NotNull(tree.GetComponent<Recorder>());
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_children_and_a_component_cannot_join_twice()
    {
        var tree = SceneObject.Spawn(Tree());
        var tabular = tree.FindChild("ui_layer/tabular_layer")!;
        var comp = tabular.GetComponent<Host>()!;
        EngineObject.Destroy(tree);
        // No frame is stepped in between: destruction takes effect within the call and reaches
        // down through the children and their components.
        Assert.True(tabular.IsDestroyed);
        Assert.True(comp.IsDestroyed);
        // The C# reference is still not null after destruction, so IsAlive is what tells whether
        // the component can be used.
        Assert.False(EngineObject.IsAlive(comp));
        Assert.Empty(_host.Engine.Roots);

        var c = new Host();
        SceneObject.Create("one").AddComponent(c);
        // A component belongs to one object for its lifetime, so adding an instance that already
        // has an owner throws.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Create("two").AddComponent(c));
    }
}
