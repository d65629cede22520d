/*
 * Checks how ObjectPool hands out, takes back and forgets copies of a template. The pool is called
 * statically and looks copies up by template function, so the tests share the Chip template and
 * read FreeCount for waiting copies and CopyCount for those it still knows. A copy goes from Spawn
 * to Despawn and back to Spawn, or is destroyed outside the pool, which must then let go of it.
 * The two memory tests do their work in separate methods and return only weak references, so that
 * a garbage collection can show whether the pool still holds anything.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core.Ui.Lists;

public sealed class ObjectPoolTests : IDisposable
{
    readonly HeadlessHost host = new();

    public ObjectPoolTests()
    {
        host.Register("HomeScene", () => new SceneObject("home"));
        host.Register("GameScene", () => new SceneObject("game"));
        host.LoadScene("HomeScene");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A static method gives equal delegates wherever it is named, so each call here reaches the
    /// same set of copies.
    /// </summary>
    static SceneObject Chip() => new SceneObject("chip", Place.Centre(10, 10)).With<Probe>();

    sealed class Probe : Component
    {
        /// <summary>
        /// Rises each time the copy becomes enabled, which shows whether reuse really switches it
        /// off and on.
        /// </summary>
        public int enables;
        protected override void OnEnable() => enables++;
    }

    [Fact]
    public void A_copy_given_back_is_handed_out_again_active_and_at_the_asked_place()
    {
        var a = ObjectPool.Spawn(Chip, new Vector3(5, 6, 0));
        Assert.True(a.activeInHierarchy);
        Assert.Equal(new Vector3(5, 6, 0), a.transform.position);

        ObjectPool.Despawn(a);
        Assert.False(a.activeInHierarchy);
        Assert.Equal(1, ObjectPool.FreeCount(Chip));
        // A second return of the same copy must not queue it twice, or two later callers would be
        // given one object.
        ObjectPool.Despawn(a);
        Assert.Equal(1, ObjectPool.FreeCount(Chip));

        var b = ObjectPool.Spawn(Chip, new Vector3(-3, 2, 0), 90);
        Assert.Same(a, b);
        Assert.True(b.activeInHierarchy);
        Assert.Null(b.parent);
        Assert.Equal(new Vector3(-3, 2, 0), b.transform.position);
        Assert.Equal(90, b.transform.localEulerAngles.Z);
        // One enable for each Spawn: building the copy and letting it wait add none.
        Assert.Equal(2, b.GetComponent<Probe>()!.enables);
        Assert.Equal(0, ObjectPool.FreeCount(Chip));
    }

    [Fact]
    public void Waiting_copies_outlive_a_scene_change_and_destroyed_ones_are_skipped()
    {
        var kept = ObjectPool.Spawn(Chip, Vector3.Zero);
        var lost = ObjectPool.Spawn(Chip, Vector3.Zero);
        ObjectPool.Despawn(kept);
        var holder = SceneObject.Create("row holder");
        // The holder belongs to the home scene, so the copy under it goes down with that scene,
        // while the waiting copy doesn't.
        lost.SetParent(holder, false);

        host.LoadScene("GameScene");
        host.Step();
        Assert.True(lost.IsDestroyed);
        Assert.False(kept.IsDestroyed);

        Assert.Same(kept, ObjectPool.Spawn(Chip, Vector3.Zero));
        var fresh = ObjectPool.Spawn(Chip, Vector3.Zero);
        Assert.NotSame(lost, fresh);
        // Counts the kept and the fresh copy; the destroyed one has been dropped.
        Assert.Equal(2, ObjectPool.CopyCount(Chip));
    }

    [Fact]
    public void An_object_the_pool_did_not_make_is_destroyed_on_despawn()
    {
        var stranger = SceneObject.Create("stranger");
        ObjectPool.Despawn(stranger);
        // Destruction takes effect during a frame, so the host is stepped before the check.
        host.Step();
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void Copies_a_hidden_list_destroyed_or_left_waiting_are_let_go_when_it_gives_its_rows_up()
    {
        var copies = GiveRowsUp();
        host.Step();
        // The second collection takes objects that the first only made ready for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, copies.Count(c => c.IsAlive));
        Assert.Equal(0, ObjectPool.CopyCount(Chip));
        // The emptied pool must still work: with nothing waiting, it builds a new copy and counts
        // just that one.
        Assert.NotNull(ObjectPool.Spawn(Chip, Vector3.Zero));
        Assert.Equal(1, ObjectPool.CopyCount(Chip));
    }

    // Three rows in use: one given back to wait, two destroyed where they stand, then the waiting ones destroyed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> GiveRowsUp()
    {
        var rows = Enumerable.Range(0, 3).Select(_ => ObjectPool.Spawn(Chip, Vector3.Zero)).ToList();
        ObjectPool.Despawn(rows[0]);
        EngineObject.Destroy(rows[1]);
        EngineObject.Destroy(rows[2]);
        // Reaches only the first row, since the other two were never given back. The pool has to
        // notice by itself that those were destroyed.
        ObjectPool.DestroyWaiting(Chip);
        // Weak references let the caller watch the rows without keeping them alive. Inlining is
        // off so that no local of this method outlives the call.
        return rows.Select(r => new WeakReference(r)).ToList();
    }

    [Theory]
    [InlineData("scene change")]
    [InlineData("destroyed")]
    public void A_tree_left_with_copies_in_use_under_it_is_not_held_by_the_pool(string how)
    {
        var canvas = RowsInUseThenLeave(how);
        host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // A single chip still held by the pool would keep its parents alive, from content up to
        // the canvas, so this one reference vouches for the whole tree.
        Assert.False(canvas.IsAlive);
        Assert.Equal(0, ObjectPool.CopyCount(Chip));
    }

    // Three rows in use under a list of a page, then the page gone without a word to the pool.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference RowsInUseThenLeave(string how)
    {
        var canvas = SceneObject.Create("Canvas");
        var content = SceneObject.Create("content");
        content.SetParent(canvas, false);
        foreach (var _ in Enumerable.Range(0, 3)) ObjectPool.Spawn(Chip, Vector3.Zero).SetParent(content, false);
        // Both ways destroy the canvas with the chips still under it and without a Despawn: one
        // through its scene, the other directly.
        if (how == "scene change") host.LoadScene("GameScene");
        else EngineObject.Destroy(canvas);
        return new WeakReference(canvas);
    }
}
