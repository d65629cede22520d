using System.Numerics;

namespace Ludo.Platform.Motion;

/// <summary>
/// Moves one value from a start to an end through a getter and a setter. The start is read when the
/// delay passes (unless <see cref="From(T, bool)"/> gave one); the last step sets the end value itself.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    // The value is reached through a getter and a setter, or through shared ones given the object it is on.
    // Set once per use: when made, or when a recycled tween is handed out again.
    Func<T>? _get;
    Action<T>? _set;
    object? _on;
    Func<object, T>? _getOn;
    Action<object, T>? _setOn;
    Func<T, T, float, T> _lerp;
    Func<T, T, T>? _add;
    Func<T, T, T>? _subtract;
    Func<T, float, T>? _shape;
    T _start, _end, _endInput, _firstStart, _firstEnd;
    bool _hasFrom, _relative;

    internal Tweener(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp,
        Func<T, T, T>? add, Func<T, T, T>? subtract) : base(duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _lerp = lerp;
        _add = add;
        _subtract = subtract;
        _endInput = end;
    }

    /// <summary>A tween of a value on <paramref name="on"/>, read and written by shared accessors (nothing made per tween but the tween).</summary>
    internal Tweener(object on, Func<object, T> get, Action<object, T> set, T end, float duration, Func<T, T, float, T> lerp,
        Func<T, T, T>? add, Func<T, T, T>? subtract) : base(duration) => Aim(on, get, set, end, lerp, add, subtract);

    /// <summary>A recycled tween made anew, as the constructor of the shared accessors' form makes one.</summary>
    internal Tweener<T> Reuse(object on, Func<object, T> get, Action<object, T> set, T end, float duration, Func<T, T, float, T> lerp,
        Func<T, T, T>? add, Func<T, T, T>? subtract)
    {
        // Emptied when it was kept (Recycle); only the duration and the aim are new.
        ResetTween(duration);
        Aim(on, get, set, end, lerp, add, subtract);
        return this;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_lerp))]
    void Aim(object on, Func<object, T> get, Action<object, T> set, T end, Func<T, T, float, T> lerp, Func<T, T, T>? add, Func<T, T, T>? subtract)
    {
        _on = on ?? throw new ArgumentNullException(nameof(on));
        _getOn = get;
        _setOn = set;
        _lerp = lerp;
        _add = add;
        _subtract = subtract;
        _endInput = end;
    }

    internal override void Recycle()
    {
        _get = null;
        _set = null;
        _on = null;
        _getOn = null;
        _setOn = null;
        _add = null;
        _subtract = null;
        _shape = null;
        _start = _end = _endInput = _firstStart = _firstEnd = default;
        _hasFrom = _relative = false;
        ResetTween(0);
    }

    T Read() => _get != null ? _get() : _getOn!(_on!);

    public T StartValue => _start;
    public T EndValue => HasStarted ? _end : _endInput;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once unless <paramref name="setNow"/> is false.</summary>
    public Tweener<T> From(T value, bool setNow = true)
    {
        if (HasStarted) return this;
        _start = value;
        _hasFrom = true;
        if (setNow) Set(value);
        return this;
    }

    /// <summary>Swaps the ends: plays from the given end value back to the current one, showing the end value at once.</summary>
    public Tweener<T> From()
    {
        if (HasStarted) return this;
        T current;
        try { current = Read(); }
        catch (Exception e) { ReportAndKill(e); return this; }
        var from = _relative && _add != null ? _add(current, _endInput) : _endInput;
        _relative = false;
        _endInput = current;
        return From(from);
    }

    /// <summary>The end value counts as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (!HasStarted && _add != null) _relative = relative;
        return this;
    }

    /// <summary>A custom path: the value at raw progress t (0..1) from the start value; it must be the start again at 1 (punches, shakes).</summary>
    internal Tweener<T> WithShape(Func<T, float, T> shape)
    {
        _shape = shape;
        return this;
    }

    /// <summary>Gives a new end; with <paramref name="restart"/> it plays again from its start value.</summary>
    public Tweener<T> ChangeEndValue(T end, bool restart = false)
    {
        _endInput = end;
        if (HasStarted) _end = _firstEnd = _relative && _add != null ? _add(_start, end) : end;
        if (restart) Restart();
        return this;
    }

    private protected override void Startup()
    {
        if (!_hasFrom) _start = Read();
        _end = _relative && _add != null ? _add(_start, _endInput) : _endInput;
        _firstStart = _start;
        _firstEnd = _end;
    }

    private protected override void GoTo(float loopTime, int loop, bool loopEnd)
    {
        T value;
        if (_shape != null)
        {
            var raw = duration <= 0 ? 1 : Math.Clamp(loopTime / duration, 0, 1);
            var p = curve != null ? curve.Evaluate(raw) : raw;
            value = raw >= 1 ? _start : _shape(_start, p);
        }
        else
        {
            var raw = RawProgress(loopTime, loop);
            value = raw >= 1 ? _end : raw <= 0 ? _start : _lerp(_start, _end, EasedProgress(raw));
        }
        Set(value);
    }

    void Set(T value)
    {
        if (TargetIsGone) return;
        try
        {
            if (_set != null) _set(value);
            else _setOn!(_on!, value);
        }
        catch (Exception e) { ReportAndKill(e); }
    }

    private protected override void OnLoopRestart(int loop)
    {
        if (loopType != LoopType.Incremental || _add == null || _subtract == null) return;
        var change = _subtract(_end, _start);
        _start = _end;
        _end = _add(_end, change);
    }

    private protected override void OnRewound()
    {
        if (!HasStarted) return;
        _start = _firstStart;
        _end = _firstEnd;
    }
}

/// <summary>Interpolation of the value kinds tweens know.</summary>
internal static class TweenMath
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
}
