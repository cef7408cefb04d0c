using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;
using Rondo.Engine.Tests.Objects;

namespace Rondo.Engine.Tests.Graphics;

/// <summary>What a play draws for the first time in its middle (a pooled sprite, a burst of effects) must not allocate.</summary>
public class FirstDrawAllocationTests : WorldFixture
{
    private static readonly Texture2D A = new(2, 2), B = new(2, 2);
    private readonly RenderPipeline _pipeline = new();

    public FirstDrawAllocationTests()
    {
        _pipeline.InitializeHeadless(800, 600);
        new GameObject("camera").AddComponent<Camera>();
    }

    [Fact]
    public void ASpriteDrawnForTheFirstTimeAllocatesNothing()
    {
        var warm = new GameObject("warm").AddComponent<SpriteRenderer>();
        warm.Sprite = Sprite.Create(A);
        var pooled = new SpriteRenderer[20];
        for (var i = 0; i < pooled.Length; i++)
            pooled[i] = new GameObject("pooled").AddComponent<SpriteRenderer>();
        _pipeline.RenderFrame();
        _pipeline.RenderFrame();
        // Taken from a pool in the middle of a play: given a sprite, drawn for the first time.
        var sprite = Sprite.Create(A);
        foreach (var r in pooled) r.Sprite = sprite;

        var before = GC.GetAllocatedBytesForCurrentThread();
        _pipeline.RenderFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(21, _pipeline.LastRendererCount);
    }

    [Fact]
    public void AReservedPassDrawsItsPeakWithoutGrowing()
    {
        var batch = new SpriteBatch(16);
        batch.EnsureCapacity(quads: 600, commands: 600);
        Assert.Equal((600, 600), batch.Capacity);

        var material = BuiltinShaders.SpriteMaterial;
        void Pass(int quads)
        {
            batch.Begin(Matrix4x4.Identity, null);
            // Alternating textures: every quad is a run of its own.
            for (var i = 0; i < quads; i++)
                batch.DrawQuad((i & 1) == 0 ? A : B, material, null, Matrix4x4.Identity, Vector2.Zero, Vector2.One, new Vector4(0, 0, 1, 1), Color.White);
            batch.End();
        }
        Pass(2); // the code path runs once, well inside the batch's first size

        var before = GC.GetAllocatedBytesForCurrentThread();
        Pass(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(600, batch.LastDrawCalls);
    }

    [Fact]
    public void TheFirstDrawOfManyParticleSystemsAtOnceFitsAReservedPipeline()
    {
        var systems = new ParticleSystem[200];
        for (var i = 0; i < systems.Length; i++)
        {
            var s = new GameObject("effect").AddComponent<ParticleSystem>();
            s.Sprite = Sprite.Create((i & 1) == 0 ? A : B);
            s.Emitter.Capacity = 12;
            systems[i] = s;
        }
        _pipeline.Reserve(quads: 2048 + 200 * 12, commands: 64 + 200);
        _pipeline.RenderFrame();
        foreach (var s in systems) s.Emit(12);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _pipeline.RenderFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, _pipeline.LastDrawCalls);
    }
}
