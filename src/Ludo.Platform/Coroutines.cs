using System.Collections;

namespace Ludo.Platform;

/// <summary>Base of the values a routine yields to wait for something.</summary>
public abstract class YieldInstruction;

/// <summary>Waits the given seconds of scaled time (at least one frame).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>Resumes after the next fixed-rate step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;

/// <summary>
/// A wait that a routine polls once a frame: it waits while <see cref="keepWaiting"/> is true.
/// It is an enumerator, so a routine yields it like a nested routine.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object? Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}

/// <summary>Waits until the predicate is true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

/// <summary>Waits while the predicate is true.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>Waits the given seconds of unscaled time, counted from the first time it is polled.</summary>
public sealed class WaitForSecondsRealtime(float time) : CustomYieldInstruction
{
    double _until = double.NaN;

    public float waitTime { get; set; } = time;

    public override bool keepWaiting
    {
        get
        {
            var now = Engine.Current?.Clock.Realtime ?? 0;
            if (double.IsNaN(_until)) _until = now + waitTime;
            if (now + Clock.Epsilon >= _until)
            {
                _until = double.NaN;
                return false;
            }
            return true;
        }
    }

    public override void Reset() => _until = double.NaN;
}

/// <summary>A running routine. Yielding it from another routine waits until it has finished.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { Frame, Seconds, EndOfFrame, FixedStep, Routine }

    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner { get; init; }
    internal IEnumerator? Root { get; init; }
    internal string? MethodName { get; init; }
    internal Wait WaitKind;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal Coroutine? WaitFor;

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool isDone { get; private set; }

    public bool isRunning => !isDone;

    internal static Coroutine Finished()
    {
        var c = new Coroutine();
        c.isDone = true;
        return c;
    }

    /// <summary>True while one of its steps runs.</summary>
    internal bool Executing;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (isDone) return;
        isDone = true;
        if (!Executing) DisposeStack();
    }

    internal void DisposeStack()
    {
        while (Stack.Count > 0)
        {
            if (Stack.Pop() is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    internal void Finish() => Stop();
}

/// <summary>Runs the routines of one engine.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    const int MaxImmediateSteps = 100_000;
    readonly List<Coroutine> _running = [];
    bool _inPhase;

    public int Count => _running.Count(c => !c.isDone);

    public Coroutine Start(IEnumerator routine, Component? owner, string? methodName)
    {
        var co = new Coroutine { Owner = owner, Root = routine, MethodName = methodName };
        co.Stack.Push(routine);
        _running.Add(co);
        if (owner != null)
        {
            // Each component keeps its own routines, so stopping them never scans every routine.
            var own = owner.routines ??= new List<Coroutine>(2);
            own.RemoveAll(static c => c.isDone);
            own.Add(co);
        }
        Advance(co);
        return co;
    }

    public void StopWhere(Func<Coroutine, bool> match)
    {
        foreach (var co in _running.ToArray())
            if (!co.isDone && match(co)) co.Stop();
        if (!_inPhase) _running.RemoveAll(c => c.isDone);
    }

    public void StopAll() => StopWhere(_ => true);

    /// <summary>Resumes every routine whose wait is over in this phase.</summary>
    public void RunPhase(FramePhase phase)
    {
        var clock = engine.Clock;
        _inPhase = true;
        try
        {
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var co = _running[i];
                if (co.isDone) continue;
                if (co.Owner is { } owner && (owner.IsDestroyed || owner.Owner?.engine != engine || !owner.Owner.activeInHierarchy))
                {
                    co.Stop();
                    continue;
                }
                var ready = co.WaitKind switch
                {
                    Coroutine.Wait.Frame => phase == FramePhase.Routines && clock.FrameCount >= co.ResumeFrame,
                    Coroutine.Wait.Seconds => phase == FramePhase.Routines && clock.FrameCount >= co.ResumeFrame && clock.Time + Clock.Epsilon >= co.ResumeAt,
                    Coroutine.Wait.Routine => phase == FramePhase.Routines && (co.WaitFor?.isDone ?? true),
                    Coroutine.Wait.EndOfFrame => phase == FramePhase.EndOfFrame && clock.FrameCount >= co.ResumeFrame,
                    Coroutine.Wait.FixedStep => phase == FramePhase.FixedUpdate && clock.FixedSteps >= co.ResumeFrame,
                    _ => false,
                };
                if (ready) Advance(co);
            }
        }
        finally
        {
            _inPhase = false;
        }
        _running.RemoveAll(c => c.isDone);
    }

    /// <summary>Routines that waited on a finished one go on at once, in the same frame.</summary>
    void ResumeWaitersOf(Coroutine finished)
    {
        foreach (var waiter in _running.ToArray())
        {
            if (waiter.isDone || waiter.WaitKind != Coroutine.Wait.Routine || waiter.WaitFor != finished) continue;
            waiter.WaitFor = null;
            Advance(waiter);
        }
    }

    void Advance(Coroutine co)
    {
        var clock = engine.Clock;
        for (var steps = 0; !co.isDone; steps++)
        {
            if (steps > MaxImmediateSteps)
            {
                co.WaitKind = Coroutine.Wait.Frame;
                co.ResumeFrame = clock.FrameCount + 1;
                return;
            }
            var top = co.Stack.Peek();
            bool moved;
            co.Executing = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                co.Executing = false;
                engine.Report(e);
                co.Stop();
                return;
            }
            co.Executing = false;
            if (co.isDone)
            {
                // Stopped by its own step: its enumerators are closed now that the step has returned.
                co.DisposeStack();
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (top is IDisposable d && top != co.Root)
                {
                    try { d.Dispose(); }
                    catch (Exception e) { engine.Report(e); }
                }
                if (co.Stack.Count == 0)
                {
                    co.Finish();
                    ResumeWaitersOf(co);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.WaitKind = Coroutine.Wait.Frame;
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.WaitKind = Coroutine.Wait.Seconds;
                    co.ResumeAt = clock.Time + Math.Max(0, w.seconds);
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    co.WaitKind = Coroutine.Wait.EndOfFrame;
                    co.ResumeFrame = engine.Phase >= FramePhase.EndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                    return;
                case WaitForFixedUpdate:
                    co.WaitKind = Coroutine.Wait.FixedStep;
                    co.ResumeFrame = clock.FixedSteps + 1;
                    return;
                case Coroutine other:
                    if (other.isDone || other == co) continue;
                    co.WaitKind = Coroutine.Wait.Routine;
                    co.WaitFor = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.WaitKind = Coroutine.Wait.Frame;
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }
}

/// <summary>
/// Delayed and repeating calls of one engine. A repeating call whose period is shorter than the frame
/// runs once for every period that passed, so it keeps pace with time, not with the frame rate.
/// </summary>
internal sealed class InvokeScheduler(Engine engine)
{
    /// <summary>The most runs of one repeating call in one frame; periods owed beyond it are skipped.</summary>
    internal const int MaxRepeatsPerFrame = 10_000;

    sealed class Call
    {
        public Component Owner = null!;
        public string? Name;
        public Action Action = null!;
        public double Due;
        public double Rate;
        public long Frame;
        public bool Cancelled;
    }

    readonly List<Call> _calls = [];
    // Calls that ran out or were cancelled, once off the list (nothing holds them then), for the next ones.
    readonly Stack<Call> _spare = new();
    bool _inRun;

    public void Schedule(Component owner, string? name, Action action, float time, float rate)
    {
        var call = _spare.Count > 0 ? _spare.Pop() : new Call();
        call.Owner = owner;
        call.Name = name;
        call.Action = action;
        call.Due = engine.Clock.Time + Math.Max(0, time);
        call.Rate = rate;
        call.Frame = engine.Clock.FrameCount;
        call.Cancelled = false;
        _calls.Add(call);
    }

    /// <summary>Takes the cancelled calls off the list, keeping the others' order, and keeps them for the next ones.</summary>
    void RemoveCancelled()
    {
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled)
            {
                _calls[kept++] = c;
                continue;
            }
            c.Owner = null!;
            c.Action = null!;
            c.Name = null;
            _spare.Push(c);
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    static bool Matches(Call c, Component owner, string? name, Action? action) =>
        !c.Cancelled && c.Owner == owner &&
        (name == null || c.Name == name) &&
        (action == null || (c.Name == null && c.Action.Equals(action)));

    public void Cancel(Component owner, string? name, Action? action)
    {
        foreach (var c in _calls)
            if (Matches(c, owner, name, action)) c.Cancelled = true;
        if (!_inRun) RemoveCancelled();
    }

    public bool Any(Component owner, string? name, Action? action)
    {
        foreach (var c in _calls)
            if (Matches(c, owner, name, action) && !c.Owner.IsDestroyed) return true;
        return false;
    }

    public void CancelOwner(Component owner) => Cancel(owner, null, null);

    public void Run()
    {
        var clock = engine.Clock;
        _inRun = true;
        try
        {
            var count = _calls.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _calls[i];
                if (c.Cancelled) continue;
                if (c.Owner.IsDestroyed)
                {
                    c.Cancelled = true;
                    continue;
                }
                if (clock.FrameCount <= c.Frame || clock.Time + Clock.Epsilon < c.Due) continue;
                c.Frame = clock.FrameCount;
                if (c.Rate <= 0)
                {
                    if (c.Rate < 0) c.Cancelled = true;
                    else c.Due = clock.Time;
                    Run(c);
                    continue;
                }
                for (var runs = 0; ; runs++)
                {
                    if (runs == MaxRepeatsPerFrame)
                    {
                        // Skip what is still owed, keeping the call's phase.
                        c.Due += Math.Ceiling((clock.Time + Clock.Epsilon - c.Due) / c.Rate) * c.Rate;
                        break;
                    }
                    c.Due += c.Rate;
                    Run(c);
                    if (c.Cancelled || c.Owner.IsDestroyed || clock.Time + Clock.Epsilon < c.Due) break;
                }
            }
        }
        finally
        {
            _inRun = false;
        }
        RemoveCancelled();
    }

    void Run(Call c)
    {
        try
        {
            c.Action();
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            engine.Report(e.InnerException);
        }
        catch (Exception e)
        {
            engine.Report(e);
        }
    }
}
