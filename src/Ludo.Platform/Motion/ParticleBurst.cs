using System.Numerics;

namespace Ludo.Platform.Motion;

/// <summary>One live particle of a <see cref="ParticleBurst"/>, in the burst object's local space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Color Color;

    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>
/// A burst of particles from the object's pivot: <see cref="Count"/> particles leave in random directions
/// within <see cref="Spread"/> degrees around <see cref="Direction"/>, fall with <see cref="Gravity"/>
/// (design units per second squared, down is negative y) and fade from <see cref="StartColor"/> to
/// <see cref="EndColor"/> over their lifetime. It draws them as small squares, or with the sprite
/// named by <see cref="SpriteName"/>, under its canvas.
/// </summary>
public class ParticleBurst : Ui.Graphic
{
    readonly List<Particle> _particles = [];
    Ui.UiVertex[] _vertices = [];
    Random _random = new();
    float _emitDebt;
    float _emitTime;

    public int Count { get; set; } = 20;
    public float MinSpeed { get; set; } = 150;
    public float MaxSpeed { get; set; } = 400;
    public float MinLifetime { get; set; } = 0.6f;
    public float MaxLifetime { get; set; } = 1f;
    public float Gravity { get; set; } = -600;
    public float Direction { get; set; } = 90;
    public float Spread { get; set; } = 360;
    public float StartSize { get; set; } = 18;
    public float EndSize { get; set; } = 8;
    public Color StartColor { get; set; } = Color.FromHex("#FFC83D");
    public Color EndColor { get; set; } = Color.FromHex("#FFC83D").WithAlpha(0);

    /// <summary>Particles per second after the burst, for <see cref="EmitDuration"/> seconds (0: the burst only).</summary>
    public float EmitRate { get; set; }
    public float EmitDuration { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool Unscaled { get; set; }

    /// <summary>The sprite drawn for each particle (none: a plain square).</summary>
    public string? SpriteName { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>True while it emits or particles are alive.</summary>
    public bool IsPlaying { get; private set; }
    public bool HasLiveParticles => IsPlaying || _particles.Count > 0;

    public event Action? Finished;

    /// <summary>Makes the random directions repeatable.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    public ParticleBurst() => raycastTarget = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnPopulate(Ui.IUiPainter painter, in Ui.UiDrawContext ctx)
    {
        if (_particles.Count == 0) return;
        var sprite = string.IsNullOrEmpty(SpriteName) ? null : Media.SpriteLibrary.Get(SpriteName);
        if (_vertices.Length < _particles.Count * 6) _vertices = new Ui.UiVertex[_particles.Count * 6];
        var verts = _vertices;
        var m = ctx.localToScreen;
        for (var i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            var half = p.Size / 2;
            var c = p.Color * color;
            c = c with { a = c.a * ctx.alpha };
            var a = Vector2.Transform(p.Position + new Vector2(-half, half), m);
            var b = Vector2.Transform(p.Position + new Vector2(half, half), m);
            var d = Vector2.Transform(p.Position + new Vector2(half, -half), m);
            var e = Vector2.Transform(p.Position + new Vector2(-half, -half), m);
            var k = i * 6;
            verts[k] = new(a, new Vector2(0, 0), c);
            verts[k + 1] = new(b, new Vector2(1, 0), c);
            verts[k + 2] = new(d, new Vector2(1, 1), c);
            verts[k + 3] = new(a, new Vector2(0, 0), c);
            verts[k + 4] = new(d, new Vector2(1, 1), c);
            verts[k + 5] = new(e, new Vector2(0, 1), c);
        }
        painter.Triangles(verts.AsSpan(0, _particles.Count * 6), sprite, material);
    }

    /// <summary>Shows the object and plays.</summary>
    public void Show()
    {
        gameObject.SetActive(true);
        Play();
    }

    public void Hide()
    {
        Stop(clear: true);
        gameObject.SetActive(false);
    }

    /// <summary>Emits the burst (and starts the stream, if any).</summary>
    public void Play()
    {
        IsPlaying = true;
        _emitTime = 0;
        _emitDebt = 0;
        Emit(Count);
    }

    /// <summary>Stops emitting; <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _particles.Clear();
    }

    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var angle = (Direction + (float)(_random.NextDouble() - 0.5) * Spread) * MathF.PI / 180f;
            var speed = Lerp(MinSpeed, MaxSpeed, (float)_random.NextDouble());
            _particles.Add(new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Math.Max(0.01f, Lerp(MinLifetime, MaxLifetime, (float)_random.NextDouble())),
                Size = StartSize,
                Rotation = (float)_random.NextDouble() * 360f,
                Color = StartColor,
            });
        }
    }

    protected override void Update() => Simulate(Unscaled ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        if (IsPlaying && EmitRate > 0 && _emitTime < EmitDuration)
        {
            _emitTime += dt;
            _emitDebt += EmitRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        else if (IsPlaying && (EmitRate <= 0 || _emitTime >= EmitDuration)) IsPlaying = false;

        var hadParticles = _particles.Count > 0;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Progress;
            p.Color = new Color(Lerp(StartColor.r, EndColor.r, t), Lerp(StartColor.g, EndColor.g, t),
                Lerp(StartColor.b, EndColor.b, t), Lerp(StartColor.a, EndColor.a, t));
            p.Size = Lerp(StartSize, EndSize, t);
            _particles[i] = p;
        }
        if (hadParticles && _particles.Count == 0 && !IsPlaying)
        {
            try { Finished?.Invoke(); }
            catch (Exception e) { Engine.Current?.Report(e); }
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
