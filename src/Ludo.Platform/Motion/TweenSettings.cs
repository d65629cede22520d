namespace Ludo.Platform.Motion;

/// <summary>The fluent settings of every tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T Ease<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.curve = null;
        return tween;
    }

    /// <summary>An ease with its overshoot (back eases) or amplitude (elastic eases).</summary>
    public static T Ease<T>(this T tween, Ease ease, float overshoot, float period = 0) where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = overshoot;
        tween.period = period;
        tween.curve = null;
        return tween;
    }

    /// <summary>Progress follows a curve over 0..1.</summary>
    public static T Ease<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween => tween.Ease(ease);
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween => tween.Ease(ease, overshoot);

    /// <summary>Waits <paramref name="seconds"/> before it starts (and before it reads its start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween.HasStarted) tween.delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.IsInSequence && loops < 0) loops = 1;
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>With false the tween is kept when it ends, to be restarted later.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>Plays on unscaled time (it moves while the game's time scale is 0).</summary>
    public static T Unscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    public static T SetUpdate<T>(this T tween, bool independentOfTimeScale) where T : Tween => tween.Unscaled(independentOfTimeScale);

    /// <summary>Plays faster (above 1) or slower.</summary>
    public static T SetSpeed<T>(this T tween, float speed) where T : Tween
    {
        tween.timeScale = float.IsFinite(speed) ? Math.Max(0, speed) : 1;
        return tween;
    }

    /// <summary>Binds the tween to an object: it stops, without its completion, once the object is destroyed.</summary>
    public static T SetTarget<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetLink<T>(this T tween, SceneObject target) where T : Tween => tween.SetTarget(target);

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween { tween.onComplete = action; return tween; }
    public static T OnStart<T>(this T tween, Action? action) where T : Tween { tween.onStart = action; return tween; }
    public static T OnPlay<T>(this T tween, Action? action) where T : Tween { tween.onPlay = action; return tween; }
    public static T OnPause<T>(this T tween, Action? action) where T : Tween { tween.onPause = action; return tween; }
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween { tween.onUpdate = action; return tween; }
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween { tween.onStepComplete = action; return tween; }
    public static T OnKill<T>(this T tween, Action? action) where T : Tween { tween.onKill = action; return tween; }
    public static T OnRewind<T>(this T tween, Action? action) where T : Tween { tween.onRewind = action; return tween; }
}
