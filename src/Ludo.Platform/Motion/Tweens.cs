using System.Numerics;

namespace Ludo.Platform.Motion;

/// <summary>
/// Makes tweens and acts on the running ones. Tweens belong to the current engine and play in its
/// tween phase:
/// <code>
/// panel.MoveLocalY(0, 0.45f).From(height / 2).Ease(Ease.OutBack).OnComplete(Shown);
/// Tweens.Sequence().Append(icon.ScaleTo(1.2f, 0.15f)).AppendInterval(0.5f).AppendCallback(Close);
/// Tweens.To(() => fill, v => fill = v, 1f, 0.7f);
/// </code>
/// </summary>
public static class Tweens
{
    /// <summary>The curve of tweens that name no ease (<see cref="Ease.Default"/>).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Scaled tweens of the current engine advance by the smoothed frame time.</summary>
    public static bool UseSmoothDeltaTime
    {
        get => TweenRunner.Find(Engine.Current)?.UseSmoothDeltaTime ?? false;
        set => TweenRunner.For(Engine.Require()).UseSmoothDeltaTime = value;
    }

    /// <summary>
    /// Until the scope ends, the tweens made are recycled: each is one killed before when one of its
    /// kind waits, and once killed (when it ends, or by a kill) it goes back to be handed out again, a
    /// sequence with its parts. Keep no reference to such a tween past its completion or kill: the
    /// object may then be another tween. Tweens made outside a scope are always new and never reused.
    /// <code>using (Tweens.Recycling()) seq = Tweens.Sequence().Append(token.Move(to, 0.15f));</code>
    /// </summary>
    public static RecyclingScope Recycling() => new(TweenRunner.For(Engine.Require()));

    /// <summary>An open <see cref="Recycling"/> scope; disposing it closes it.</summary>
    public readonly struct RecyclingScope : IDisposable
    {
        readonly TweenRunner? _runner;

        internal RecyclingScope(TweenRunner runner)
        {
            _runner = runner;
            runner.recycling++;
        }

        public void Dispose()
        {
            if (_runner != null) _runner.recycling--;
        }
    }

    static T Register<T>(T tween) where T : Tween
    {
        TweenRunner.For(Engine.Require()).Add(tween);
        return tween;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(getter, setter, endValue, duration, TweenMath.Lerp, static (a, b) => a + b, static (a, b) => a - b));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, endValue, duration, TweenMath.Lerp, static (a, b) => a + b, static (a, b) => a - b));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, endValue, duration, TweenMath.Lerp, static (a, b) => a + b, static (a, b) => a - b));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new Tweener<Color>(getter, setter, endValue, duration, TweenMath.Lerp, TweenMath.Add, TweenMath.Subtract));

    // The shortcuts' form: a value on an object, through accessors shared by every tween of that kind.
    internal static Tweener<float> On(object on, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        Made(on, getter, setter, endValue, duration, TweenMath.Lerp, static (a, b) => a + b, static (a, b) => a - b);

    internal static Tweener<Vector2> On(object on, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration) =>
        Made(on, getter, setter, endValue, duration, TweenMath.Lerp, static (a, b) => a + b, static (a, b) => a - b);

    internal static Tweener<Vector3> On(object on, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) =>
        Made(on, getter, setter, endValue, duration, TweenMath.Lerp, static (a, b) => a + b, static (a, b) => a - b);

    internal static Tweener<Color> On(object on, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) =>
        Made(on, getter, setter, endValue, duration, TweenMath.Lerp, TweenMath.Add, TweenMath.Subtract);

    /// <summary>A tween of the shared accessors' form: a recycled one of its kind when one waits, else a new one.</summary>
    static Tweener<T> Made<T>(object on, Func<object, T> getter, Action<object, T> setter, T endValue, float duration, Func<T, T, float, T> lerp,
        Func<T, T, T>? add, Func<T, T, T>? subtract) where T : struct
    {
        var runner = TweenRunner.For(Engine.Require());
        var tween = runner.Take<Tweener<T>>()?.Reuse(on, getter, setter, endValue, duration, lerp, add, subtract)
            ?? new Tweener<T>(on, getter, setter, endValue, duration, lerp, add, subtract);
        runner.Add(tween);
        return tween;
    }

    /// <summary>A tween of any value kind, with its own interpolation.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) where T : struct =>
        Register(new Tweener<T>(getter, setter, endValue, duration, lerp ?? throw new ArgumentNullException(nameof(lerp)), null, null));

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and the like.</summary>
    public static Sequence Sequence()
    {
        var runner = TweenRunner.For(Engine.Require());
        var sequence = runner.Take<Sequence>() ?? new Sequence();
        runner.Add(sequence);
        return sequence;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a tween, so it can be paused, killed or made unscaled).</summary>
    public static Sequence DelayedCall(float delay, Action callback)
    {
        var s = Sequence();
        s.AppendInterval(delay).AppendCallback(callback);
        return s;
    }

    /// <summary>A punch: the value swings out by <paramref name="punch"/> and back, <paramref name="vibrato"/> times, settling on its start value.</summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(new Tweener<Vector3>(getter, setter, Vector3.Zero, duration, TweenMath.Lerp, null, null), punch, vibrato, elasticity);

    internal static Tweener<Vector3> Punch(object on, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) =>
        Punch(new Tweener<Vector3>(on, getter, setter, Vector3.Zero, duration, TweenMath.Lerp, null, null), punch, vibrato, elasticity);

    static Tweener<Vector3> Punch(Tweener<Vector3> tween, Vector3 punch, int vibrato, float elasticity)
    {
        var swings = Math.Max(1, vibrato);
        var back = Math.Clamp(elasticity, 0, 1);
        tween.WithShape((start, t) =>
        {
            var wave = MathF.Sin(t * swings * MathF.PI);
            if (wave < 0) wave *= back;
            return start + punch * (wave * (1 - t));
        });
        tween.ease = Ease.Linear;
        return Register(tween);
    }

    // ----- the running tweens -----

    /// <summary>The live tweens played by the current engine (those inside sequences are not listed).</summary>
    public static IReadOnlyList<Tween> Playing => TweenRunner.Find(Engine.Current)?.Live() ?? [];

    public static int Count => TweenRunner.Find(Engine.Current)?.Count ?? 0;

    static Tween[] Matching(object targetOrId) =>
        (TweenRunner.Find(Engine.Current)?.Live() ?? []).Where(t => t.IsActive && Matches(t, targetOrId)).ToArray();

    static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || t.id != null && Equals(t.id, targetOrId)
        || targetOrId is RectTransform rt && ReferenceEquals(t.Target, rt.gameObject);

    /// <summary>Kills the tweens bound to the object (or with that id); with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        var found = Matching(targetOrId);
        foreach (var t in found) t.Kill(complete);
        return found.Length;
    }

    public static int Complete(object targetOrId)
    {
        var found = Matching(targetOrId);
        foreach (var t in found) t.Complete();
        return found.Length;
    }

    public static int Pause(object targetOrId)
    {
        var found = Matching(targetOrId);
        foreach (var t in found) t.Pause();
        return found.Length;
    }

    public static int Play(object targetOrId)
    {
        var found = Matching(targetOrId);
        foreach (var t in found) t.Play();
        return found.Length;
    }

    public static int Restart(object targetOrId)
    {
        var found = Matching(targetOrId);
        foreach (var t in found) t.Restart();
        return found.Length;
    }

    public static bool IsTweening(object targetOrId, bool playingOnly = false) =>
        Matching(targetOrId).Any(t => !playingOnly || t.IsPlaying);

    /// <summary>Kills every tween of the current engine.</summary>
    public static int KillAll(bool complete = false)
    {
        var all = TweenRunner.Find(Engine.Current)?.Live() ?? [];
        foreach (var t in all) t.Kill(complete);
        return all.Length;
    }
}
