namespace Ludo.Platform.Motion;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
    /// <summary>Each loop starts where the last one ended (value tweens only).</summary>
    Incremental,
}

/// <summary>
/// A timed change: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>. A tween plays
/// from the frame it is made, in the engine's tween phase, on scaled time unless made
/// <see cref="TweenSettings.Unscaled{T}(T, bool)"/>. After its delay it reads its start value (unless one
/// was given with <c>From</c>), then moves to its end value and lands on it exactly. When it ends it is
/// killed, unless <see cref="TweenSettings.SetAutoKill{T}(T, bool)"/> keeps it for <see cref="Restart"/>.
/// A tween bound to an object (the shortcuts bind the object they move) stops, without its completion,
/// once that object is destroyed.
/// </summary>
public abstract class Tween
{
    internal TweenRunner? runner;
    internal Sequence? parent;
    internal bool fresh = true;
    /// <summary>The clock's scaled and unscaled time when its runner took it: its first frame counts from there.</summary>
    internal double joinedScaled, joinedUnscaled;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.Default;
    internal float overshoot = Eases.DefaultOvershoot;
    internal float period;
    internal AnimationCurve? curve;
    internal bool autoKill = true;
    internal bool recyclable;
    internal bool unscaled;
    internal float timeScale = 1f;
    internal object? id;

    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill, onRewind;

    float _elapsedDelay;
    float _position;          // time played after the delay, 0 .. duration * loops
    int _completedLoops;
    bool _startedOnce;

    protected Tween(float duration)
    {
        this.duration = float.IsFinite(duration) ? Math.Max(0, duration) : 0;
    }

    /// <summary>Everything as a tween just made with <paramref name="newDuration"/> has it, for a recycled one handed out again.</summary>
    private protected void ResetTween(float newDuration)
    {
        runner = null;
        parent = null;
        fresh = true;
        joinedScaled = joinedUnscaled = 0;
        delay = 0;
        duration = float.IsFinite(newDuration) ? Math.Max(0, newDuration) : 0;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Default;
        overshoot = Eases.DefaultOvershoot;
        period = 0;
        curve = null;
        autoKill = true;
        recyclable = false;
        unscaled = false;
        timeScale = 1f;
        id = null;
        onStart = onPlay = onPause = onUpdate = onStepComplete = onComplete = onKill = onRewind = null;
        _elapsedDelay = 0;
        _position = 0;
        _completedLoops = 0;
        _startedOnce = false;
        IsPlaying = true;
        IsActive = true;
        IsComplete = false;
        Target = null;
    }

    /// <summary>Lets go of what the killed tween holds, before it waits in its runner's pool.</summary>
    internal abstract void Recycle();

    /// <summary>The object whose destruction stops this tween (null: none).</summary>
    public EngineObject? Target { get; internal set; }

    public object? Id => id;
    public float Duration => duration;
    public float Delay => delay;
    public int Loops => loops;

    /// <summary>Seconds of delay and play done so far (the position on the tween's own clock).</summary>
    public float Elapsed => _elapsedDelay + _position;

    /// <summary>Seconds played after the delay, across loops.</summary>
    public float Position => _position;

    public int CompletedLoops => _completedLoops;

    /// <summary>Whether it moves with time now.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it reached its end (until restarted).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay passed and its start value was taken.</summary>
    public bool HasStarted => _startedOnce;

    public bool IsInSequence => parent != null;

    /// <summary>The time after the delay to the end of all loops; infinite for endless loops.</summary>
    public float PlayDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>The whole span: delay plus every loop (one loop when endless, as a sequence sees it).</summary>
    internal float Span => delay + duration * Math.Max(1, loops);

    // ----- control -----

    public void Play()
    {
        if (!IsActive || parent != null) return;
        if (IsPlaying) return;
        if (IsComplete) return;
        IsPlaying = true;
        Fire(onPlay);
    }

    public void Pause()
    {
        if (!IsActive || parent != null || !IsPlaying) return;
        IsPlaying = false;
        Fire(onPause);
    }

    public void TogglePause()
    {
        if (IsPlaying) Pause(); else Play();
    }

    /// <summary>Back to the start (the delay too unless <paramref name="includeDelay"/> is false) and plays; start values taken before are kept.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive || parent != null) return;
        RewindInternal(includeDelay);
        IsPlaying = true;
        Fire(onPlay);
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive || parent != null) return;
        RewindInternal(includeDelay);
        IsPlaying = false;
        Fire(onRewind);
    }

    void RewindInternal(bool includeDelay)
    {
        if (_startedOnce && (_position > 0 || _completedLoops > 0)) GoTo(0, 0, false);
        _position = 0;
        _completedLoops = 0;
        if (includeDelay) _elapsedDelay = 0;
        IsComplete = false;
        OnRewound();
    }

    /// <summary>Jumps to the end: the end value is set and the completion runs (endless loops end after this loop).</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || parent != null) return;
        _elapsedDelay = delay;
        EnsureStarted();
        var end = loops < 0 ? (_completedLoops + 1) * duration : duration * loops;
        AdvanceTo(end, forceEnd: true);
    }

    /// <summary>Stops for good; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (parent != null)
        {
            // Part of a sequence: it is no longer played by it.
            parent.Remove(this);
        }
        if (complete && !IsComplete) Complete();
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        runner?.Forget(this);
        OnKilled();
        Fire(onKill);
    }

    private protected virtual void OnKilled() { }

    /// <summary>Waits in a routine until the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitUntil(() => !IsActive || IsComplete);

    public CustomYieldInstruction WaitForKill() => new WaitUntil(() => !IsActive);

    // ----- time -----

    internal bool TargetIsGone => Target is { IsDestroyed: true };

    /// <summary>Advances by <paramref name="dt"/> seconds (already scaled by the runner).</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || IsComplete) return;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        dt *= timeScale;
        if (_elapsedDelay < delay)
        {
            _elapsedDelay += dt;
            if (_elapsedDelay < delay - 1e-6f) return;
            dt = _elapsedDelay - delay;
            _elapsedDelay = delay;
        }
        EnsureStarted();
        if (!IsActive) return;
        AdvanceTo(_position + dt, forceEnd: false);
    }

    void EnsureStarted()
    {
        if (_startedOnce) return;
        _startedOnce = true;
        try { Startup(); }
        catch (Exception e) { ReportAndKill(e); return; }
        Fire(onStart);
    }

    void AdvanceTo(float target, bool forceEnd)
    {
        if (duration <= 0)
        {
            // Done at once: each loop runs its end.
            var count = loops < 0 ? 1 : Math.Max(1, loops);
            for (var i = _completedLoops; i < count && IsActive; i++)
            {
                GoTo(0, i, true);
                _completedLoops = i + 1;
                if (i < count - 1) Fire(onStepComplete);
            }
            Finish();
            return;
        }
        var total = loops < 0 ? float.PositiveInfinity : duration * loops;
        if (forceEnd) total = Math.Min(total, target);
        target = Math.Min(target, total);
        while (IsActive)
        {
            var loopEnd = (_completedLoops + 1) * duration;
            if (target + 1e-6f < loopEnd)
            {
                _position = target;
                GoTo(Math.Max(0, target - _completedLoops * duration), _completedLoops, false);
                if (IsActive) Fire(onUpdate);
                return;
            }
            _position = loopEnd;
            GoTo(duration, _completedLoops, true);
            if (!IsActive) return;
            _completedLoops++;
            if (_position + 1e-6f >= total)
            {
                _position = total;
                Finish();
                return;
            }
            Fire(onStepComplete);
            if (!IsActive) return;
            OnLoopRestart(_completedLoops);
        }
    }

    void Finish()
    {
        if (!IsActive) return;
        IsComplete = true;
        IsPlaying = false;
        Fire(onUpdate);
        Fire(onComplete);
        if (!IsActive) return;
        if (autoKill && parent == null) Kill();
    }

    /// <summary>The progress along the loop's direction (0 at the start value, 1 at the end value), before easing.</summary>
    internal float RawProgress(float loopTime, int loop)
    {
        var t = duration <= 0 ? 1 : Math.Clamp(loopTime / duration, 0, 1);
        if (loopType == LoopType.Yoyo && loop % 2 == 1) t = 1 - t;
        return t;
    }

    /// <summary>The eased progress for a raw progress (ends are kept exactly).</summary>
    internal float EasedProgress(float raw)
    {
        if (raw <= 0) return 0;
        if (raw >= 1) return 1;
        if (curve != null) return curve.Evaluate(raw);
        return Eases.Evaluate(ease, raw, overshoot, period);
    }

    /// <summary>Reads start values; runs once, when the delay first passes.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="loopTime"/> seconds into loop <paramref name="loop"/>; <paramref name="loopEnd"/> when it is that loop's end.</summary>
    private protected abstract void GoTo(float loopTime, int loop, bool loopEnd);

    private protected virtual void OnLoopRestart(int loop) { }

    private protected virtual void OnRewound() { }

    // ----- driven by a sequence -----

    /// <summary>Shows the state at <paramref name="time"/> seconds of the whole span (delay included), as a sequence plays it.</summary>
    internal void RenderInSequence(float time, bool forward)
    {
        if (!IsActive || TargetIsGone) return;
        time = Math.Clamp(time, 0, Span);
        _elapsedDelay = Math.Min(time, delay);
        if (time < delay)
        {
            // Before its start: show the start value if it had played.
            if (_startedOnce && (_position > 0 || IsComplete || _completedLoops > 0))
            {
                GoTo(0, 0, false);
                _position = 0;
                _completedLoops = 0;
                IsComplete = false;
            }
            return;
        }
        EnsureStarted();
        if (!IsActive) return;
        var played = time - delay;
        var count = Math.Max(1, loops);
        if (duration <= 0)
        {
            if (forward && !IsComplete)
            {
                GoTo(0, 0, true);
                _completedLoops = count;
                IsComplete = true;
                Fire(onComplete);
            }
            return;
        }
        var atEnd = played + 1e-6f >= duration * count;
        var loop = atEnd ? count - 1 : Math.Min(count - 1, (int)(played / duration));
        if (forward)
        {
            for (var i = _completedLoops; i < loop && IsActive; i++)
            {
                GoTo(duration, i, true);
                Fire(onStepComplete);
                OnLoopRestart(i + 1);
            }
            if (!IsActive) return;
        }
        _completedLoops = atEnd ? count : loop;
        _position = played;
        GoTo(atEnd ? duration : played - loop * duration, loop, atEnd);
        if (!IsActive) return;
        Fire(onUpdate);
        if (atEnd && forward && !IsComplete)
        {
            IsComplete = true;
            Fire(onComplete);
        }
        else if (!atEnd) IsComplete = false;
    }

    /// <summary>Forgets progress so the sequence can play it again from the start.</summary>
    internal void ResetForSequence()
    {
        _position = 0;
        _elapsedDelay = 0;
        _completedLoops = 0;
        IsComplete = false;
        OnRewound();
    }

    internal void AttachTo(Sequence sequence)
    {
        if (parent != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (!IsActive) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        if (_startedOnce) throw new InvalidOperationException("A tween that already started cannot join a sequence.");
        parent = sequence;
        runner?.Forget(this);
        runner = null;
        IsPlaying = true;
    }

    internal void DetachFromSequence() => parent = null;

    internal void MarkKilledBySequence()
    {
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        OnKilled();
        Fire(onKill);
    }

    // ----- callbacks -----

    internal static void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Report(e); }
    }

    internal void ReportAndKill(Exception e)
    {
        Report(e);
        if (parent == null) Kill();
        else MarkKilledBySequence();
    }

    static void Report(Exception e)
    {
        if (Engine.Current is { } engine) engine.Report(e);
        else Debug.LogException(e);
    }
}
