/*
 * Checks how SpriteBatch groups quads and meshes into commands, passing a null device so that
 * nothing reaches GL. DrawCalls runs one scenario from Cases and returns its number of commands,
 * which the theory compares with the expected count. Two further tests look at the vertices a
 * sprite produces and at the memory a repeated frame allocates. The textures and materials are
 * static and shared between the tests.
 */
using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Tests.Graphics;

/// <summary>Batching decisions, checked without a GL device.</summary>
public class SpriteBatchTests
{
    private static readonly Texture2D A = new(2, 2), B = new(2, 2);
    /// <summary>
    /// Both wrap the same shader, so the material case shows that a different Material instance is
    /// enough to split a run.
    /// </summary>
    private static readonly Material M1 = new(BuiltinShaders.Sprite), M2 = new(BuiltinShaders.Sprite);

    private static int DrawCalls(Action<SpriteBatch> draw)
    {
        var batch = new SpriteBatch(4);
        batch.Begin(Matrix4x4.Identity, null);
        draw(batch);
        var calls = batch.Commands.Length;
        batch.End();
        Assert.Equal(calls, batch.LastDrawCalls);
        return calls;
    }

    private static void Quad(SpriteBatch b, Texture t, Material m, MaterialPropertyBlock? block = null) =>
        b.DrawQuad(t, m, block, Matrix4x4.Identity, Vector2.Zero, Vector2.One, new Vector4(0, 0, 1, 1), Color.White);

    public static TheoryData<string, Action<SpriteBatch>, int> Cases()
    {
        var shine1 = new MaterialPropertyBlock();
        shine1.SetFloat("_Shine", 1);
        // A second object with an equal value: blocks have to be compared by content, not by
        // reference.
        var shine1Too = new MaterialPropertyBlock();
        shine1Too.SetFloat("_Shine", 1);
        var shine0 = new MaterialPropertyBlock();
        shine0.SetFloat("_Shine", 0);
        var mesh = new Mesh();
        mesh.SetVertices(new Vertex[3]);
        mesh.SetIndices([0u, 1, 2]);
        // Only neighbours merge: textures A, B, A give three calls, because joining the two A
        // quads would change the drawing order.
        return new()
        {
            { "same texture and material", b => { for (var i = 0; i < 100; i++) Quad(b, A, M1); }, 1 },
            { "texture change", b => { Quad(b, A, M1); Quad(b, B, M1); Quad(b, A, M1); }, 3 },
            { "material change", b => { Quad(b, A, M1); Quad(b, A, M2); }, 2 },
            { "equal property values share a call", b => { Quad(b, A, M1, shine1); Quad(b, A, M1, shine1Too); }, 1 },
            { "different property values split", b => { Quad(b, A, M1, shine1); Quad(b, A, M1, shine0); }, 2 },
            { "an empty block is no block", b => { Quad(b, A, M1); Quad(b, A, M1, new MaterialPropertyBlock()); }, 1 },
            { "a mesh breaks the run", b => { Quad(b, A, M1); b.DrawMesh(mesh, Matrix4x4.Identity, M1, null, A); Quad(b, A, M1); }, 3 },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void OneCallPerRunOfEqualState(string why, Action<SpriteBatch> draw, int expected)
    {
        Assert.True(expected == DrawCalls(draw), why);
    }

    [Fact]
    public void QuadsAreTransformedByTheirWorldMatrix()
    {
        var batch = new SpriteBatch();
        batch.Begin(Matrix4x4.Identity, null);
        // Applied left to right: (0.5, -0.5) scales to (1, -1), turns to (1, 1) and moves to (11,
        // 1).
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        batch.DrawSprite(Sprite.Create(A, pixelsPerUnit: 2), world, Color.White);
        var cmd = batch.Commands[0];
        batch.End();
        Assert.Equal(6, cmd.IndexCount);
        // Vertex 1 is the sprite's bottom-right corner (0.5, -0.5): scaled, turned a quarter, moved.
        var field = typeof(SpriteBatch).GetField("_vertices", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Found by name through reflection, so renaming the field breaks this at run time, not at
        // compile time. It also relies on End leaving the array's contents in place.
        var p = ((Vertex[])field.GetValue(batch)!)[1].Position;
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
    }

    [Fact]
    public void SubmittingAFrameAllocatesNothingAfterWarmUp()
    {
        var batch = new SpriteBatch(16);
        void Frame()
        {
            batch.Begin(Matrix4x4.Identity, null);
            for (var i = 0; i < 500; i++) Quad(batch, (i & 1) == 0 ? A : B, M1);
            batch.End();
        }
        Frame();
        // The first frame let the batch grow to 500 quads of alternating texture, and the second
        // must reuse that storage. The counter covers this thread alone, so tests running in
        // parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
