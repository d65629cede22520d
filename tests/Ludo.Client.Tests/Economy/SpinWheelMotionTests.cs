/*
 * Steps the wheel's motion by hand, without a host or a clock, so each result depends only on the
 * frame lengths given. A spin begins with Start, speeds up to about 700 degrees per second and
 * holds that speed until SetResult names a segment. It then brakes towards a planned stop angle
 * and returns to the None state there. Angles keep growing over whole turns and are not wrapped at
 * 360, which lets the tests check that the wheel never turns back.
 */
using Ludo.Client.Economy;

namespace Ludo.Client.Tests.Economy;

/// <summary>The wheel's integrator, stepped with fixed frame lengths: where it stops, how it gets there.</summary>
public sealed class SpinWheelMotionTests
{
    /// <summary>Steps until the wheel rests (or a minute of frames): the rotation shown at rest and the frames taken.</summary>
    static (float At, int Frames, bool Monotone) Run(SpinWheelMotion wheel, float dt, int replyAfterFrames, int index)
    {
        // Seeded with the angle before the first step, so a backward jump in that step is caught
        // too.
        float last = wheel.currAbsAngle;
        bool monotone = true;
        for (int frame = 1; frame <= 60 * 60; frame++)
        {
            // The result is set before the step of the same frame. Frames count from 1, so a value
            // of -1 means that no reply is given here.
            if (frame == replyAfterFrames) wheel.SetResult(index);
            bool rested = wheel.Step(dt, out var rotation);
            monotone &= rotation >= last;
            last = rotation;
            if (rested) return (rotation, frame, monotone);
        }
        // NaN and -1 mark a wheel that did not rest within 3600 frames; callers test the frame
        // count first.
        return (float.NaN, -1, monotone);
    }

    /// <summary>
    /// The start speeds lie on both sides of 700. From 200, the wheel needs 1.25 seconds, or 75
    /// frames of 1/60, so a reply after 30 frames comes during the speeding up and one after 200 at
    /// top speed.
    /// </summary>
    [Theory]
    // Start speed, start angle, frame length, frames before the reply, winning segment.
    [InlineData(200f, 0f, 1 / 60f, 30, 3)]
    [InlineData(200f, 0f, 1 / 60f, 200, 0)]
    [InlineData(200f, 725f, 1 / 30f, 120, 7)]
    [InlineData(0f, 90f, 1 / 60f, 10, 5)]
    [InlineData(650f, 33.3f, 1 / 60f, 1, 1)]
    [InlineData(700f, 359f, 1 / 60f, 90, 6)]
    [InlineData(701f, 10f, 1 / 60f, 2, 2)]
    [InlineData(1000f, 0f, 1 / 60f, 5, 4)]
    [InlineData(2000f, 180f, 1 / 20f, 3, 7)]
    [InlineData(200f, 0f, 0.1f, 40, 0)]
    public void The_wheel_comes_to_rest_on_the_segment_the_server_chose(float startSpeed, float startAngle, float dt, int replyAfter, int index)
    {
        var wheel = new SpinWheelMotion();
        wheel.Start(startAngle, startSpeed);
        var (rest, frames, monotone) = Run(wheel, dt, replyAfter, index);

        Assert.True(frames > 0, "the wheel never stopped");
        Assert.True(monotone, "the wheel turned back");
        Assert.Equal(SpinWheelState.None, wheel.spinState);
        // Exact equality: the last step lands on the planned angle itself, with no rounding left
        // over.
        Assert.Equal(wheel.finalAngle, rest);
        Assert.Equal(index * SpinWheelMotion.SegmentAngle, ((rest % 360) + 360) % 360, 3);
        // At least three whole turns after the reply arrived at top speed.
        Assert.True(rest - startAngle >= 3 * 360);
    }

    [Fact]
    public void The_speed_passes_700_after_a_second_and_a_quarter_and_a_reply_before_then_waits_for_it()
    {
        var wheel = new SpinWheelMotion();
        wheel.Start(0);
        const float dt = 1 / 100f;
        wheel.SetResult(2);
        // After 124 frames the speed is 200 + 400 × 1.24 = 696, still short of 700, so the early
        // reply must not start the braking yet.
        for (int frame = 1; frame <= 124; frame++)
        {
            wheel.Step(dt, out _);
            Assert.Equal(SpinWheelState.Accelerate, wheel.spinState);
        }
        // 200 + 400 × 1.25 = 700: the frame after passes it and the deceleration is planned there.
        wheel.Step(dt, out _);
        wheel.Step(dt, out _);
        Assert.Equal(SpinWheelState.Decelerate, wheel.spinState);
        Assert.True(wheel.angularA < 0);
    }

    [Fact]
    public void Without_a_reply_the_wheel_keeps_its_top_speed()
    {
        var wheel = new SpinWheelMotion();
        wheel.Start(0);
        for (int frame = 0; frame < 600; frame++) Assert.False(wheel.Step(1 / 60f, out _));
        Assert.Equal(SpinWheelState.ConstSpin, wheel.spinState);
        // The last accelerating frame may carry the speed past the limit by up to 400 / 60, about
        // 6.7, hence the margin of 10.
        Assert.InRange(wheel.angularV, SpinWheelMotion.MAX_ANGULAR_V, SpinWheelMotion.MAX_ANGULAR_V + 10);
    }

    /// <summary>
    /// Whole turns so far, plus four, plus 45 degrees per segment: 725 has two turns behind it, so
    /// 720 + 1440 + 0 = 2160. As the current turn is at most just under 360, more than three turns
    /// remain.
    /// </summary>
    [Theory]
    [InlineData(100f, 3, 1575f)]
    [InlineData(725f, 0, 2160f)]
    [InlineData(359.9f, 7, 1755f)]
    public void The_stop_angle_is_four_turns_past_the_current_turn(float current, int index, float expected) =>
        Assert.Equal(expected, SpinWheelMotion.FinalAngleFor(current, index));

    [Fact]
    public void The_deceleration_covers_the_rest_in_four_seconds_and_a_wheel_out_of_speed_creeps()
    {
        var wheel = new SpinWheelMotion { spinState = SpinWheelState.ConstSpin, angularV = 700, currAbsAngle = 0 };
        wheel.SetResult(0);
        Assert.Equal(1440f, wheel.finalAngle);
        // From 700 × 4 + a × 4² / 2 = 1440 follows a = -170. The speed after those four seconds
        // would be 20, so the wheel arrives still moving forward.
        Assert.Equal(-170f, wheel.angularA);

        // Out of speed short of the stop: it creeps on at 10 degrees per second and rests on it.
        wheel = new SpinWheelMotion { spinState = SpinWheelState.Decelerate, angularV = 1, angularA = -200, currAbsAngle = 1430, finalAngle = 1440, resultItemIndex = 0 };
        // Plain braking would give 1 - 200 × 0.1 = -19 and turn the wheel back, so the creep speed
        // takes over.
        wheel.Step(0.1f, out _);
        Assert.Equal(SpinWheelMotion.CreepSpeed, wheel.angularV);
        Assert.Equal(0f, wheel.angularA);
        var (rest, frames, _) = Run(wheel, 0.1f, -1, 0);
        Assert.Equal(1440f, rest);
        // About 10 degrees at 1 degree per frame take some 10 frames; the range allows for the
        // first step and for rounding.
        Assert.InRange(frames, 9, 12);
    }

    [Fact]
    public void A_stopped_wheel_and_a_bad_frame_length_move_nothing()
    {
        var wheel = new SpinWheelMotion();
        // A wheel that was never started reports false, so a caller does not mistake it for one
        // that has just come to rest.
        Assert.False(wheel.Step(1, out var still));
        Assert.Equal(0f, still);
        wheel.Start(50);
        // One NaN added to the angle would spoil every later frame, so such a step has to leave it
        // at 50.
        wheel.Step(float.NaN, out var rotation);
        Assert.Equal(50f, rotation);
        wheel.Stop();
        wheel.Step(1, out rotation);
        Assert.Equal(50f, rotation);
    }
}
