using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Timing;

namespace Rondo.Engine.Particles;

/// <summary>
/// A particle emitter on an object: simulated in <c>Update</c>, drawn as sprites (a white square when
/// no sprite is set), additive by default. Pools start it when an object is taken and take the object
/// back on <see cref="Stopped"/>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public ParticleEmitter Emitter { get; private set; } = new();
    public Sprite? Sprite { get; set; }
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Advance with unscaled time, so effects keep moving while game time is frozen.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised once when the system has finished playing.</summary>
    public event Action<ParticleSystem>? Stopped;

    public bool IsPlaying => Emitter.IsPlaying;

    /// <summary>Replaces the emitter (to give it another capacity); the new one is stopped.</summary>
    public void SetEmitter(ParticleEmitter emitter)
    {
        Emitter.Stopped -= OnEmitterStopped;
        Emitter = emitter;
        Emitter.Stopped += OnEmitterStopped;
    }

    protected override void Awake()
    {
        Emitter.Stopped -= OnEmitterStopped; // SetEmitter may have subscribed already
        Emitter.Stopped += OnEmitterStopped;
        Material ??= BuiltinShaders.AdditiveMaterial;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    public void Play() => Emitter.Play();

    public void Stop(bool clear = false) => Emitter.Stop(clear);

    public void Clear() => Emitter.Clear();

    public void Emit(int count) => Emitter.Emit(count, Transform.LocalToWorld);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (tests and scripted hosts).</summary>
    public void Step(float dt) => Emitter.Simulate(dt, Transform.LocalToWorld);

    protected override void Update() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void OnEmitterStopped(ParticleEmitter _) => Stopped?.Invoke(this);

    protected internal override void Submit(SpriteBatch batch, Camera camera)
    {
        var particles = Emitter.Particles;
        if (particles.IsEmpty) return;
        var sprite = Sprite;
        var texture = sprite?.Texture ?? Texture2D.White;
        var uv = sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        var local = Emitter.SimulationSpace == SimulationSpace.Local;
        var world = Transform.LocalToWorld;
        var v = batch.Reserve(texture, Material ?? BuiltinShaders.AdditiveMaterial, Block, particles.Length * 4, particles.Length * 6,
            out var idx, out var b);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var h = p.Size / 2;
            var a = p.Rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * h;
            var ay = new Vector2(-ax.Y, ax.X);
            Vector3 P(Vector2 q) => local ? Vector3.Transform(new Vector3(q, 0), world) : new Vector3(q, 0);
            var c = p.Color.ToPackedRgba();
            v[i * 4] = new Vertex(P(p.Position - ax - ay), new Vector2(uv.X, uv.Y), c);
            v[i * 4 + 1] = new Vertex(P(p.Position + ax - ay), new Vector2(uv.Z, uv.Y), c);
            v[i * 4 + 2] = new Vertex(P(p.Position + ax + ay), new Vector2(uv.Z, uv.W), c);
            v[i * 4 + 3] = new Vertex(P(p.Position - ax + ay), new Vector2(uv.X, uv.W), c);
            var bv = b + (uint)(i * 4);
            idx[i * 6] = bv; idx[i * 6 + 1] = bv + 1; idx[i * 6 + 2] = bv + 2;
            idx[i * 6 + 3] = bv; idx[i * 6 + 4] = bv + 2; idx[i * 6 + 5] = bv + 3;
        }
    }
}
