/*
 * Pins down the frame by frame behaviour of coroutines and delayed calls on a host without a
 * window, where time moves only when a test calls Step, RunFrames or RunFor. Tests start routines
 * or invocations on a component, advance by known amounts and compare logs, call counts and
 * handles with exact expectations. The host starts at frame 0, and work done before the first step
 * is logged with that number. xUnit builds a new instance of the class for each test, so the host
 * and log are fresh, and Dispose closes the host afterwards.
 */
using System.Collections;
using Ludo.Platform.Tests.Support;

namespace Ludo.Platform.Tests;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    Host NewHost() => SceneObject.Create("host").AddComponent<Host>();

    /// <summary>
    /// Yields the given waits one by one, noting the frame in which it was resumed before each and
    /// once after the last. As an iterator it logs nothing until its first step is run, so an entry
    /// at frame 0 proves that StartCoroutine ran it.
    /// </summary>
    IEnumerator Steps(IEnumerable<object?> waits)
    {
        var i = 0;
        foreach (var w in waits)
        {
            _log.Add($"step{i++}@{Time.frameCount}");
            yield return w;
        }
        _log.Add($"end@{Time.frameCount}");
    }

    /// <summary>
    /// Two nulls need two frames: the second step comes in frame 1 and the end in frame 2.
    /// </summary>
    [Fact]
    public void The_first_step_runs_inside_the_call_and_null_waits_one_frame()
    {
        var h = NewHost();
        var co = h.StartCoroutine(Steps([null, null]));
        Assert.Equal(["step0@0"], _log);
        _host.Step();
        _host.Step();
        Assert.Equal(["step0@0", "step1@1", "end@2"], _log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Wait_for_seconds_follows_scaled_time_and_realtime_ignores_the_scale()
    {
        var h = NewHost();
        var scaled = h.StartCoroutine(Steps([new WaitForSeconds(1f)]));
        var real = h.StartCoroutine(Steps([new WaitForSecondsRealtime(1f)]));
        // The scale is set after both routines began to wait, so it must act on waits already
        // under way.
        Time.timeScale = 0.5f;
        _host.RunFrames(10, 0.1f); // 1 s real, 0.5 s scaled
        Assert.True(real.isDone);
        Assert.False(scaled.isDone);
        // Another second of real time adds 0.5 s scaled, which brings the scaled wait to its full
        // second.
        _host.RunFrames(10, 0.1f);
        Assert.True(scaled.isDone);
    }

    /// <summary>
    /// Three frames of 0.1 s reach 0.3 s only to within float rounding, which must not push the end
    /// into frame 4.
    /// </summary>
    [Fact]
    public void Wait_for_seconds_resumes_in_the_first_frame_that_reaches_it()
    {
        var h = NewHost();
        h.StartCoroutine(Steps([new WaitForSeconds(0.3f)]));
        _host.RunFrames(3, 0.1f);
        Assert.Equal(["step0@0", "end@3"], _log);
    }

    /// <summary>
    /// The two conditions are opposites on one flag, so both routines must hold while it is false
    /// and both must finish in the single frame after it turns true.
    /// </summary>
    [Fact]
    public void Wait_until_and_wait_while_poll_their_condition_each_frame()
    {
        var h = NewHost();
        var flag = false;
        var until = h.StartCoroutine(Steps([new WaitUntil(() => flag)]));
        var whileOn = h.StartCoroutine(Steps([new WaitWhile(() => !flag)]));
        _host.RunFrames(3);
        Assert.False(until.isDone);
        Assert.False(whileOn.isDone);
        flag = true;
        _host.Step();
        Assert.True(until.isDone);
        Assert.True(whileOn.isDone);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_and_drawing_in_the_same_frame()
    {
        var order = new List<string>();
        var rec = new Recorder { Log = order, Tag = "r" };
        SceneObject.Spawn(new SceneObject("obj") { rec });
        _host.Engine.AddSystem(FramePhase.Draw, () => order.Add("draw"));
        // This first frame gets the object's start-up entries out of the way, so that the cleared
        // list holds one ordinary frame.
        _host.Step();
        order.Clear();
        IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            order.Add("end-of-frame");
            yield return new WaitForEndOfFrame();
            order.Add("end-of-frame-2");
        }
        rec.StartCoroutine(EndOfFrame());
        _host.Step();
        // The second wait is asked for at the end of this frame and must not be met by it, so
        // end-of-frame-2 is still missing here.
        Assert.Equal(["r:Update", "r:LateUpdate", "draw", "end-of-frame"], order);
        _host.Step();
        Assert.Equal("end-of-frame-2", order[^1]);
    }

    /// <summary>
    /// Outer waits for Inner twice, first by yielding the enumerator, then by yielding a started
    /// routine's handle. In both cases it goes on in the very frame in which Inner ends, without
    /// losing one: inner-end@1 is followed by after-inner@1, and inner-end@2 by after-handle@2.
    /// </summary>
    [Fact]
    public void Nested_routines_run_inline_and_a_handle_can_be_awaited()
    {
        var h = NewHost();
        IEnumerator Inner()
        {
            _log.Add($"inner@{Time.frameCount}");
            yield return null;
            _log.Add($"inner-end@{Time.frameCount}");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add($"after-inner@{Time.frameCount}");
            yield return h.StartCoroutine(Inner());
            _log.Add($"after-handle@{Time.frameCount}");
        }
        var co = h.StartCoroutine(Outer());
        _host.RunFrames(3);
        Assert.Equal(["inner@0", "inner-end@1", "after-inner@1", "inner@1", "inner-end@2", "after-handle@2"], _log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Stopping_by_handle_enumerator_or_name_stops_only_that_routine()
    {
        var h = NewHost();
        var a = h.StartCoroutine(Steps([null, null, null]));
        // Stopping by enumerator needs the same instance that was started, so it is kept in a
        // variable; another call to Steps would make a different one.
        var routine = Steps([null, null, null]);
        var b = h.StartCoroutine(routine);
        h.StartCoroutine("Named");
        var keep = h.StartCoroutine(Steps([null, null, null]));

        h.StopCoroutine(a);
        h.StopCoroutine(routine);
        h.StopCoroutine("Named");
        // Two frames leave the untouched routine at its third wait, so it can only be unfinished
        // if none of the three stops reached it.
        _host.RunFrames(2);

        Assert.True(a.isDone);
        Assert.True(b.isDone);
        Assert.False(keep.isDone);
        Assert.Equal(1, h.Calls); // the named routine ran its first step only
    }

    /// <summary>
    /// An iterator cannot be disposed while its own code is running. The stop therefore lets the
    /// current step run on to its next yield, and closing it then runs the finally block.
    /// </summary>
    [Fact]
    public void A_routine_that_stops_itself_closes_its_finally_blocks_after_the_step()
    {
        var h = NewHost();
        Coroutine? self = null;
        IEnumerator Stopper()
        {
            try
            {
                // This wait is needed because the first step runs inside StartCoroutine, before
                // self has been assigned.
                yield return null;
                h.StopCoroutine(self);
                _log.Add("after-stop");
                yield return null;
                _log.Add("never");
            }
            finally
            {
                _log.Add("finally");
            }
        }
        self = h.StartCoroutine(Stopper());
        _host.RunFrames(3);
        Assert.Equal(["after-stop", "finally"], _log);
        Assert.True(self.isDone);
    }

    /// <summary>
    /// Named counts one call when it starts and one for the frame before the destruction; the three
    /// frames after it must add none.
    /// </summary>
    [Fact]
    public void Routines_stop_when_their_component_is_destroyed()
    {
        var h = NewHost();
        var co = h.StartCoroutine(h.Named());
        _host.Step();
        SceneObject.Destroy(h);
        _host.RunFrames(3);
        Assert.True(co.isDone);
        Assert.Equal(2, h.Calls);
        Assert.Equal(0, _host.Engine.RoutineCount);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_for_good_but_disabling_the_component_does_not()
    {
        var h = NewHost();
        var co = h.StartCoroutine(h.Named());
        h.enabled = false;
        _host.Step();
        Assert.Equal(2, h.Calls);

        // Switching off and on with no frame between shows that the stop happens at once and that
        // reactivation does not revive the routine.
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        _host.RunFrames(2);
        Assert.True(co.isDone);
        Assert.Equal(2, h.Calls);
    }

    /// <summary>
    /// The routine sits two levels below top and is stopped once through top and once through
    /// middle, while one on an unrelated object must go on.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_stops_the_routines_below_it_and_only_those_even_after_a_reactivation()
    {
        var top = SceneObject.Create("top");
        var middle = new SceneObject("middle");
        var deep = new SceneObject("deep");
        middle.Add(deep);
        top.Add(middle);
        var below = deep.AddComponent<Host>();
        var other = NewHost();
        var first = below.StartCoroutine(below.Named());
        var elsewhere = other.StartCoroutine(other.Named());

        top.SetActive(false);
        // Checked without a step in between: the routine is already over when SetActive returns.
        Assert.True(first.isDone);
        top.SetActive(true);
        var second = below.StartCoroutine(below.Named());
        _host.RunFrames(2);
        Assert.False(second.isDone);

        middle.SetActive(false);
        _host.RunFrames(2);
        Assert.True(second.isDone);
        Assert.False(elsewhere.isDone);
        // The first routine gives 1 call, the second 1 at its start and 2 in the frames, 4 in all;
        // the frames after the second stop add nothing.
        Assert.Equal(4, below.Calls); // each routine's first step, and two frames of the second
    }

    /// <summary>
    /// The finally block starts two routines while StopAllCoroutines is at work, one on the same
    /// component and one on another. The sweep must not take these newcomers along, yet they must
    /// remain known to their owners so that a later stop finds them.
    /// </summary>
    [Fact]
    public void A_routine_started_while_others_are_being_stopped_keeps_running_and_can_be_stopped_later()
    {
        var h = NewHost();
        var other = NewHost();
        Coroutine? startedInFinally = null;
        Coroutine? againOnSelf = null;
        IEnumerator Closing()
        {
            try { while (true) yield return null; }
            finally
            {
                startedInFinally = other.StartCoroutine(other.Named());
                againOnSelf = h.StartCoroutine(h.Named());
            }
        }
        var closing = h.StartCoroutine(Closing());
        _host.Step();

        h.StopAllCoroutines();
        _host.RunFrames(2);
        Assert.True(closing.isDone);
        Assert.False(startedInFinally!.isDone);
        Assert.False(againOnSelf!.isDone);

        // Uses both ways of stopping: the routine on h goes by StopAllCoroutines, the one on other
        // by deactivation. The count of 0 shows that no entry is left behind.
        h.StopAllCoroutines();
        h.gameObject.SetActive(false);
        other.gameObject.SetActive(false);
        Assert.True(againOnSelf.isDone);
        Assert.True(startedInFinally.isDone);
        Assert.Equal(0, _host.Engine.RoutineCount);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var h = NewHost();
        h.gameObject.SetActive(false);
        var co = h.StartCoroutine(h.Named());
        // The caller still gets a usable handle, already done, and the routine's body has not run
        // at all.
        Assert.True(co.isDone);
        Assert.Equal(0, h.Calls);
        Assert.Contains(_host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("StartCoroutine"));
    }

    [Fact]
    public void A_routine_that_throws_is_reported_and_ends()
    {
        var h = NewHost();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var co = h.StartCoroutine(Faulty());
        // The exception does not escape from Step; it is kept in the host's Errors and ends the
        // routine.
        _host.Step();
        Assert.True(co.isDone);
        Assert.Equal("bad step", Assert.Single(_host.Errors).Message);
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_and_repeating_calls_stop_on_cancel()
    {
        var h = NewHost();
        h.Invoke("Tick", 0.5f);
        var repeats = 0;
        void Repeat() => repeats++;
        h.InvokeRepeating(Repeat, 0.25f, 0.25f);

        // Steps of 0.25 s are exact in binary, so the repeats fall due precisely at 0.25, 0.5,
        // 0.75 and 1.0.
        _host.RunFrames(4, 0.25f); // t = 1.0
        Assert.Equal(1, h.Calls);
        Assert.Equal(4, repeats);
        Assert.True(h.IsInvoking(Repeat));
        Assert.False(h.IsInvoking("Tick"));

        // Naming the local function again makes a new delegate object, so the call has to be found
        // by delegate equality and not by reference.
        h.CancelInvoke(Repeat);
        _host.RunFrames(4, 0.25f);
        Assert.Equal(4, repeats);
        Assert.False(h.IsInvoking());
    }

    /// <summary>
    /// Leaves one call that ran and one that was cancelled, then adds a call on another component.
    /// Cancelling the old ones again must not touch the new one.
    /// </summary>
    [Fact]
    public void A_call_made_after_others_ran_or_were_cancelled_keeps_its_own_owner_action_and_time()
    {
        var h = NewHost();
        var other = NewHost();
        var runs = new List<string>();
        void First() => runs.Add("first");
        void Second() => runs.Add("second");
        void Third() => runs.Add("third");
        h.Invoke(First, 0.1f);
        h.Invoke(Second, 5f);
        _host.RunFrames(2, 0.1f);
        h.CancelInvoke(Second);

        // The calls that ran out and were cancelled are gone for good, whatever comes after them.
        other.Invoke(Third, 0.5f);
        h.CancelInvoke(First);
        h.CancelInvoke();
        Assert.False(h.IsInvoking());
        Assert.True(other.IsInvoking(Third));
        Assert.False(other.IsInvoking(First));
        // Third was requested at 0.2 s and is due at 0.7 s. These frames end at 0.6 s, the next
        // two at 0.8 s.
        _host.RunFrames(4, 0.1f);
        Assert.Equal(["first"], runs);
        _host.RunFrames(2, 0.1f);
        Assert.Equal(["first", "third"], runs);
        // Six more seconds pass the 5 s mark of the cancelled call, which must stay silent.
        _host.RunFrames(60, 0.1f);
        Assert.Equal(["first", "third"], runs);
    }

    [Fact]
    public void Cancel_by_name_leaves_the_other_invocations()
    {
        var h = NewHost();
        h.InvokeRepeating("Tick", 0f, 0.1f);
        h.InvokeRepeating("PrivateTick", 0f, 0.1f);
        _host.Step(0.1f); // each is due at once and again 0.1 s later
        // Tick adds 1 and PrivateTick adds 100, both twice: 2 + 200. After Tick is cancelled the
        // next frame adds only 100, giving 302.
        Assert.Equal(202, h.Calls);
        h.CancelInvoke("Tick");
        _host.Step(0.1f);
        Assert.Equal(302, h.Calls);
        SceneObject.Destroy(h.gameObject);
        _host.Step(0.1f);
        Assert.Equal(302, h.Calls);
    }

    /// <summary>
    /// Calls missed within a long frame are made up for. One call at time 0 plus the periods that
    /// fit in a second give 1 + 1000, 1 + 142 and 1 + 10.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 0.001f, 1001)]
    [InlineData(1f / 30, 0.007f, 143)]
    [InlineData(0.25f, 0.1f, 11)]
    public void A_repeating_call_runs_as_often_as_its_period_fits_in_the_frames_that_passed(float frame, float rate, int calls)
    {
        var h = NewHost();
        var n = 0;
        h.InvokeRepeating(() => n++, 0f, rate);
        _host.RunFor(1f, frame);
        // One call fewer is accepted, because rounding in the summed frame times can leave the
        // last one just short of due.
        Assert.InRange(n, calls - 1, calls);
    }

    [Fact]
    public void A_call_cancelled_by_itself_stops_within_the_frame_and_a_tiny_period_cannot_stall_one()
    {
        var h = NewHost();
        var n = 0;
        void Five()
        {
            if (++n == 5) h.CancelInvoke(Five);
        }
        // About 1000 calls are due in the 0.1 s frame, so the cancellation in the fifth must end
        // the catching up at once, not at the end of the frame.
        h.InvokeRepeating(Five, 0f, 0.0001f);
        var tiny = 0;
        h.InvokeRepeating(() => tiny++, 0f, 1e-9f);
        _host.Step(0.1f);
        Assert.Equal(5, n);
        // A hundred million calls would be due here. The scheduler's limit per frame cuts them
        // off, and the next frame must still add at least one.
        Assert.InRange(tiny, 1, InvokeScheduler.MaxRepeatsPerFrame);
        _host.Step(0.1f);
        Assert.Equal(5, n);
        Assert.InRange(tiny, 2, 2 * InvokeScheduler.MaxRepeatsPerFrame);
    }

    /// <summary>
    /// A zero rate cannot be caught up by dividing time, so it means one call per frame. The call
    /// itself runs nothing, even with no delay.
    /// </summary>
    [Fact]
    public void Invoke_with_no_delay_runs_in_the_next_frame_and_a_zero_rate_repeats_every_frame()
    {
        var h = NewHost();
        h.InvokeRepeating("Tick", 0f, 0f);
        Assert.Equal(0, h.Calls);
        _host.RunFrames(3);
        Assert.Equal(3, h.Calls);
    }

    /// <summary>
    /// Bell and Horn have a private method of the same name that leaves different marks, so running
    /// the wrong type's method would show.
    /// </summary>
    sealed class Bell : Component
    {
        public readonly List<string> Rung = [];
        void Ring() => Rung.Add("bell");
    }

    sealed class Horn : Component
    {
        public readonly List<string> Rung = [];
        void Ring() => Rung.Add("horn");
    }

    /// <summary>
    /// Has no Ring method, so asking for it by name must fail without spoiling the lookup for the
    /// other types.
    /// </summary>
    sealed class Mute : Component;

    /// <summary>
    /// The orders put a different type first each time, and the last asks some types twice, so a
    /// method remembered for one type must not be used for another.
    /// </summary>
    [Theory]
    [InlineData("bell,horn,mute")]
    [InlineData("mute,horn,bell")]
    [InlineData("horn,bell,horn,mute,bell")]
    public void A_call_by_name_runs_each_types_own_method_whichever_type_asked_first(string order)
    {
        var bell = SceneObject.Create("bell").AddComponent<Bell>();
        var horn = SceneObject.Create("horn").AddComponent<Horn>();
        var mute = SceneObject.Create("mute").AddComponent<Mute>();
        var asked = order.Split(',');
        foreach (var name in asked)
        {
            Component target = name switch { "bell" => bell, "horn" => horn, _ => mute };
            target.Invoke("Ring", 0);
        }
        _host.Step();
        Assert.Equal(Enumerable.Repeat("bell", asked.Count(n => n == "bell")), bell.Rung);
        Assert.Equal(Enumerable.Repeat("horn", asked.Count(n => n == "horn")), horn.Rung);
        // A missing method is written to the log at error level, one entry per request, and is not
        // counted among the host's Errors.
        Assert.Empty(_host.Errors);
        Assert.Equal(asked.Count(n => n == "mute"), _host.Logs.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Ring")));
    }

    /// <summary>
    /// The report comes at the call itself, before any frame, and nothing stays scheduled.
    /// </summary>
    [Fact]
    public void Invoke_of_a_missing_method_is_reported_not_thrown()
    {
        var h = NewHost();
        h.Invoke("NoSuchMethod", 0.1f);
        Assert.Contains(_host.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("NoSuchMethod"));
        Assert.False(h.IsInvoking());
    }
}
