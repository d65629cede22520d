namespace Ludo.Platform.Motion;

/// <summary>
/// Tweens and calls laid out on one timeline: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last one added, <see cref="Insert"/> at a given time;
/// intervals and callbacks fill the gaps. The sequence plays its parts (their own delays and loops
/// included); a part that reaches its end within a frame is shown at its end, and callbacks passed
/// over in a frame all run, in timeline order. Parts cannot be added once it started.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Entry(float at, Tween? tween, Action? callback, int order)
    {
        public float At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public readonly int Order = order;
        public float End => At + (Tween?.Span ?? 0);
    }

    readonly List<Entry> _entries = [];
    float _lastStart;
    float _previous = -1;   // the last time shown within the loop; -1: nothing shown yet
    int _order;

    internal Sequence() : base(0) { }

    public int Count => _entries.Count;

    /// <summary>Adds a tween after the end of everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds a tween that starts with the one added last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds a tween that starts <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        CheckOpen();
        at = Clean(at);
        tween.AttachTo(this);
        var entry = new Entry(at, tween, null, _order++);
        _entries.Add(entry);
        _forward = null;
        _lastStart = at;
        duration = Math.Max(duration, entry.End);
        return this;
    }

    /// <summary>Adds a tween before everything, moving the rest later by its span.</summary>
    public Sequence Prepend(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        var span = tween.Span;
        Shift(span);
        tween.AttachTo(this);
        _entries.Add(new Entry(0, tween, null, _order++));
        _forward = null;
        _lastStart = 0;
        duration = Math.Max(duration, span);
        return this;
    }

    /// <summary>Leaves <paramref name="seconds"/> of nothing after the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        duration += Clean(seconds);
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        Shift(Clean(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        at = Clean(at);
        _entries.Add(new Entry(at, null, callback, _order++));
        _forward = null;
        duration = Math.Max(duration, at);
        return this;
    }

    static float Clean(float seconds) => float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;

    void Shift(float seconds)
    {
        foreach (var e in _entries) e.At += seconds;
        _forward = null;
        _lastStart += seconds;
        duration += seconds;
    }

    void CheckOpen()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence was killed.");
        if (HasStarted) throw new InvalidOperationException("Parts cannot be added to a sequence that started.");
    }

    internal void Remove(Tween tween)
    {
        _entries.RemoveAll(e => e.Tween == tween);
        _forward = null;
        tween.DetachFromSequence();
    }

    Entry[]? _forward;

    /// <summary>The entries in timeline order (by time, then as added), sorted again only after the entries changed.</summary>
    Entry[] Forward => _forward ??= [.. _entries.OrderBy(e => e.At).ThenBy(e => e.Order)];

    private protected override void Startup() { }

    private protected override void GoTo(float loopTime, int loop, bool loopEnd)
    {
        var t = loopType == LoopType.Yoyo && loop % 2 == 1 ? duration - loopTime : loopTime;
        t = Math.Clamp(t, 0, duration);
        var previous = _previous;
        if (t >= previous)
        {
            foreach (var e in Forward)
            {
                if (!IsActive) return;
                if (e.Callback != null)
                {
                    if (previous < e.At && e.At <= t || previous < 0 && e.At <= t) Fire(e.Callback);
                    continue;
                }
                var tween = e.Tween!;
                if (t >= e.At && previous < e.End) tween.RenderInSequence(t - e.At, true);
            }
        }
        else
        {
            var backward = Forward;
            for (var i = backward.Length - 1; i >= 0; i--)
            {
                var e = backward[i];
                if (!IsActive) return;
                if (e.Tween is not { } tween) continue;
                if (previous >= e.At && t < e.End) tween.RenderInSequence(t - e.At, false);
            }
        }
        _previous = t;
    }

    private protected override void OnLoopRestart(int loop)
    {
        if (loopType == LoopType.Yoyo) return;
        RewindParts();
    }

    private protected override void OnRewound() => RewindParts();

    void RewindParts()
    {
        if (_previous > 0)
        {
            var backward = Forward;
            for (var i = backward.Length - 1; i >= 0; i--)
                if (backward[i] is { Tween: { } tween } e && e.At <= _previous) tween.RenderInSequence(0, false);
        }
        foreach (var e in _entries) e.Tween?.ResetForSequence();
        _previous = -1;
    }

    private protected override void OnKilled()
    {
        foreach (var e in _entries.ToArray()) e.Tween?.MarkKilledBySequence();
    }
}
