using System.Numerics;

namespace Brewzle.Platform;

/// <summary>One live particle of a <see cref="ParticleBurst"/>.</summary>
public struct Particle
{
    /// <summary>Position in world units (relative to the emitter when it does not simulate in world space).</summary>
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Diameter in world units at birth.</summary>
    public float Size;
    /// <summary>Rotation in degrees.</summary>
    public float Rotation;
    public float AngularVelocity;
    public Colour StartColor;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A particle system: emits <see cref="Count"/> particles at once (again every <see cref="Duration"/> when looping),
/// simulated in the frame step with the engine's seeded random generator, and drawn as tinted sprites at its
/// sorting order. A particle's colour is <see cref="StartColor"/> times <see cref="ColorOverLifetime"/> at its age.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private float _sinceBurst;

    public int Count { get; set; } = 20;
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;
    /// <summary>Diameter at birth in world units, picked between the two ends.</summary>
    public float SizeMin { get; set; } = 0.3f;
    public float SizeMax { get; set; } = 0.3f;
    /// <summary>Size factor at the end of a particle's life (linear from 1).</summary>
    public float EndSizeScale { get; set; } = 1f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Velocity is scaled by 1 / (1 + dt × drag) every step.</summary>
    public float Drag { get; set; }
    /// <summary>Centre direction of the launch; <see cref="Spread"/> degrees around it (360: every direction).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start at random points within this radius of the emitter.</summary>
    public float EmitRadius { get; set; }
    public float AngularSpeedMin { get; set; }
    public float AngularSpeedMax { get; set; }
    public bool RandomRotation { get; set; }
    public Sprite? Sprite { get; set; }
    public Colour StartColor { get; set; } = Colour.White;
    /// <summary>Colour over each particle's lifetime (multiplies <see cref="StartColor"/>); none when null.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Start playing when the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Emit a new burst every <see cref="Duration"/> seconds while playing.</summary>
    public bool Loop { get; set; }
    public float Duration { get; set; } = 1f;
    /// <summary>Particles keep their world place when the emitter moves (true) or move with it (false).</summary>
    public bool WorldSpace { get; set; } = true;
    /// <summary>The most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 5000;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    internal override bool HasSomethingToDraw => _count > 0;

    /// <summary>The colour of a particle now.</summary>
    public Colour ColorOf(in Particle p)
    {
        var g = ColorOverLifetime;
        return g == null ? p.StartColor : p.StartColor * g.Evaluate(p.NormalizedAge);
    }

    /// <summary>The diameter of a particle now.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (EndSizeScale - 1f) * p.NormalizedAge);

    /// <summary>Emits a burst now and, when looping, keeps emitting.</summary>
    public void Play()
    {
        _emitting = Loop;
        _sinceBurst = 0f;
        Emit(Count);
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        if (n <= 0 || !HasObjectForEmit) return;
        n = Math.Min(n, Math.Max(0, MaxParticles - _count));
        if (n == 0) return;
        EnsureCapacity(_count + n);
        var rng = Engine.Random;
        var origin = WorldSpace ? Transform.Position.XY() : Vector2.Zero;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector2.Normalize(Direction) : Vector2.UnitY;
        float baseAngle = MathF.Atan2(dir.Y, dir.X);
        float half = Math.Clamp(Spread, 0f, 360f) * 0.5f * Mathf.Deg2Rad;
        for (int i = 0; i < n; i++)
        {
            float a = baseAngle + rng.Range(-half, half);
            var launch = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var offset = Vector2.Zero;
            if (EmitRadius > 0f)
            {
                float pa = rng.Range(0f, MathF.Tau), pr = EmitRadius * MathF.Sqrt(rng.Value);
                offset = new Vector2(MathF.Cos(pa), MathF.Sin(pa)) * pr;
            }
            _particles[_count++] = new Particle
            {
                Position = origin + offset,
                Velocity = launch * rng.Range(SpeedMin, SpeedMax),
                Age = 0f,
                Lifetime = Math.Max(1e-3f, rng.Range(LifetimeMin, LifetimeMax)),
                Size = rng.Range(SizeMin, SizeMax),
                Rotation = RandomRotation ? rng.Range(0f, 360f) : 0f,
                AngularVelocity = rng.Range(AngularSpeedMin, AngularSpeedMax),
                StartColor = StartColor,
            };
        }
    }

    private bool HasObjectForEmit => !IsDestroyed;

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops the ones whose life is over.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_emitting)
        {
            _sinceBurst += dt;
            float period = Math.Max(0.01f, Duration);
            while (_sinceBurst >= period)
            {
                _sinceBurst -= period;
                Emit(Count);
            }
        }
        var g = Gravity * dt;
        float damp = Drag > 0f ? 1f / (1f + dt * Drag) : 1f;
        int n = _count;
        for (int i = 0; i < n;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--n];
                continue;
            }
            p.Velocity = (p.Velocity + g) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        _count = n;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _emitting = false;
        _count = 0;
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    private void EnsureCapacity(int n)
    {
        if (_particles.Length >= n) return;
        int cap = Math.Max(16, _particles.Length * 2);
        while (cap < n) cap *= 2;
        Array.Resize(ref _particles, cap);
    }

    private protected override void RendererCloned(Renderer original)
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _emitting = false;
        _sinceBurst = 0f;
        if (ColorOverLifetime != null) ColorOverLifetime = ColorOverLifetime.Clone();
    }
}
