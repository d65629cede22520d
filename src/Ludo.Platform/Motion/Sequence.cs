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
    /// <summary>A tween or a callback at a time on the timeline; an entry with neither was taken out.</summary>
    struct Entry(float at, Tween? tween, Action? callback)
    {
        public float At = at;
        /// <summary>Where the tween's span ends, fixed when the sequence starts to play.</summary>
        public float End;
        public Tween? Tween = tween;
        public Action? Callback = callback;
        public readonly float SpanEnd => At + (Tween?.Span ?? 0);
    }

    // In timeline order (by time, then as added). Taking a tween out leaves an empty entry behind, so a
    // walk over them in progress is never shifted under its feet.
    Entry[] _entries = [];
    int _count, _empty;
    float _lastStart;
    float _previous = -1;   // the last time shown within the loop; -1: nothing shown yet
    bool _endsFixed;

    internal Sequence() : base(0) { }

    /// <summary>Hands the killed sequence's recyclable parts back to <paramref name="pool"/>, before it is emptied.</summary>
    internal void RecycleParts(TweenRunner pool)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Tween is { recyclable: true } part && ReferenceEquals(part.parent, this) && !part.IsActive)
                pool.Keep(part);
        }
    }

    internal override void Recycle()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _empty = 0;
        _lastStart = 0;
        _previous = -1;
        _endsFixed = false;
        ResetTween(0);
    }

    public int Count => _count - _empty;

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
        var end = Place(new Entry(at, tween, null));
        _lastStart = at;
        duration = Math.Max(duration, end);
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
        Place(new Entry(0, tween, null));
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
        Place(new Entry(at, null, callback));
        duration = Math.Max(duration, at);
        return this;
    }

    static float Clean(float seconds) => float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;

    /// <summary>Puts the entry after every entry at or before its time; returns where its span ends.</summary>
    float Place(Entry entry)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, Math.Max(4, _count * 2));
        var i = _count;
        while (i > 0 && _entries[i - 1].At > entry.At) i--;
        Array.Copy(_entries, i, _entries, i + 1, _count - i);
        _entries[i] = entry;
        _count++;
        return entry.SpanEnd;
    }

    void Shift(float seconds)
    {
        for (var i = 0; i < _count; i++) _entries[i].At += seconds;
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
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Tween != tween) continue;
            _entries[i].Tween = null;
            _empty++;
        }
        tween.DetachFromSequence();
    }

    /// <summary>Fixes where each tween's span ends: nothing joins once the sequence plays.</summary>
    void FixEnds()
    {
        for (var i = 0; i < _count; i++) _entries[i].End = _entries[i].SpanEnd;
        _endsFixed = true;
    }

    private protected override void Startup() { }

    private protected override void GoTo(float loopTime, int loop, bool loopEnd)
    {
        if (!_endsFixed) FixEnds();
        var t = loopType == LoopType.Yoyo && loop % 2 == 1 ? duration - loopTime : loopTime;
        t = Math.Clamp(t, 0, duration);
        var previous = _previous;
        var entries = _entries;
        if (t >= previous)
        {
            // In timeline order, up to the first entry still ahead.
            for (var i = 0; i < _count; i++)
            {
                if (!IsActive) return;
                var e = entries[i];
                if (e.At > t) break;
                if (e.Callback != null)
                {
                    if (previous < e.At || previous < 0) Fire(e.Callback);
                    continue;
                }
                if (e.Tween is { } tween && previous < e.End) tween.RenderInSequence(t - e.At, true);
            }
        }
        else
        {
            for (var i = _count - 1; i >= 0; i--)
            {
                if (!IsActive) return;
                var e = entries[i];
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
        var entries = _entries;
        if (_previous > 0)
        {
            for (var i = _count - 1; i >= 0; i--)
                if (entries[i] is { Tween: { } tween } e && e.At <= _previous) tween.RenderInSequence(0, false);
        }
        for (var i = 0; i < _count; i++) entries[i].Tween?.ResetForSequence();
        _previous = -1;
    }

    private protected override void OnKilled()
    {
        // Once killed it takes nothing new, so the entries stay as they are meanwhile.
        var entries = _entries;
        for (var i = 0; i < _count; i++) entries[i].Tween?.MarkKilledBySequence();
    }
}
