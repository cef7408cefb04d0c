using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Triangles in the <see cref="Vertex"/> layout with their own dynamic GL buffers (<see cref="GlMeshBuffers"/>). Changing vertices or
/// indices only marks the mesh; the upload happens when it is next drawn.
/// </summary>
public sealed class Mesh : IDisposable
{
    private Vertex[] _vertices = [];
    private uint[] _indices = [];
    private bool _dirty = true;
    private readonly GlMeshBuffers _buffers = new();

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<uint> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Replaces the vertices (the array is reused when large enough).</summary>
    public void SetVertices(ReadOnlySpan<Vertex> vertices)
    {
        if (_vertices.Length < vertices.Length) _vertices = new Vertex[Math.Max(vertices.Length, _vertices.Length * 2)];
        vertices.CopyTo(_vertices);
        VertexCount = vertices.Length;
        _dirty = true;
    }

    /// <summary>Replaces the triangle list (three indices per triangle).</summary>
    public void SetIndices(ReadOnlySpan<uint> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(indices));
        if (_indices.Length < indices.Length) _indices = new uint[Math.Max(indices.Length, _indices.Length * 2)];
        indices.CopyTo(_indices);
        IndexCount = indices.Length;
        _dirty = true;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _dirty = true;
    }

    /// <summary>Throws when an index points past the vertices (a GL driver may crash on it instead).</summary>
    public void Validate()
    {
        var n = (uint)VertexCount;
        foreach (var i in Indices)
            if (i >= n) throw new InvalidOperationException($"mesh index {i} out of range for {VertexCount} vertices");
    }

    internal void Prepare(GraphicsDevice device)
    {
        if (_buffers.Bind(device)) _dirty = true;
        if (!_dirty) return;
        Validate();
        _buffers.Upload(device, Vertices, Indices);
        _dirty = false;
    }

    public void Dispose() => _buffers.Delete();
}
