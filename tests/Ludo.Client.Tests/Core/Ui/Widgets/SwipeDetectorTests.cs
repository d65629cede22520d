/*
 * Checks how SwipeDetector turns touches into left, right, up and down events. Detector spawns one
 * whose events append their names to the swipes list, so a test reads both the number and the
 * order of swipes from there. Touches are fed straight into HandleTouch as Began, Moved and Ended
 * with screen points, and the last test sends pointer input through the host instead. Y grows
 * upwards.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Input;

namespace Ludo.Client.Tests.Core.Ui.Widgets;

public sealed class SwipeDetectorTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));
    readonly List<string> swipes = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The optional configure runs before the first frame, so its flags are already set when the
    /// component starts. The host step then lets it start before any touch arrives.
    /// </summary>
    SwipeDetector Detector(Action<SwipeDetector>? configure = null)
    {
        var area = SceneObject.Spawn(new SceneObject("area", Place.Centre(400, 300)).With<SwipeDetector>(d =>
        {
            configure?.Invoke(d);
            d.onSwipeLeft.AddListener(() => swipes.Add("left"));
            d.onSwipeRight.AddListener(() => swipes.Add("right"));
            d.onSwipeUp.AddListener(() => swipes.Add("up"));
            d.onSwipeDown.AddListener(() => swipes.Add("down"));
        }));
        host.Step();
        return area.GetComponent<SwipeDetector>()!;
    }

    /// <summary>
    /// Middle of the 700 by 1280 screen, and so also of the centred area object.
    /// </summary>
    static readonly Vector2 Centre = new(350, 640);

    /// <summary>
    /// The threshold is 20 pixels, and 21 is just past it. With both axes past it the longer one
    /// decides: (40, 30) is right and (30, -40) is down.
    /// </summary>
    [Theory]
    [InlineData(21, 0, "right")]
    [InlineData(-21, 0, "left")]
    [InlineData(0, 21, "up")]
    [InlineData(0, -21, "down")]
    [InlineData(40, 30, "right")]
    [InlineData(30, -40, "down")]
    public void A_release_past_the_threshold_swipes_along_the_longer_axis(float dx, float dy, string expected)
    {
        var d = Detector();
        d.HandleTouch(TouchPhase.Began, Centre);
        d.HandleTouch(TouchPhase.Ended, Centre + new Vector2(dx, dy));
        Assert.Equal([expected], swipes);
    }

    /// <summary>
    /// The distance must exceed 20, so 20 itself is too short. At (30, 30) neither axis is longer,
    /// so no direction is chosen however far the finger went.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(0, -20)]
    [InlineData(30, 30)]
    [InlineData(-50, 50)]
    [InlineData(5, 3)]
    public void Exactly_the_threshold_or_a_true_diagonal_raises_nothing(float dx, float dy)
    {
        var d = Detector();
        d.HandleTouch(TouchPhase.Began, Centre);
        d.HandleTouch(TouchPhase.Ended, Centre + new Vector2(dx, dy));
        Assert.Empty(swipes);
    }

    [Fact]
    public void A_long_drag_raises_a_swipe_each_time_it_passes_the_threshold_again()
    {
        var d = Detector();
        d.HandleTouch(TouchPhase.Began, Centre);
        // Moving in tens, the finger is exactly at the threshold at 20 and past it only at 30,
        // which is why swipes come every 30 pixels.
        for (int x = 10; x <= 100; x += 10)
            d.HandleTouch(TouchPhase.Moved, Centre + new Vector2(x, 0));
        d.HandleTouch(TouchPhase.Ended, Centre + new Vector2(100, 0));

        // Swipes at 30, 60 and 90: each restarts from where it fired; the last 10 pixels are too few.
        Assert.Equal(["right", "right", "right"], swipes);
        Assert.Equal(Centre + new Vector2(90, 0), d.fingerUp);
    }

    [Fact]
    public void Moves_below_the_threshold_keep_the_start_point()
    {
        var d = Detector();
        d.HandleTouch(TouchPhase.Began, Centre);
        d.HandleTouch(TouchPhase.Moved, Centre + new Vector2(0, 15));
        // This move is only 10 pixels on from the last. It counts as a swipe because the distance
        // is still measured from where the touch began: 25, past 20.
        d.HandleTouch(TouchPhase.Moved, Centre + new Vector2(0, 25));
        Assert.Equal(["up"], swipes);
    }

    [Fact]
    public void After_release_only_ignores_the_movement_on_the_way()
    {
        var d = Detector(x => x.detectOnlyAfterRelease = true);
        d.HandleTouch(TouchPhase.Began, Centre);
        // At 80 pixels this move would already swipe by default; with the flag set, only the
        // release may raise it.
        d.HandleTouch(TouchPhase.Moved, Centre + new Vector2(-80, 0));
        Assert.Empty(swipes);
        d.HandleTouch(TouchPhase.Ended, Centre + new Vector2(-80, 0));
        Assert.Equal(["left"], swipes);
    }

    [Fact]
    public void Inside_only_counts_releases_strictly_inside_the_object_sized_rectangle_around_the_screen_centre()
    {
        var d = Detector(x => x.detectOnlyInsideObject = true);
        // These values give a rectangle from 150 to 550 across and from 490 to 790 up around the
        // centre (350, 640). The edges themselves are outside, so 549 passes while 550 and 490
        // fail.
        d.parentTransform = d.transform;
        d.halfWidth = 200;
        d.halfHeight = 150;
        Assert.Equal(350, d.screenCenterX);
        Assert.Equal(640, d.screenCenterY);

        Assert.True(d.withinObjectBoundary(549, 789));
        Assert.False(d.withinObjectBoundary(550, 640));
        Assert.False(d.withinObjectBoundary(350, 490));

        d.HandleTouch(TouchPhase.Began, Centre);
        // The release point decides: 210 pixels is long enough for a swipe, but x = 560 is
        // outside. The second touch ends at 500, inside, and counts.
        d.HandleTouch(TouchPhase.Ended, new Vector2(560, 640));
        Assert.Empty(swipes);
        d.HandleTouch(TouchPhase.Began, Centre);
        d.HandleTouch(TouchPhase.Ended, new Vector2(500, 640));
        Assert.Equal(["right"], swipes);
    }

    [Fact]
    public void When_started_inside_only_takes_half_the_size_of_its_parent_rect()
    {
        // The detector's own object has no size of its own here; the half sizes 200 and 150 must
        // come from this 400 by 300 panel when the first frame starts the component.
        var host2Parent = SceneObject.Spawn(new SceneObject("panel", Place.Centre(400, 300)));
        var d = SceneObject.Spawn(new SceneObject("swipe").With<SwipeDetector>(x =>
        {
            x.detectOnlyInsideObject = true;
            x.parentTransform = host2Parent.transform;
        })).GetComponent<SwipeDetector>()!;
        host.Step();
        Assert.Equal(200, d.halfWidth);
        Assert.Equal(150, d.halfHeight);
    }

    [Fact]
    public void Pointer_drags_reach_the_detector_as_touches()
    {
        Detector();
        host.Press(Centre);
        // Two moves of 50 pixels each pass the threshold, giving two swipes. The release at the
        // same point adds no distance and so no third one.
        host.Move(Centre + new Vector2(0, -100), steps: 2);
        host.Release(Centre + new Vector2(0, -100));
        Assert.Equal(["down", "down"], swipes);
    }
}
