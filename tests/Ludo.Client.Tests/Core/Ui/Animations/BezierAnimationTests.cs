/*
 * Checks BezierAnimation at two levels: the curve formula on its own, and whole flights on a
 * HeadlessHost whose clock the tests step by hand. The flight tests share a canvas with three
 * waypoints and a coin holder, rebuilt for each test because xUnit constructs the class anew. A
 * flyer is instantiated from the Flyer factory, gets its points before DoAnim, and is then moved
 * and at last destroyed by later steps.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core.Ui.Animations;

public sealed class BezierCurveTests
{
    static readonly Vector3 A = new(0, 0, 0), B = new(0, 100, 0), C = new(100, 100, 0), D = new(100, 0, 0);

    /// <summary>
    /// The weights are (1-t)³, 3(1-t)²t, 3(1-t)t² and t³. At t = 0.25 they are 0.421875, 0.421875,
    /// 0.140625 and 0.015625, so x = 100 × (0.140625 + 0.015625) = 15.625 and y = 100 × (0.421875 +
    /// 0.140625) = 56.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 100f, 0f)]
    [InlineData(0.5f, 50f, 75f)]
    [InlineData(0.25f, 15.625f, 56.25f)]
    public void Points_follow_the_cubic_formula(float t, float x, float y)
    {
        var p = BezierAnimation.PointOnCurve(A, B, C, D, t);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void Points_always_lie_in_the_plane_z_0()
    {
        var p = BezierAnimation.PointOnCurve(new(0, 0, 5), new(1, 1, -7), new(2, 2, 30), new(3, 3, 12), 0.4f);
        Assert.Equal(0, p.Z);
    }
}

public sealed class BezierFlightTests : IDisposable
{
    const float Step = 0.1f;
    readonly HeadlessHost host = new();
    readonly SceneObject canvas = null!;

    public BezierFlightTests()
    {
        host.Register("S", () => new SceneObject("Canvas")
        {
            new SceneObject("from"), new SceneObject("via"), new SceneObject("to"), new SceneObject("coins"),
        });
        host.LoadScene("S");
        host.Step();
        canvas = SceneObject.Find("Canvas")!;
        // The three depths differ and none is 0, so a flight that carried over the z of its
        // waypoints would fail the z = 0 check.
        canvas.FindChild("from")!.transform.position = new Vector3(0, 0, 4);
        canvas.FindChild("via")!.transform.position = new Vector3(0, 200, -3);
        canvas.FindChild("to")!.transform.position = new Vector3(300, 0, 9);
    }

    public void Dispose() => host.Dispose();

    RectTransform Point(string name) => canvas.FindChild(name)!.transform;

    static SceneObject Flyer() => new SceneObject("coin").With<BezierAnimation>();

    [Fact]
    public void A_flight_at_rate_1_takes_a_second_moves_in_z_0_shrinks_and_then_destroys_the_flyer()
    {
        var flyer = Component.Instantiate(Flyer, canvas);
        var flight = flyer.GetComponent<BezierAnimation>()!;
        flight.p0 = Point("from");
        flight.p1 = Point("via");
        flight.p2 = Point("via");
        flight.target = Point("to");

        flight.DoAnim(true);

        var seen = new List<Vector3>();
        for (int i = 0; i < 9; i++)
        {
            host.Step(Step);
            seen.Add(flyer.transform.position);
        }
        Assert.False(flyer.IsDestroyed);
        Assert.All(seen, p => Assert.Equal(0, p.Z, 4));
        // The scale falls with the square of t, slowly at first: t = 0.5 gives 0.75, t = 0.9 gives
        // 0.19.
        Assert.Equal(1 - flight.t * flight.t, flyer.transform.localScale.X, 4);

        host.Step(Step); // t reaches 1 (a little more): the flyer is at the target, shrunk to nothing
        Assert.InRange(flight.t, 1f, 1.1f);
        // The first three control points have x = 0, so x = 300t³, which is 300 at t = 1 and
        // slightly more when the last step overshoots.
        Assert.InRange(flyer.transform.position.X, 295, 330);
        Assert.InRange(flyer.transform.localScale.X, -0.25f, 0f);
        // Destruction comes one step after t has passed 1, which is why the position and scale
        // above could still be read.
        host.Step(Step);
        Assert.True(flyer.IsDestroyed);
    }

    [Fact]
    public void Moving_the_target_during_the_flight_bends_it_towards_the_new_place()
    {
        var flyer = Component.Instantiate(Flyer, canvas);
        var flight = flyer.GetComponent<BezierAnimation>()!;
        flight.p0 = flight.p1 = Point("from");
        flight.p2 = flight.target = Point("to");
        flight.DoAnim(false);
        host.RunFor(0.5f);

        // The curve reads its points live: x is 150 at t = 0.5, and with the new target about -298
        // at t = 0.95.
        Point("to").position = new Vector3(-300, 0, 0);
        host.RunFor(0.45f);

        Assert.True(flyer.transform.position.X < 0);
        Assert.Equal(Vector3.One, flyer.transform.localScale);
    }

    [Fact]
    public void StartSwapAnimation_sends_count_flyers_two_tenths_apart_and_calls_back_after_the_last()
    {
        var spawner = new SceneObject("spawner").With<AnimateTemplates>();
        canvas.Add(spawner);
        int called = 0;

        spawner.GetComponent<AnimateTemplates>()!.StartSwapAnimation(Point("from"), Point("to"), 3, Flyer, "coins", () => called++);
        // The run belongs to the dispatcher: removing the spawner does not stop it.
        Component.Destroy(spawner);

        var coins = Point("coins").gameObject;
        // Destroyed flyers are filtered out, so the count does not depend on when they leave the
        // children list.
        int Flying() => coins.children.Count(c => !c.IsDestroyed && c.name == "coin(Clone)");
        Assert.Equal(1, Flying());
        host.Step(0.19f);
        Assert.Equal(1, Flying());
        host.Step(0.02f);
        Assert.Equal(2, Flying());
        host.Step(0.2f);
        Assert.Equal(3, Flying());
        Assert.Equal(Vector3.Zero, coins.children.Last().transform.localEulerAngles);

        // After the third: its interval (0.2 s), then one more second.
        host.RunFor(1.1f);
        // About 1.51 s have passed since the start, while the callback is due near 1.6 s: 0.4 s up
        // to the third flyer, then 0.2 s and 1 s.
        Assert.Equal(0, called);
        host.RunFor(0.15f);
        Assert.Equal(1, called);
        Assert.Equal(0, Flying());
        Assert.NotNull(MainThreadDispatcher.Existing);
    }
}
