using System.Runtime.CompilerServices;

namespace Ludo.Platform.Motion;

/// <summary>Plays one engine's tweens in its <see cref="FramePhase.Tweens"/> phase.</summary>
internal sealed class TweenRunner
{
    static readonly ConditionalWeakTable<Engine, TweenRunner> Runners = new();

    readonly Engine _engine;
    readonly List<Tween> _tweens = [];
    readonly List<Tween> _playing = [];
    readonly Dictionary<Tween, (double Scaled, double Unscaled)> _joined = [];

    TweenRunner(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FramePhase.Tweens, Update, "Tweens");
    }

    public static TweenRunner For(Engine engine) => Runners.GetValue(engine, e => new TweenRunner(e));

    public static TweenRunner? Find(Engine? engine) =>
        engine != null && Runners.TryGetValue(engine, out var r) ? r : null;

    /// <summary>Use the smoothed frame time for scaled tweens.</summary>
    public bool UseSmoothDeltaTime { get; set; }

    public IReadOnlyList<Tween> Tweens => _tweens;

    public void Add(Tween tween)
    {
        tween.runner = this;
        _tweens.Add(tween);
        _joined[tween] = (_engine.Clock.Time, _engine.Clock.UnscaledTime);
    }

    public void Forget(Tween tween)
    {
        if (tween.runner != this) return;
        tween.runner = null;
        _tweens.Remove(tween);
        _joined.Remove(tween);
    }

    void Update()
    {
        if (_tweens.Count == 0) return;
        var clock = _engine.Clock;
        var scaled = UseSmoothDeltaTime ? clock.SmoothDeltaTime : clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        // The tweens as they stand when the phase begins: one made while they play starts in the next frame.
        var playing = _playing;
        if (playing.Count > 0) playing = [];
        playing.AddRange(_tweens);
        try { Play(playing, clock, scaled, unscaled); }
        finally { playing.Clear(); }
    }

    void Play(List<Tween> playing, Clock clock, float scaled, float unscaled)
    {
        for (var i = 0; i < playing.Count; i++)
        {
            var tween = playing[i];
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
                var (atScaled, atUnscaled) = _joined.TryGetValue(tween, out var j) ? j : (clock.Time, clock.UnscaledTime);
                _joined.Remove(tween);
                dt = (float)(tween.unscaled ? clock.UnscaledTime - atUnscaled : clock.Time - atScaled);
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
}
