using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Particles;

/// <summary>
/// A CPU particle simulation with a fixed pool of <see cref="Capacity"/> particles: emission by rate and
/// by bursts over a cycle of <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>), start
/// values drawn from ranges, gravity, and colour and size over each particle's life. Nothing allocates
/// while it runs; a particle born when the pool is full is simply not born.
/// </summary>
public sealed class ParticleEmitter
{
    private Particle[] _particles;
    private int _alive;
    private float _cycleTime;
    private float _rateDebt;
    private int _nextBurst;
    private ParticleRandom _random;

    public ParticleEmitter(int capacity = 128, uint seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _particles = new Particle[capacity];
        _random = new ParticleRandom(seed);
    }

    /// <summary>
    /// The most particles alive at once. Setting it makes a new pool and clears the live particles, so it is for
    /// building an effect, not for play.
    /// </summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == _particles.Length) return;
            _particles = new Particle[value];
            _alive = 0;
        }
    }

    /// <summary>
    /// The most particles one played cycle can have alive: the bursts' counts for an emitter that only bursts
    /// and does not loop, else <see cref="Capacity"/> (what was emitted by hand aside).
    /// </summary>
    public int MaxAliveFromPlay
    {
        get
        {
            if (Looping || RateOverTime > 0) return Capacity;
            var total = 0;
            foreach (var burst in Bursts) total += burst.Count;
            return Math.Min(Math.Max(total, 1), Capacity);
        }
    }

    /// <summary>
    /// Seconds from <see cref="Play"/> until a non-looping emitter has stopped: the end of its cycle or, later, the
    /// death of the longest-lived particle born in it. Infinite for a looping one.
    /// </summary>
    public float PlayLength => Looping ? float.PositiveInfinity : Duration + MathF.Max(StartLifetime.Min, StartLifetime.Max);

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; } = [];

    public MinMax StartLifetime { get; set; } = new(1f);
    /// <summary>World units per second along the emission direction.</summary>
    public MinMax StartSpeed { get; set; } = new(1f);
    /// <summary>Edge length in world units.</summary>
    public MinMax StartSize { get; set; } = new(0.2f);
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = new(0f);
    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = new(0f);
    /// <summary>The colour new particles start with (set per use, e.g. the judgement colour).</summary>
    public Color StartColor { get; set; } = Color.White;
    public Vector2 Gravity { get; set; }

    /// <summary>Centre of the emission directions, degrees counter-clockwise from +x.</summary>
    public float EmitAngle { get; set; } = 90f;
    /// <summary>Width of the emission fan in degrees (360 for all around).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Particles are born up to this far from the centre along their direction.</summary>
    public float Radius { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (0 = birth, 1 = death).</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over the particle's life.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>True from <see cref="Play"/> until emission is over and the last particle died.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int AliveCount => _alive;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Raised once when a played emitter has finished (its pool takes the object back here).</summary>
    public event Action<ParticleEmitter>? Stopped;

    /// <summary>Starts a new cycle; particles already alive carry on.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        _cycleTime = 0;
        _rateDebt = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) Clear();
    }

    public void Clear() => _alive = 0;

    /// <summary>Births <paramref name="count"/> particles now, whether or not the emitter plays.</summary>
    public void Emit(int count, in Matrix4x4 emitterToWorld)
    {
        for (var i = 0; i < count && _alive < _particles.Length; i++) Spawn(emitterToWorld);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; <paramref name="emitterToWorld"/> places new particles in world space.</summary>
    public void Simulate(float dt, in Matrix4x4 emitterToWorld)
    {
        if (dt < 0 || !float.IsFinite(dt)) dt = 0;
        if (IsEmitting) Emission(dt, emitterToWorld);
        Age(dt);
        if (IsPlaying && !IsEmitting && _alive == 0)
        {
            IsPlaying = false;
            Stopped?.Invoke(this);
        }
    }

    private void Emission(float dt, in Matrix4x4 world)
    {
        var remaining = dt;
        // A long step may cross the end of several cycles; each cycle emits its own bursts and rate.
        while (IsEmitting)
        {
            var step = MathF.Min(remaining, MathF.Max(0, Duration - _cycleTime));
            var end = _cycleTime + step;
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= end)
            {
                Emit(Bursts[_nextBurst].Count, world);
                _nextBurst++;
            }
            if (RateOverTime > 0)
            {
                _rateDebt += RateOverTime * step;
                var n = (int)_rateDebt;
                _rateDebt -= n;
                Emit(n, world);
            }
            _cycleTime = end;
            remaining -= step;
            if (_cycleTime < Duration) break;
            if (!Looping || Duration <= 0)
            {
                IsEmitting = false;
                break;
            }
            _cycleTime = 0;
            _nextBurst = 0;
            if (remaining <= 0) break;
        }
    }

    private void Age(float dt)
    {
        var gravity = Gravity * dt;
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_alive];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = SizeOverLifetime is { } size ? p.StartSize * size.Evaluate(t) : p.StartSize;
            p.Color = ColorOverLifetime is { } color ? p.StartColor * color.Evaluate(t) : p.StartColor;
            i++;
        }
    }

    private void Spawn(in Matrix4x4 world)
    {
        ref var p = ref _particles[_alive++];
        var angle = (EmitAngle + (_random.NextFloat() - 0.5f) * Spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var position = dir * (Radius * _random.NextFloat());
        var velocity = dir * StartSpeed.Sample(ref _random);
        if (SimulationSpace == SimulationSpace.World)
        {
            var wp = Vector3.Transform(new Vector3(position, 0), world);
            var wv = Vector3.TransformNormal(new Vector3(velocity, 0), world);
            position = new Vector2(wp.X, wp.Y);
            velocity = new Vector2(wv.X, wv.Y);
        }
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(ref _random));
        p.StartSize = StartSize.Sample(ref _random);
        p.Size = SizeOverLifetime is { } size ? p.StartSize * size.Evaluate(0) : p.StartSize;
        p.Rotation = StartRotation.Sample(ref _random);
        p.AngularVelocity = AngularVelocity.Sample(ref _random);
        p.StartColor = StartColor;
        p.Color = ColorOverLifetime is { } color ? StartColor * color.Evaluate(0) : StartColor;
    }
}
