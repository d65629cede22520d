namespace Ludo.Platform.Motion;

/// <summary>Plays one engine's tweens in its <see cref="FramePhase.Tweens"/> phase.</summary>
internal sealed class TweenRunner
{
    readonly Engine _engine;
    // The played tweens in the order they were made. A forgotten one keeps its slot (its runner is no
    // longer this) until the next phase ends, so forgetting costs nothing and the phase walks no copy.
    readonly List<Tween> _tweens = [];
    int _forgotten;
    bool _playing;
    // Killed recyclable tweens wait here until the phase is over, when no frame of theirs runs any more
    // and their slots are gone; then they wait in the pool of their kind to be handed out again.
    readonly List<Tween> _killed = new(16);
    readonly Dictionary<Type, Stack<Tween>> _pools = [];

    /// <summary>Open <see cref="Tweens.Recycling"/> scopes: tweens made meanwhile are recycled.</summary>
    internal int recycling;

    TweenRunner(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FramePhase.Tweens, Update, "Tweens");
    }

    public static TweenRunner For(Engine engine) => engine.tweenRunner ??= new TweenRunner(engine);

    public static TweenRunner? Find(Engine? engine) => engine?.tweenRunner;

    /// <summary>Use the smoothed frame time for scaled tweens.</summary>
    public bool UseSmoothDeltaTime { get; set; }

    public int Count => _tweens.Count - _forgotten;

    /// <summary>The tweens it plays now, in the order they were made.</summary>
    public Tween[] Live()
    {
        if (Count == 0) return [];
        var live = new Tween[Count];
        var n = 0;
        foreach (var t in _tweens)
            if (t.runner == this) live[n++] = t;
        return live;
    }

    public void Add(Tween tween)
    {
        tween.runner = this;
        tween.recyclable = recycling > 0;
        tween.joinedScaled = _engine.Clock.Time;
        tween.joinedUnscaled = _engine.Clock.UnscaledTime;
        // Many made and forgotten between two phases (a sequence takes its tweens over at once).
        if (_forgotten > 32 && _forgotten * 2 > _tweens.Count && !_playing) Compact();
        _tweens.Add(tween);
    }

    public void Forget(Tween tween)
    {
        if (tween.runner != this) return;
        tween.runner = null;
        _forgotten++;
        if (tween.recyclable && !tween.IsActive) _killed.Add(tween);
    }

    /// <summary>A recycled tween of the kind, as if just made, while a recycling scope is open (null: none waits, or no scope).</summary>
    public T? Take<T>() where T : Tween =>
        recycling > 0 && _pools.TryGetValue(typeof(T), out var pool) && pool.TryPop(out var tween) ? (T)tween : null;

    /// <summary>Empties a killed recyclable tween (a sequence's recyclable parts first) and keeps it for <see cref="Take{T}"/>.</summary>
    internal void Keep(Tween tween)
    {
        if (tween is Sequence sequence) sequence.RecycleParts(this);
        tween.Recycle();
        var kind = tween.GetType();
        if (!_pools.TryGetValue(kind, out var pool)) _pools[kind] = pool = new Stack<Tween>();
        pool.Push(tween);
    }

    void RecycleKilled()
    {
        for (var i = 0; i < _killed.Count; i++) Keep(_killed[i]);
        _killed.Clear();
    }

    void Update()
    {
        if (_tweens.Count == 0)
        {
            RecycleKilled();
            return;
        }
        var clock = _engine.Clock;
        var scaled = UseSmoothDeltaTime ? clock.SmoothDeltaTime : clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        // The tweens as they stand when the phase begins: one made while they play starts in the next frame.
        _playing = true;
        try { Play(_tweens.Count, clock, scaled, unscaled); }
        finally
        {
            _playing = false;
            Compact();
            RecycleKilled();
        }
    }

    void Play(int count, Clock clock, float scaled, float unscaled)
    {
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.runner != this) continue;
            if (tween.TargetIsGone)
            {
                tween.Kill();
                continue;
            }
            float dt;
            if (tween.fresh)
            {
                // Its first frame counts the time since it was made (none when made earlier in this frame).
                tween.fresh = false;
                dt = (float)(tween.unscaled ? clock.UnscaledTime - tween.joinedUnscaled : clock.Time - tween.joinedScaled);
            }
            else dt = tween.unscaled ? unscaled : scaled;
            if (!tween.IsPlaying) continue;
            try { tween.Advance(dt); }
            catch (Exception e)
            {
                _engine.Report(e);
                tween.Kill();
            }
        }
    }

    /// <summary>Lets go of the forgotten tweens' slots, keeping the others' order.</summary>
    void Compact()
    {
        if (_forgotten == 0) return;
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.runner != this) continue;
            _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        _forgotten = 0;
    }
}
