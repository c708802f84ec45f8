using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// Emits particles from a disc around its object: bursts and a steady rate over its duration, each
/// particle with the start colour and with a size, lifetime, speed, direction, spin and share of gravity
/// drawn around the system's settings (the spreads), moving under gravity and air drag and fading at the
/// end of its life. It simulates on scaled time and draws as a renderer with its own material. Its random
/// draws come from the cosmetic stream, so effects never shift the board's draws.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    readonly List<Particle> _particles = new();
    int _nextBurst;
    float _time;
    float _rateCarry;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Diameter in world units.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Particles start at a random point of a disc of this radius.</summary>
    public float ShapeRadius { get; set; }
    public Vector3 Gravity { get; set; }

    /// <summary>Share (0 … 1) by which a particle's speed, size, lifetime or gravity may fall short of the setting.</summary>
    public float SpeedSpread { get; set; }
    public float SizeSpread { get; set; }
    public float LifetimeSpread { get; set; }
    public float GravitySpread { get; set; }

    /// <summary>Where particles head: zero sends them outward from the centre, else within <see cref="DirectionSpread"/> (radians either side) of this.</summary>
    public Vector2 Direction { get; set; }
    public float DirectionSpread { get; set; } = MathF.PI;

    /// <summary>Highest spin in radians a second, either way.</summary>
    public float MaxSpin { get; set; }

    /// <summary>Air drag: the share of its speed a particle loses each second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public float RateOverTime { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public bool PlayOnAwake { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Emitting: playing and, unless looping, within its duration.</summary>
    public bool IsEmitting { get; private set; }
    public bool IsPlaying => IsEmitting || _particles.Count > 0;
    public int ParticleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>A material instance of this system alone, made on first read from the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                SharedMaterial = SharedMaterial is null ? new Material(Shader.Find(Shader.SpritesDefault)!) : new Material(SharedMaterial);
                _ownsMaterial = true;
            }
            return SharedMaterial!;
        }
    }

    bool _ownsMaterial;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps.IsEmitting = true;
            ps._time = 0;
            ps._nextBurst = 0;
            ps._rateCarry = 0;
        }
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps.IsEmitting = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ps._particles.Clear();
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren)) ps._particles.Clear();
    }

    /// <summary>True while this system (and, with children, any child system) emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
            if (ps.IsPlaying) return true;
        return false;
    }

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        _emitRandom = GameObject.Host.Random.Cosmetic;
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var place = Next() * MathF.Tau;
            var offset = new Vector3(MathF.Cos(place), MathF.Sin(place), 0) * ShapeRadius * MathF.Sqrt(Next());
            var heading = Direction == Vector2.Zero ? place : MathF.Atan2(Direction.Y, Direction.X) + (2 * Next() - 1) * DirectionSpread;
            var dir = new Vector3(MathF.Cos(heading), MathF.Sin(heading), 0);
            _particles.Add(new Particle
            {
                Position = origin + offset,
                Velocity = dir * StartSpeed * Share(SpeedSpread),
                Color = StartColor,
                Size = StartSize * Share(SizeSpread),
                Lifetime = MathF.Max(1e-3f, StartLifetime * Share(LifetimeSpread)),
                Rotation = Next() * MathF.Tau,
                Spin = (2 * Next() - 1) * MaxSpin,
                GravityScale = Share(GravitySpread),
            });
        }
    }

    GameRandom? _emitRandom;

    float Next() => _emitRandom!.Value;

    /// <summary>A factor between 1 − spread and 1.</summary>
    float Share(float spread) => 1f - Math.Clamp(spread, 0f, 1f) * Next();

    protected internal override void Update() => Simulate(GameObject.Host.Clock.DeltaTime);

    /// <summary>Advances emission and particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * (p.GravityScale * dt);
            if (Drag > 0) p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
        if (!IsEmitting) return;

        var from = _time;
        _time += dt;
        Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time)
            Emit(Bursts[_nextBurst++].Count);
        if (RateOverTime > 0)
        {
            _rateCarry += RateOverTime * (MathF.Min(_time, Looping ? _time : Duration) - MathF.Min(from, Looping ? from : Duration));
            var whole = (int)_rateCarry;
            _rateCarry -= whole;
            Emit(whole);
        }
        if (_time >= Duration)
        {
            if (Looping) { _time -= Duration; _nextBurst = 0; }
            else IsEmitting = false;
        }
    }

    /// <summary>The colour of a particle now: its colour with alpha fading over the last third of its life.</summary>
    public static Color ColorOf(in Particle p)
    {
        var rest = 1f - p.Age / p.Lifetime;
        return p.Color.WithAlpha(p.Color.A * Math.Clamp(rest * 3f, 0f, 1f));
    }

    IEnumerable<ParticleSystem> Systems(bool withChildren) =>
        withChildren ? GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];
}
