using System.Numerics;
using System.Runtime.CompilerServices;
using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Collects the geometry of one pass (one camera into one target) in submission order and issues one draw
/// call per run of quads that share texture, material and property values. Vertices are transformed
/// on the CPU, so a run can mix objects with different transforms and different per-vertex
/// <see cref="Vertex.Parameters"/>; meshes keep their own buffers and
/// break the run. Everything is uploaded once at <see cref="End"/>; without a device the batch is built
/// the same way and nothing is drawn, which keeps headless runs and batching tests honest.
/// </summary>
public sealed class SpriteBatch : IDisposable
{
    private Vertex[] _vertices;
    private uint[] _indices;
    private DrawCommand[] _commands = new DrawCommand[64];
    private int _vertexCount;
    private int _indexCount;
    private int _commandCount;
    private bool _begun;
    private Matrix4x4 _viewProjection;
    private GraphicsDevice? _device;
    private readonly GlBatchStream _stream = new();
    private int _passNumber;

    public SpriteBatch(int initialQuads = 2048)
    {
        _vertices = new Vertex[initialQuads * 4];
        _indices = new uint[initialQuads * 6];
    }

    /// <summary>
    /// Makes room for at least <paramref name="quads"/> quads and <paramref name="commands"/> runs in one pass, so that
    /// a pass that reaches them later grows nothing (a play reserves its peak before it starts).
    /// </summary>
    public void EnsureCapacity(int quads, int commands)
    {
        if (quads * 4 > _vertices.Length) Array.Resize(ref _vertices, quads * 4);
        if (quads * 6 > _indices.Length) Array.Resize(ref _indices, quads * 6);
        if (commands > _commands.Length) Array.Resize(ref _commands, commands);
    }

    /// <summary>Quads and runs one pass can hold without growing.</summary>
    public (int Quads, int Commands) Capacity => (Math.Min(_vertices.Length / 4, _indices.Length / 6), _commands.Length);

    /// <summary>Draw calls of the last finished pass.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastVertexCount { get; private set; }
    public bool IsBegun => _begun;
    public Matrix4x4 ViewProjection => _viewProjection;

    internal ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _commandCount);
    internal ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Starts a pass. With a null device the pass is built but not drawn.</summary>
    public void Begin(in Matrix4x4 viewProjection, GraphicsDevice? device)
    {
        if (_begun) throw new InvalidOperationException("SpriteBatch.Begin called twice without End");
        _begun = true;
        _viewProjection = viewProjection;
        _device = device;
        _vertexCount = _indexCount = _commandCount = 0;
    }

    /// <summary>A quad with corners <paramref name="min"/>..<paramref name="max"/> in the object's space.</summary>
    /// <param name="uv">(u at min.x, v at min.y, u at max.x, v at max.y).</param>
    /// <param name="parameters">The per-sprite shader value every vertex carries (<c>a_params</c>).</param>
    public void DrawQuad(Texture texture, Material material, MaterialPropertyBlock? block, in Matrix4x4 world,
        Vector2 min, Vector2 max, Vector4 uv, Color color, Vector4 parameters = default)
    {
        var v = Reserve(texture, material, block, 4, 6, out var idx, out var b);
        var c = color.ToPackedRgba();
        var o = new Vector3(world.M41, world.M42, world.M43);
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        v[0] = new Vertex(o + ax * min.X + ay * min.Y, new Vector2(uv.X, uv.Y), c, parameters);
        v[1] = new Vertex(o + ax * max.X + ay * min.Y, new Vector2(uv.Z, uv.Y), c, parameters);
        v[2] = new Vertex(o + ax * max.X + ay * max.Y, new Vector2(uv.Z, uv.W), c, parameters);
        v[3] = new Vertex(o + ax * min.X + ay * max.Y, new Vector2(uv.X, uv.W), c, parameters);
        WriteQuadIndices(idx, b);
    }

    /// <summary>A quad whose four world-space vertices (counter-clockwise from bottom-left) are already made.</summary>
    public void DrawQuad(Texture texture, Material material, MaterialPropertyBlock? block, ReadOnlySpan<Vertex> corners)
    {
        var v = Reserve(texture, material, block, 4, 6, out var idx, out var b);
        corners[..4].CopyTo(v);
        WriteQuadIndices(idx, b);
    }

    /// <summary>Fills four world-space vertices of a sprite quad (what <see cref="DrawSprite"/> draws).</summary>
    public static void BuildSpriteQuad(Sprite sprite, in Matrix4x4 world, uint color, Vector2 size, bool flipX, bool flipY,
        Span<Vertex> v, Vector4 parameters = default)
    {
        var min = -sprite.Pivot * size;
        var max = min + size;
        var uv = sprite.Uv;
        if (flipX) (uv.X, uv.Z) = (uv.Z, uv.X);
        if (flipY) (uv.Y, uv.W) = (uv.W, uv.Y);
        var o = new Vector3(world.M41, world.M42, world.M43);
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        v[0] = new Vertex(o + ax * min.X + ay * min.Y, new Vector2(uv.X, uv.Y), color, parameters);
        v[1] = new Vertex(o + ax * max.X + ay * min.Y, new Vector2(uv.Z, uv.Y), color, parameters);
        v[2] = new Vertex(o + ax * max.X + ay * max.Y, new Vector2(uv.Z, uv.W), color, parameters);
        v[3] = new Vertex(o + ax * min.X + ay * max.Y, new Vector2(uv.X, uv.W), color, parameters);
    }

    /// <summary>A sprite at its own size (or <paramref name="size"/> in world units), around its pivot.</summary>
    public void DrawSprite(Sprite sprite, in Matrix4x4 world, Color color, Material? material = null,
        MaterialPropertyBlock? block = null, Vector2? size = null, bool flipX = false, bool flipY = false,
        Vector4 parameters = default)
    {
        var s = size ?? sprite.Size;
        var min = -sprite.Pivot * s;
        var max = min + s;
        var uv = sprite.Uv;
        if (flipX) (uv.X, uv.Z) = (uv.Z, uv.X);
        if (flipY) (uv.Y, uv.W) = (uv.W, uv.Y);
        DrawQuad(sprite.Texture, material ?? BuiltinShaders.SpriteMaterial, block, world, min, max, uv, color, parameters);
    }

    /// <summary>A nine-slice sprite stretched to <paramref name="size"/> world units.</summary>
    public void DrawSliced(Sprite sprite, in Matrix4x4 world, Vector2 size, Color color, Material? material = null,
        MaterialPropertyBlock? block = null, Vector4 parameters = default)
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        NineSlice.Compute(sprite, size, xs, ys, us, vs);
        var v = Reserve(sprite.Texture, material ?? BuiltinShaders.SpriteMaterial, block, 16, 54, out var idx, out var b);
        var c = color.ToPackedRgba();
        var o = new Vector3(world.M41, world.M42, world.M43);
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 4; col++)
                v[row * 4 + col] = new Vertex(o + ax * xs[col] + ay * ys[row], new Vector2(us[col], vs[row]), c, parameters);
        var k = 0;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var i0 = b + (uint)(row * 4 + col);
                idx[k++] = i0; idx[k++] = i0 + 1; idx[k++] = i0 + 5;
                idx[k++] = i0; idx[k++] = i0 + 5; idx[k++] = i0 + 4;
            }
    }

    /// <summary>A mesh with its own buffers, placed by <paramref name="world"/> in the vertex shader.</summary>
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Material? material = null, MaterialPropertyBlock? block = null,
        Texture? texture = null)
    {
        EnsureBegun();
        if (mesh.IndexCount == 0) return;
        var mat = material ?? BuiltinShaders.SpriteMaterial;
        ref var cmd = ref AddCommand();
        cmd.Texture = texture ?? mat.MainTexture ?? Texture2D.White;
        cmd.Material = mat;
        cmd.Block = block is { IsEmpty: false } ? block : null;
        cmd.Mesh = mesh;
        cmd.ObjectToWorld = world;
        cmd.IndexStart = 0;
        cmd.IndexCount = mesh.IndexCount;
    }

    /// <summary>
    /// Room for raw geometry in world space: returns the vertices to fill and, in
    /// <paramref name="indices"/>, the triangle indices to fill (add <paramref name="baseVertex"/>).
    /// </summary>
    public Span<Vertex> Reserve(Texture texture, Material material, MaterialPropertyBlock? block, int vertexCount,
        int indexCount, out Span<uint> indices, out uint baseVertex)
    {
        EnsureBegun();
        if (block is { IsEmpty: true }) block = null;
        var last = _commandCount > 0 ? _commandCount - 1 : -1;
        if (last < 0 || !Continues(ref _commands[last], texture, material, block))
        {
            ref var cmd = ref AddCommand();
            cmd.Texture = texture;
            cmd.Material = material;
            cmd.Block = block;
            cmd.Mesh = null;
            cmd.ObjectToWorld = Matrix4x4.Identity;
            cmd.IndexStart = _indexCount;
            cmd.IndexCount = 0;
            last = _commandCount - 1;
        }
        if (_vertexCount + vertexCount > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertexCount));
        if (_indexCount + indexCount > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indexCount));
        baseVertex = (uint)_vertexCount;
        var v = _vertices.AsSpan(_vertexCount, vertexCount);
        indices = _indices.AsSpan(_indexCount, indexCount);
        _vertexCount += vertexCount;
        _indexCount += indexCount;
        _commands[last].IndexCount += indexCount;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteQuadIndices(Span<uint> idx, uint b)
    {
        idx[0] = b; idx[1] = b + 1; idx[2] = b + 2;
        idx[3] = b; idx[4] = b + 2; idx[5] = b + 3;
    }

    private static bool Continues(ref DrawCommand cmd, Texture texture, Material material, MaterialPropertyBlock? block) =>
        cmd.Mesh is null && ReferenceEquals(cmd.Texture, texture) && ReferenceEquals(cmd.Material, material)
        && (ReferenceEquals(cmd.Block, block) || (cmd.Block is not null && block is not null && cmd.Block.ContentEquals(block)));

    private ref DrawCommand AddCommand()
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_commandCount++];
    }

    private void EnsureBegun()
    {
        if (!_begun) throw new InvalidOperationException("SpriteBatch.Begin must come first");
    }

    /// <summary>Ends the pass: uploads and draws everything (when there is a device).</summary>
    public void End()
    {
        EnsureBegun();
        _begun = false;
        LastDrawCalls = _commandCount;
        LastVertexCount = _vertexCount;
        if (_device is { IsDisposed: false } device && _commandCount > 0) Execute(device);
        // Drop references so textures and materials of a finished pass are not kept alive by the batch.
        for (var i = 0; i < _commandCount; i++)
        {
            _commands[i].Texture = null!;
            _commands[i].Material = null!;
            _commands[i].Block = null;
            _commands[i].Mesh = null;
        }
        _commandCount = 0;
        _device = null;
    }

    private void Execute(GraphicsDevice device) =>
        _stream.Execute(device, _commands.AsSpan(0, _commandCount), _vertices, _vertexCount, _indices, _indexCount, _viewProjection, ++_passNumber);

    public void Dispose() => _stream.Delete();
}
