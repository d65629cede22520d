/*
 * Turns a tween's linear progress into the eased value, as a pure calculation whose one outside
 * input is `Tweens.DefaultEase`. `Evaluate` settles the two ends first, then resolves `Default`,
 * then picks a formula. The elastic and bounce families each rest on a single "out" helper, and
 * their "in" and "in-out" forms mirror or halve it. `Tween.EasedProgress` calls this when the
 * tween has no curve of its own.
 */
namespace Ludo.Platform.Motion;

/// <summary>How a tween's progress maps to its value. <see cref="Default"/> means <see cref="Tweens.DefaultEase"/>.</summary>
public enum Ease
{
    /// <summary>
    /// Stays first so that it is the zero value: an unset `Ease` field then means the default ease.
    /// </summary>
    Default,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The ease curves: each maps 0 to 0 and 1 to 1 exactly.</summary>
public static class Eases
{
    /// <summary>The usual overshoot of the back eases.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress at <paramref name="t"/> (clamped to 0..1). <paramref name="overshoot"/> is the
    /// back eases' overshoot and the elastic eases' amplitude (values below 1 count as 1).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0)
    {
        // Written as a negation so that NaN also gives 0. The end checks also make the ends exact
        // where a formula is not: `InExpo` at 0 would give 2^-10, about 0.001.
        if (!(t > 0)) return 0;
        if (t >= 1) return 1;
        // `DefaultEase` may itself be `Default`, so `OutQuad` ends the lookup.
        if (ease == Ease.Default) ease = Tweens.DefaultEase == Ease.Default ? Ease.OutQuad : Tweens.DefaultEase;
        const float HalfPi = MathF.PI / 2;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            // The second half is the first turned about (0.5, 0.5): 0.25 gives 0.125 and 0.75
            // gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * Cube(1 - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = 1 - t; return 1 - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8 * Pow(t, 4) : 1 - 8 * Pow(1 - t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1 - Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * Pow(t, 5) : 1 - 16 * Pow(1 - t, 5);
            case Ease.InExpo: return MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2, 20 * t - 10) : 1 - 0.5f * MathF.Pow(2, -20 * t + 10);
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1 - MathF.Sqrt(1 - 4 * t * t)) : 0.5f * (MathF.Sqrt(1 - (2 * t - 2) * (2 * t - 2)) + 1);
            // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default, so
            // callers must accept values outside 0..1.
            case Ease.InBack: return t * t * ((overshoot + 1) * t - overshoot);
            case Ease.OutBack: { var u = t - 1; return u * u * ((overshoot + 1) * u + overshoot) + 1; }
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, which would shrink the dip; with the default
                // overshoot this factor keeps it near 0.1, as in `InBack`.
                var s = overshoot * 1.525f;
                var u = t * 2;
                if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                u -= 2;
                return 0.5f * (u * u * ((s + 1) * u + s) + 2);
            }
            case Ease.InElastic: return 1 - OutElastic(1 - t, overshoot, period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * (1 - OutElastic(1 - 2 * t, overshoot, period)) : 0.5f + 0.5f * OutElastic(2 * t - 1, overshoot, period);
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1 - OutBounce(1 - 2 * t)) : 0.5f + 0.5f * OutBounce(2 * t - 1);
            default: return t;
        }
    }

    static float Cube(float x) => x * x * x;

    /// <summary>
    /// Needs n of at least 1; 0 would return x.
    /// </summary>
    static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }

    static float OutElastic(float t, float amplitude, float period)
    {
        // Still needed after the checks in `Evaluate`: `InOutElastic` at 0.5 passes exactly 0
        // here.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        var p = period > 0 ? period : 0.3f;
        // Below 1, `Asin(1 / a)` would be NaN.
        var a = Math.Max(1f, amplitude);
        // The phase shift that makes the curve start at 0: at t = 0 the sine is -1/a, so a *
        // (-1/a) + 1 = 0.
        var s = p / (2 * MathF.PI) * MathF.Asin(1 / a);
        return a * MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * (2 * MathF.PI) / p) + 1;
    }

    static float OutBounce(float t)
    {
        // Four parabolas that meet at 1, since n equals d * d: at t = 1/d the first gives 1, and
        // the second gives 0.25 + 0.75.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
