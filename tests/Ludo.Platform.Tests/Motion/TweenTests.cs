/*
 * Checks how tweens change values over simulated time, including landing, delays, order, killing,
 * pausing, looping and errors in callbacks. A test makes tweens on a spawned panel or with
 * Tweens.To over a captured local, then steps the headless host by a fixed frame length, so the
 * time passed is frames times length. It then reads the value, the callback counters or
 * Tweens.Count. Live tweens are reached through the static Tweens rather than through the test, so
 * the host is set up before and disposed after each test.
 */
using System.Numerics;
using Ludo.Platform.Motion;

namespace Ludo.Platform.Tests.Motion;

public class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory case, so the host and
    /// the log start fresh and Dispose ends that one host.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The panel starts at local position zero, which the axis, restart and scale tests count on
    /// when they expect a value such as 60 or 1.5.
    /// </summary>
    static SceneObject Panel() => SceneObject.Spawn(new SceneObject("panel", Place.Centre(100, 100)));

    /// <summary>
    /// A bare component with only the two target interfaces, so the fade, fill and colour tweens
    /// are tested without the UI classes.
    /// </summary>
    sealed class Tint : Component, IColorTarget, IFillTarget
    {
        public Color color { get; set; } = Color.white;
        public float fillAmount { get; set; }
    }

    /// <summary>
    /// 40 frames of 1/61 s make about 0.66 s, past the 0.45 s duration, and no frame ends exactly
    /// on it. The comparison has no tolerance: the last write must be the target itself, not a sum
    /// of start and difference that rounding or the overshoot of OutBack could leave slightly off.
    /// </summary>
    [Fact]
    public void A_move_lands_exactly_on_its_target_with_any_ease_and_frame_length()
    {
        var panel = Panel();
        panel.transform.localPosition = new Vector3(0.1f, 640.3f, 0);
        var done = 0;
        panel.MoveLocalY(0.3f, 0.45f).From(641.7f).Ease(Ease.OutBack).OnComplete(() => done++);
        Assert.Equal(641.7f, panel.transform.localPosition.Y); // From shows its value at once
        _host.RunFrames(40, 1 / 61f);
        Assert.Equal(0.3f, panel.transform.localPosition.Y);
        Assert.Equal(0.1f, panel.transform.localPosition.X);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// After 6 frames of 0.05 s, X is at 0.3 / 0.5 of 100 = 60, while Y ended at 0.25 s. If an axis
    /// tween wrote back the whole position it had read at its start, one would undo the other.
    /// </summary>
    [Fact]
    public void Axis_tweens_leave_the_other_axis_to_a_parallel_tween()
    {
        var panel = Panel();
        panel.MoveLocalX(100, 0.5f).Ease(Ease.Linear);
        panel.MoveLocalY(-50, 0.25f).Ease(Ease.Linear);
        _host.RunFrames(6, 0.05f);
        Assert.Equal(60f, panel.transform.localPosition.X, 3);
        Assert.Equal(-50f, panel.transform.localPosition.Y);
        _host.RunFrames(10, 0.05f);
        Assert.Equal(new Vector3(100, -50, 0), panel.transform.localPosition);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10, 1).Ease(Ease.Linear).SetDelay(0.5f);
        _host.RunFrames(4, 0.1f);
        // Only 0.4 s of the 0.5 s delay has passed, so the change to 5 below comes before the
        // start value is read.
        Assert.False(tween.HasStarted);
        value = 5;
        _host.RunFrames(2, 0.1f); // 0.1 s past the delay
        Assert.Equal(5f, tween.StartValue);
        // The end stays 10 whatever the start is: 5 + (10 - 5) × 0.1 = 5.5.
        Assert.Equal(5.5f, value, 3);
        _host.RunFrames(10, 0.1f);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_from_that_moment()
    {
        var value = 0f;
        Tween? tween = null;
        var maker = SceneObject.Spawn(new SceneObject("maker")).AddComponent<Support.Recorder>();
        maker.OnUpdate = r =>
        {
            // Made once, inside the first frame's update. That frame's 0.25 s must not count for
            // it, so the value is still 0 after the first step and 0.25 after the second.
            tween ??= Tweens.To(() => value, v => value = v, 1, 1).Ease(Ease.Linear);
        };
        _host.Step(0.25f);
        Assert.Equal(0f, value);
        _host.Step(0.25f);
        Assert.Equal(0.25f, value, 4);
    }

    /// <summary>
    /// The flag chooses when the kill happens: before any frame, or while the tweens are being
    /// played, where a later tween must be skipped in that same frame. Killing "c" from "a" must
    /// log a, b, d in both frames.
    /// </summary>
    [Theory]
    [InlineData("b", false)]
    [InlineData("a,d", false)]
    [InlineData("c", true)]
    [InlineData("b,d", true)]
    public void Killed_tweens_are_never_played_again_and_the_rest_keep_their_order(string killed, bool fromAnEarlierCallback)
    {
        var names = new[] { "a", "b", "c", "d" };
        var tweens = new Dictionary<string, Tween>();
        foreach (var name in names)
        {
            // Declared inside the loop so that each tween's closures have a variable of their own.
            var value = 0f;
            tweens[name] = Tweens.To(() => value, v => value = v, 1, 1).OnUpdate(() => _log.Add(name));
        }
        var gone = killed.Split(',');
        if (fromAnEarlierCallback)
        {
            // Killed in the middle of the phase by the first tween's own update.
            tweens["a"].OnUpdate(() =>
            {
                _log.Add("a");
                foreach (var name in gone) tweens[name].Kill();
            });
        }
        else
        {
            foreach (var name in gone) tweens[name].Kill();
            // The count drops as soon as Kill returns, without waiting for a frame.
            Assert.Equal(names.Length - gone.Length, Tweens.Count);
        }
        _host.RunFrames(2, 0.1f);
        var left = names.Where(n => !gone.Contains(n)).ToArray();
        // Two frames were run, so the survivors appear twice, in the order they were made.
        Assert.Equal(left.Concat(left), _log);
        Assert.Equal(left, Tweens.Playing.Select(t => names.First(n => tweens[n] == t)));
        // Made after the kills: played after the others, in the order made.
        var later = 0f;
        Tweens.To(() => later, v => later = v, 1, 1).OnUpdate(() => _log.Add("e"));
        _log.Clear();
        _host.Step(0.1f);
        Assert.Equal(left.Append("e"), _log);
    }

    /// <summary>
    /// A tween appended to a sequence stops counting on its own, so the 100 sequences and the free
    /// tween make 101. Taking so many out of the list before a frame must not lose the free one or
    /// play a moved one twice: after 0.5 s each value is 0.5, not 1.
    /// </summary>
    [Fact]
    public void Many_tweens_made_and_taken_into_sequences_before_a_frame_leave_the_live_ones_playing()
    {
        var free = 0f;
        Tweens.To(() => free, v => free = v, 1, 1).Ease(Ease.Linear);
        var moved = new float[100];
        for (var i = 0; i < moved.Length; i++)
        {
            // The closures need a copy, because a for loop has one shared variable that would be
            // 100 by the time they run.
            var at = i;
            Tweens.Sequence().Append(Tweens.To(() => moved[at], v => moved[at] = v, 1, 1).Ease(Ease.Linear));
        }
        Assert.Equal(101, Tweens.Count);
        _host.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, free, 4);
        Assert.All(moved, m => Assert.Equal(0.5f, m, 4));
        Tweens.KillAll();
        Assert.Equal(0, Tweens.Count);
        Assert.Empty(Tweens.Playing);
        _host.RunFrames(2, 0.1f);
        Assert.Equal(0.5f, free, 4);
    }

    /// <summary>
    /// Half of the second has passed, so the scale is halfway from 1 to 2. Kill leaves it there and
    /// runs OnKill but not OnComplete.
    /// </summary>
    [Fact]
    public void Killing_without_completion_stops_where_it_is_and_skips_the_callback()
    {
        var panel = Panel();
        var completed = 0;
        var killed = 0;
        var tween = panel.ScaleTo(2, 1).Ease(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        _host.RunFrames(5, 0.1f);
        tween.Kill();
        var scale = panel.transform.localScale;
        _host.RunFrames(10, 0.1f);
        Assert.Equal(scale, panel.transform.localScale);
        Assert.Equal(1.5f, scale.X, 4);
        Assert.Equal((0, 1), (completed, killed));
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// KillTweens returns how many tweens it ended and writes the end value at once, with no
    /// further frame. The 2 s run afterwards show that completion is not reported again.
    /// </summary>
    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_runs_the_callback_once()
    {
        var panel = Panel();
        var completed = 0;
        panel.RotateTo(90, 1).OnComplete(() => completed++);
        _host.Step(0.1f);
        Assert.Equal(1, panel.KillTweens(complete: true));
        Assert.Equal(90f, panel.transform.localEulerAngles.Z);
        _host.RunFrames(20, 0.1f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The 20 frames after Destroy last longer than the tween would have, so a late completion or a
    /// write to the destroyed panel would show.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_errors_or_completion()
    {
        var panel = Panel();
        var completed = false;
        var tween = panel.MoveLocalX(300, 1).OnComplete(() => completed = true);
        _host.RunFrames(3, 0.1f);
        EngineObject.Destroy(panel);
        _host.RunFrames(20, 0.1f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// With auto-kill off, a finished tween stays active and can be played again. Restart writes
    /// the first start value, 0, at once instead of reading the current 150; 0.2 s of 0.5 s then
    /// gives 60.
    /// </summary>
    [Fact]
    public void A_kept_tween_restarts_from_its_first_start_value()
    {
        var panel = Panel();
        var tween = panel.MoveLocalY(150, 0.5f).SetAutoKill(false).Ease(Ease.Linear);
        _host.RunFrames(10, 0.1f);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(150f, panel.transform.localPosition.Y);
        tween.Restart();
        Assert.Equal(0f, panel.transform.localPosition.Y);
        _host.RunFrames(2, 0.1f);
        Assert.Equal(60f, panel.transform.localPosition.Y, 3);
        _host.RunFrames(5, 0.1f);
        Assert.Equal(150f, panel.transform.localPosition.Y);
    }

    /// <summary>
    /// The five paused frames add nothing: 0.3 s before the pause and 0.2 s after it give 0.5.
    /// </summary>
    [Fact]
    public void Pause_holds_and_play_goes_on()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1, 1).Ease(Ease.Linear);
        _host.RunFrames(3, 0.1f);
        tween.Pause();
        _host.RunFrames(5, 0.1f);
        Assert.Equal(0.3f, value, 4);
        tween.Play();
        _host.RunFrames(2, 0.1f);
        Assert.Equal(0.5f, value, 4);
    }

    /// <summary>
    /// Going from 0 to 10, Restart ends on 10, Yoyo ends on 0 after an even number of loops and on
    /// 10 after an odd one, and Incremental adds 10 a loop, so three give 30. A loop takes three
    /// frames, with five to spare. The step callback runs between loops and not at the final end,
    /// hence loops - 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Loops_end_where_their_kind_says(LoopType type, int loops, float end)
    {
        var value = 0f;
        var steps = 0;
        Tweens.To(() => value, v => value = v, 10, 0.3f).SetLoops(loops, type).OnStepComplete(() => steps++);
        _host.RunFrames(loops * 3 + 5, 0.1f);
        Assert.Equal(end, value);
        Assert.Equal(loops - 1, steps);
    }

    /// <summary>
    /// Ten frames are 1 s of unscaled time, twice the duration, while scaled time gains nothing.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_move_while_time_stands_still()
    {
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1, 0.5f);
        Tweens.To(() => unscaled, v => unscaled = v, 1, 0.5f).Unscaled();
        Time.timeScale = 0;
        _host.RunFrames(10, 0.1f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    /// <summary>
    /// 30 - 90 must read as -60: the angle is not wrapped to 300.
    /// </summary>
    [Fact]
    public void Relative_rotation_adds_to_where_it_starts()
    {
        var panel = Panel();
        panel.transform.localEulerAngles = new Vector3(0, 0, 30);
        panel.RotateBy(-90, 0.2f);
        _host.RunFrames(5, 0.1f);
        Assert.Equal(-60f, panel.transform.localEulerAngles.Z);
    }

    [Fact]
    public void Colour_fade_and_fill_tweens_reach_their_values_and_fade_keeps_the_colour()
    {
        var tint = SceneObject.Spawn(new SceneObject("img")).AddComponent<Tint>();
        tint.color = Color.FromHex("#E53935");
        tint.FadeTo(0, 0.2f);
        tint.FillTo(1, 0.2f);
        _host.RunFrames(5, 0.1f);
        Assert.Equal(Color.FromHex("#E53935").WithAlpha(0), tint.color);
        Assert.Equal(1f, tint.fillAmount);
        tint.ColorTo(Color.white, 0.3f);
        // Destroys the component before the colour tween has had a frame. Had it still run, it
        // would have brought alpha from 0 to 1.
        EngineObject.Destroy(tint);
        _host.RunFrames(5, 0.1f);
        Assert.Equal(0f, tint.color.a);
    }

    /// <summary>
    /// About 30 frames fall inside the 0.1 s punch, enough to catch a peak above 1.2. The end must
    /// be exactly one, with no remainder of the swing.
    /// </summary>
    [Fact]
    public void A_punch_swings_and_settles_back_on_the_start()
    {
        var panel = Panel();
        var max = 0f;
        panel.PunchScale(new Vector3(1.05f), 0.1f).OnUpdate(() => max = Math.Max(max, panel.transform.localScale.X));
        _host.RunFrames(40, 1 / 300f);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.True(max > 1.2f);
    }

    /// <summary>
    /// The callback throws whenever it runs, yet the value must still reach 1 and the error must
    /// land in the host's list.
    /// </summary>
    [Fact]
    public void An_exception_in_a_callback_is_reported_and_the_tween_still_ends()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        _host.RunFrames(3, 0.1f);
        Assert.Equal(1f, value);
        Assert.NotEmpty(_host.Errors);
    }
}
