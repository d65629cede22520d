/*
 * Checks that tweens made inside a Tweens.Recycling scope are reused after they end and then
 * behave exactly like new ones. Walk builds a sequence under such a scope and Trace records the
 * positions it produces, so a reused walk can be compared with a first one frame by frame. Other
 * tests look at what must not happen: old callbacks running, a tween reused from within its own
 * ending, or one made outside a scope being handed out. The last test compares private fields by
 * reflection. Each reuse is asserted only after a frame has run since the tween ended.
 */
using System.Numerics;
using System.Reflection;
using Ludo.Platform.Motion;

namespace Ludo.Platform.Tests.Motion;

/// <summary>Recyclable tweens: handed out again once killed, they play as new ones, and what they held never runs again.</summary>
public class RecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    static SceneObject Mover(string name) => new(name);

    /// <summary>A walk as the board lays one out: a step and a hop per point, a callback half-way, a completion.</summary>
    Sequence Walk(SceneObject token, SceneObject pin, Vector3[] points, string tag)
    {
        // The scope lasts until the method returns, so the sequence and all its parts are
        // recyclable.
        using var recycled = Tweens.Recycling();
        var seq = Tweens.Sequence().SetTarget(token);
        foreach (var p in points)
        {
            seq.Append(token.transform.Move(p, 0.15f));
            // The hop takes 0.075 s up and the same down, which fills the 0.15 s of the step it is
            // joined to.
            seq.Join(pin.transform.MoveLocalY(9, 0.075f).Ease(Ease.OutQuad).SetLoops(2, LoopType.Yoyo));
        }
        // With four points the walk lasts 0.6 s and this runs at 0.3 s.
        seq.InsertCallback(0.15f * points.Length / 2, () => _log.Add(tag + " half"));
        seq.OnComplete(() => _log.Add(tag + " done"));
        return seq;
    }

    /// <summary>Where the token and its pin are after each frame, to the end of the walk and a frame past it.</summary>
    List<(Vector3, float)> Trace(SceneObject token, SceneObject pin, int frames)
    {
        var trace = new List<(Vector3, float)>();
        for (int i = 0; i < frames; i++)
        {
            _host.Step(0.04f);
            trace.Add((token.transform.position, pin.transform.localPosition.Y));
        }
        return trace;
    }

    public static TheoryData<string> Endings => new() { "completed", "killed half-way", "killed before it started", "its object destroyed" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_recycled_walk_plays_step_for_step_as_a_new_one(string ending)
    {
        Vector3[] points = [new(10, 0, 0), new(20, 5, 0), new(30, 5, 0), new(40, 0, 0)];
        var token = Mover("token");
        var pin = Mover("pin");
        // The pin moves with the token as its child, so Trace reads its local height, which the
        // walk alone changes.
        pin.transform.SetParent(token.transform, false);
        SceneObject.Spawn(token);

        var fresh = Walk(token, pin, points, "fresh");
        // 18 frames of 0.04 s make 0.72 s, enough to pass the end at 0.6 s. This trace is the
        // reference for the reused walk.
        var expected = Trace(token, pin, 18);
        Assert.Equal(["fresh half", "fresh done"], _log);

        // The first use ends as the case says; the next walk is then that same object again.
        token.transform.position = Vector3.Zero;
        var first = Walk(token, pin, points, "first");
        switch (ending)
        {
            case "completed": _host.RunFrames(18, 0.04f); break;
            // 0.2 s in, during the second step and before the half-way callback at 0.3 s.
            case "killed half-way": _host.RunFrames(5, 0.04f); first.Kill(); break;
            case "killed before it started": first.Kill(); break;
            case "its object destroyed":
                var other = Mover("other");
                SceneObject.Spawn(other);
                // Moves the target to a spare object, so that destroying it ends the sequence
                // while token and pin survive for the next walk.
                first.SetTarget(other);
                EngineObject.Destroy(other);
                _host.Step(0.04f);
                break;
        }
        _host.Step(0.04f);
        // A move starts from where the object stands. A walk cut short leaves both somewhere on
        // the way, so they go back to the start of the reference trace.
        token.transform.position = Vector3.Zero;
        pin.transform.localPosition = Vector3.Zero;
        _log.Clear();

        var again = Walk(token, pin, points, "again");
        // Without this the comparison could pass on a newly made sequence and prove nothing about
        // reuse.
        Assert.Same(first, again);
        Assert.Equal(expected, Trace(token, pin, 18));
        Assert.Equal(["again half", "again done"], _log);
        // Nothing from either walk is left running.
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void What_a_killed_walk_held_never_runs_once_it_is_handed_out_again()
    {
        var token = Mover("token");
        var pin = Mover("pin");
        SceneObject.Spawn(token);
        SceneObject.Spawn(pin);
        // Killed after 0.04 s, before its callbacks at 0.15 and 0.3 s. The 0.8 s run below would
        // reach both if the reused object still held them.
        var cut = Walk(token, pin, [new(10, 0, 0), new(20, 0, 0)], "cut");
        _host.Step(0.04f);
        cut.Kill();
        _host.Step(0.04f);
        var next = Walk(token, pin, [new(0, 30, 0)], "next");
        Assert.Same(cut, next);
        _host.RunFrames(20, 0.04f);
        Assert.Equal(["next half", "next done"], _log);
        // The old moves led to (20, 0, 0), so ending here shows that none of them still writes.
        Assert.Equal(new Vector3(0, 30, 0), token.transform.position);
    }

    public static TheoryData<string> Inside => new() { "its completion", "its kill" };

    [Theory]
    [MemberData(nameof(Inside))]
    public void A_tween_made_in_the_callbacks_of_one_that_ends_is_never_that_one(string where)
    {
        float a = 0;
        Tween? made = null;
        Sequence seq;
        using (Tweens.Recycling())
            seq = Tweens.Sequence().AppendInterval(0.1f);
        // Runs while seq is ending, when a careless pool would hand out that same object. The
        // callback opens its own scope, since the one around the creation of seq is closed by
        // then.
        Action make = () =>
        {
            using var recycled = Tweens.Recycling();
            made = Tweens.Sequence().Append(Tweens.To(() => a, v => a = v, 1, 0.1f).Ease(Ease.Linear));
        };
        // No Kill is called here: a finished sequence kills itself, which is what raises OnKill.
        if (where == "its completion") seq.OnComplete(make);
        else seq.OnKill(make);
        _host.RunFrames(3, 0.1f);
        Assert.NotNull(made);
        Assert.NotSame(seq, made);
        Assert.True(made.IsActive || made.IsComplete);
        _host.RunFrames(3, 0.1f);
        // The tween made in the callback must also play to its end and not be cut off by the
        // ending of the other.
        Assert.Equal(1f, a);
    }

    [Fact]
    public void Only_tweens_made_in_a_recycling_scope_are_handed_out_again_and_only_to_one()
    {
        var token = Mover("token");
        SceneObject.Spawn(token);
        // Made before any scope is opened, so its holder may keep the reference for good.
        var kept = Tweens.Sequence().Append(token.transform.Move(Vector3.One, 0.1f));
        Sequence recycled;
        using (Tweens.Recycling())
            recycled = Tweens.Sequence().Append(token.transform.Move(Vector3.One, 0.1f));
        kept.Kill();
        recycled.Kill();
        _host.Step(0.04f);
        // Asked for outside a scope, a sequence is new even though a killed one is waiting.
        var outside = Tweens.Sequence();
        Assert.NotSame(kept, outside);
        Assert.NotSame(recycled, outside);
        using (Tweens.Recycling())
        {
            Assert.Same(recycled, Tweens.Sequence());
            // The waiting sequence has just been handed out, so a second request must not share
            // it.
            Assert.NotSame(kept, Tweens.Sequence());
        }
        // Still reports its own end, because it was never reused.
        Assert.False(kept.IsActive);
    }

    [Fact]
    public void A_recycled_tween_holds_what_a_new_one_holds()
    {
        var token = Mover("token");
        SceneObject.Spawn(token);
        float seen = 0;
        using var recycling = Tweens.Recycling();
        // Sets as many options as possible to values other than the defaults, so that a field
        // missed when the tween is cleared shows up in the comparison.
        var part = token.transform.Move(new Vector3(5, 5, 0), 0.2f)
            .From(Vector3.One).SetDelay(0.05f).SetLoops(3, LoopType.Incremental).SetSpeed(2).Unscaled().SetId("walk")
            .Ease(Ease.InOutBack, 2, 1).OnUpdate(() => seen++).OnStart(() => seen++).OnKill(() => seen++);
        var seq = Tweens.Sequence().SetTarget(token).Append(part).AppendCallback(() => seen++).SetAutoKill(true);
        _host.RunFrames(4, 0.05f);
        seq.Kill();
        _host.Step(0.05f);

        // Killed once as a part and once on its own: taken again each time, as new.
        Sequence recycledSequence = seq;
        Tweener<Vector3> recycledMove = part;
        // The first round takes both back after the part ended with its sequence, the second after
        // each was killed by itself.
        for (int round = 0; round < 2; round++)
        {
            if (round > 0)
            {
                recycledSequence.Kill();
                recycledMove.Kill();
                _host.Step(0.05f);
            }
            recycledSequence = Tweens.Sequence();
            recycledMove = token.transform.Move(Vector3.Zero, 0.3f);
            Assert.Same(seq, recycledSequence);
            Assert.Same(part, recycledMove);
        }
        // Field for field what the constructor makes (the accessors of its form aside).
        AssertAsNew(recycledSequence, Tweens.Sequence());
        AssertAsNew(recycledMove, token.transform.Move(Vector3.Zero, 0.3f));
    }

    /// <summary>Every field of <paramref name="recycled"/> equals the freshly made <paramref name="made"/>'s, up the class chain; arrays by content.</summary>
    static void AssertAsNew(Tween recycled, Tween made)
    {
        Assert.NotSame(recycled, made);
        // Reflection on a derived type doesn't return the private fields of its bases, so each
        // class is visited in turn with DeclaredOnly.
        for (var type = made.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                var a = field.GetValue(recycled);
                var b = field.GetValue(made);
                if (field.FieldType == typeof(double) && field.Name.StartsWith("joined", StringComparison.Ordinal))
                    continue; // when its runner took it: the same frame for both, set by the runner
                // Arrays compare by reference, so their elements are checked instead: each must be
                // the default of its type, in both tweens. Lengths may differ, as a reused array
                // can keep its grown size. The element type must have a parameterless constructor
                // or be a struct.
                if (a is Array left && b is Array right)
                {
                    Assert.True(left.Cast<object?>().All(e => Equals(e, Activator.CreateInstance(field.FieldType.GetElementType()!))), field.Name);
                    Assert.True(right.Cast<object?>().All(e => Equals(e, Activator.CreateInstance(field.FieldType.GetElementType()!))), field.Name);
                    continue;
                }
                // Equals on the boxed values compares numbers and structs by value, accepts null
                // on both sides, and treats delegates with the same method and target as equal.
                Assert.True(Equals(a, b), $"{type.Name}.{field.Name}: recycled {a}, new {b}");
            }
        }
    }
}
