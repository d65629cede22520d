/*
 * Checks how a Sequence lays tweens, callbacks and pauses on a timeline and plays them. Most tests
 * build one, step the headless clock and compare a log of labels, often stamped with the scene
 * time, with times worked out from the layout. The clock moves in whole frames, so an entry shows
 * the time of the first frame that reaches it. Killing, completing, restarting and looping are
 * covered too, as is Tweens.DelayedCall. A new sequence plays by itself, without a start call.
 */
using Ludo.Platform.Motion;

namespace Ludo.Platform.Tests.Motion;

public class SequenceTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point, so the expected strings match on any machine.
    /// </summary>
    string Now => Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Parts_run_at_their_times_with_appends_joins_inserts_and_intervals()
    {
        float a = 0, b = 0, c = 0;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1, 0.2f).Ease(Ease.Linear).OnStart(() => _log.Add("a@" + Now)))
            .Join(Tweens.To(() => b, v => b = v, 1, 0.4f).Ease(Ease.Linear).OnStart(() => _log.Add("b@" + Now)))
            .AppendInterval(0.3f)
            .AppendCallback(() => _log.Add("cb@" + Now))
            .Insert(0.1f, Tweens.To(() => c, v => c = v, 1, 0.1f).OnComplete(() => _log.Add("c-done@" + Now)));
        s.OnComplete(() => _log.Add("end@" + Now));
        // Join starts b together with a, and the longer b ends at 0.4. The interval brings the end
        // to 0.7, where the callback sits. The insert at 0.1 lies inside and adds nothing.
        Assert.Equal(0.7f, s.Duration, 4);
        _host.RunFrames(3, 0.1f); // 0.3 s in
        Assert.Equal(1f, a);
        Assert.Equal(0.75f, b, 4);
        Assert.Equal(1f, c);
        _host.RunFrames(10, 0.1f);
        // Parts placed at 0 start on the first frame, which is at 0.10.
        Assert.Equal(["a@0.10", "b@0.10", "c-done@0.20", "cb@0.70", "end@0.70"], _log);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Callbacks_passed_in_one_long_frame_all_run_in_timeline_order()
    {
        var s = Tweens.Sequence();
        s.InsertCallback(0.3f, () => _log.Add("third"));
        s.InsertCallback(0.1f, () => _log.Add("first"));
        s.InsertCallback(0.2f, () => _log.Add("second"));
        _host.Step(0.05f);
        Assert.Empty(_log);
        // One frame from 0.05 to 0.35 passes all three. They must run by their time, not in the
        // order they were added.
        _host.Step(0.3f);
        Assert.Equal(["first", "second", "third"], _log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Entries_at_one_time_play_in_the_order_added_and_prepends_go_first()
    {
        float a = 0;
        var s = Tweens.Sequence();
        s.InsertCallback(0.2f, () => _log.Add("x"));
        s.Insert(0.2f, Tweens.To(() => a, v => a = v, 1, 0.1f).OnStart(() => _log.Add("tween")));
        s.InsertCallback(0.2f, () => _log.Add("y"));
        s.InsertCallback(0.1f, () => _log.Add("early"));
        // Moves all existing entries 0.1 s later. The callback prepended next takes no time and
        // shifts nothing, and the tween after it shifts everything by another 0.1.
        s.PrependInterval(0.1f);
        s.PrependCallback(() => _log.Add("first"));
        s.Prepend(Tweens.To(() => a, v => a = v, 0, 0.1f).OnStart(() => _log.Add("prepended")));
        // The timeline is now: prepended at 0, first at 0.1, early at 0.3, then x, tween and y
        // together at 0.4. The steps end at 0.05, 0.25 and 0.55 and reveal them in that order.
        _host.Step(0.05f);
        Assert.Equal(["prepended"], _log);
        _host.Step(0.2f);
        Assert.Equal(["prepended", "first"], _log);
        _host.Step(0.3f);
        Assert.Equal(["prepended", "first", "early", "x", "tween", "y"], _log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_tween_killed_before_or_while_it_plays_leaves_the_timeline_in_order()
    {
        float a = 0, b = 0, c = 0;
        var s = Tweens.Sequence();
        s.InsertCallback(0.1f, () => _log.Add("0.1"));
        var early = Tweens.To(() => a, v => a = v, 1, 0.2f);
        s.Insert(0.2f, early);
        var middle = Tweens.To(() => b, v => b = v, 1, 0.4f).Ease(Ease.Linear);
        s.Insert(0.3f, middle);
        // Killing a part takes it out of the timeline, so a never changes and the count below
        // leaves it out.
        early.Kill();
        // Placed before the entries on either side of the taken-out one: the timeline stays in order.
        s.InsertCallback(0.05f, () => _log.Add("0.05"));
        s.Insert(0.5f, Tweens.To(() => c, v => c = v, 1, 0.1f).OnComplete(() => _log.Add("c")));
        s.InsertCallback(0.25f, () => _log.Add("0.25"));
        s.InsertCallback(0.5f, () =>
        {
            _log.Add("0.5");
            middle.Kill();
        });
        // Four callbacks, the middle tween and the one that moves c.
        Assert.Equal(6, s.Count);
        _host.RunFrames(4, 0.1f);
        Assert.Equal(0f, a);
        // The middle tween starts at 0.3, so at 0.4 it has done 0.1 of its 0.4 s.
        Assert.Equal(0.25f, b, 4);
        _host.RunFrames(4, 0.1f);
        Assert.Equal(["0.05", "0.1", "0.25", "0.5", "c"], _log);
        // Stopped by the callback at 0.5, half-way through. The parts around it still play, and
        // the count falls to 5.
        Assert.Equal(0.5f, b, 4);
        Assert.Equal(1f, c);
        Assert.Equal(5, s.Count);
    }

    [Fact]
    public void A_skipped_over_part_is_still_shown_at_its_end()
    {
        var panel = SceneObject.Spawn(new SceneObject("p"));
        Tweens.Sequence()
            .Append(panel.MoveLocalY(100, 0.05f))
            .Append(panel.MoveLocalX(40, 0.05f))
            .AppendInterval(1);
        // A single frame passes both moves completely. Each must still write its end value, or the
        // panel would stay where it was.
        _host.Step(0.2f);
        Assert.Equal(new System.Numerics.Vector3(40, 100, 0), panel.transform.localPosition);
    }

    [Fact]
    public void Delay_then_interval_then_callback()
    {
        var panel = SceneObject.Spawn(new SceneObject("logo"));
        panel.transform.localScale = System.Numerics.Vector3.Zero;
        Tweens.Sequence()
            .Append(panel.ScaleTo(1, 0.28f).SetDelay(0.2f).Ease(Ease.OutBack))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("next@" + Now));
        _host.RunFrames(2, 0.1f);
        // At 0.2 s the delay has only just run out, so the scale is still at its start.
        Assert.Equal(0f, panel.transform.localScale.X);
        _host.RunFrames(2, 0.1f);
        // 0.2 s into a tween of 0.28 s, where OutBack is already above its end value.
        Assert.True(panel.transform.localScale.X > 1, "overshoots past 1 on the way: " + panel.transform.localScale.X);
        _host.RunFrames(10, 0.1f);
        Assert.Equal(1f, panel.transform.localScale.X);
        // Delay, tween and interval add up to 0.2 + 0.28 + 0.5 = 0.98 s, and the first frame to
        // reach that is at 1.00.
        Assert.Equal(["next@1.00"], _log);
    }

    [Fact]
    public void Killing_a_sequence_without_completion_stops_its_parts_and_skips_later_calls()
    {
        float a = 0;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1, 1).Ease(Ease.Linear))
            .AppendCallback(() => _log.Add("late"))
            .OnComplete(() => _log.Add("done"));
        _host.RunFrames(5, 0.1f);
        s.Kill();
        _host.RunFrames(20, 0.1f);
        // Stays at the value reached after 0.5 s, although another 2 s pass.
        Assert.Equal(0.5f, a, 4);
        Assert.Empty(_log);
    }

    [Fact]
    public void Completing_a_sequence_runs_every_remaining_part_and_call()
    {
        float a = 0;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1, 1))
            .AppendCallback(() => _log.Add("late"))
            .OnComplete(() => _log.Add("done"));
        _host.Step(0.1f);
        // Finishes everything inside the call, with no frame in between: the tween jumps to its
        // end, then the later callback runs, then the completion.
        s.Kill(complete: true);
        Assert.Equal(1f, a);
        Assert.Equal(["late", "done"], _log);
    }

    [Fact]
    public void A_kept_sequence_restarts_from_its_start_and_calls_again()
    {
        var panel = SceneObject.Spawn(new SceneObject("toast"));
        panel.transform.localPosition = new System.Numerics.Vector3(580, 0, 0);
        var s = Tweens.Sequence()
            .Append(panel.MoveLocalX(-50, 0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("hide"))
            .SetAutoKill(false);
        _host.RunFrames(10, 0.1f);
        Assert.Equal(-50f, panel.transform.localPosition.X);
        Assert.True(s.IsComplete && s.IsActive);
        s.Restart();
        // Restart puts the start value back at once, before any frame runs.
        Assert.Equal(580f, panel.transform.localPosition.X);
        _host.RunFrames(10, 0.1f);
        Assert.Equal(-50f, panel.transform.localPosition.X);
        Assert.Equal(["hide", "hide"], _log);
    }

    [Fact]
    public void A_looping_sequence_replays_its_parts_each_loop()
    {
        var s = Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => _log.Add("tick@" + Now)).SetLoops(3);
        _host.RunFrames(10, 0.1f);
        // The callback sits exactly at the end of each 0.2 s loop and must not be lost when the
        // time wraps round.
        Assert.Equal(["tick@0.20", "tick@0.40", "tick@0.60"], _log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Parts_cannot_join_once_it_started_and_tweens_in_it_are_not_played_twice()
    {
        float a = 0;
        var part = Tweens.To(() => a, v => a = v, 1, 1).Ease(Ease.Linear);
        var s = Tweens.Sequence().AppendInterval(0.5f).Append(part);
        // Appending takes the part away from the global runner, so only the sequence counts.
        Assert.Equal(1, Tweens.Count);
        _host.RunFrames(7, 0.1f);
        // The part starts at 0.5, so 0.7 s gives 0.2. Run on its own as well, it would have moved
        // further.
        Assert.Equal(0.2f, a, 4);
        // The timeline is fixed once playing has begun, so later additions throw.
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1));
    }

    [Fact]
    public void A_delayed_call_can_be_killed_before_it_runs()
    {
        var call = Tweens.DelayedCall(0.5f, () => _log.Add("ran"));
        _host.RunFrames(3, 0.1f);
        // Killed at 0.3 s, so the 0.8 s reached below passes its time without a call. The second
        // delayed call shows that one left alone does run.
        call.Kill();
        _host.RunFrames(5, 0.1f);
        Assert.Empty(_log);
        Tweens.DelayedCall(0.2f, () => _log.Add("ran"));
        _host.RunFrames(3, 0.1f);
        Assert.Equal(["ran"], _log);
    }
}
