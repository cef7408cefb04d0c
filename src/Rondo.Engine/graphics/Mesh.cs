using Rondo.Engine.Graphics.Gl;
using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Triangles in the <see cref="Vertex"/> layout with their own dynamic GL buffers. Changing vertices or
/// indices only marks the mesh; the upload happens when it is next drawn.
/// </summary>
public sealed class Mesh : IDisposable
{
    private Vertex[] _vertices = [];
    private uint[] _indices = [];
    private bool _dirty = true;
    private int _vertexCapacity;
    private int _indexCapacity;
    private GraphicsDevice? _device;

    internal uint Vao { get; private set; }
    private uint _vbo;
    private uint _ibo;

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

    internal unsafe void Prepare(GraphicsDevice device)
    {
        var gl = device.Gl;
        if (Vao == 0 || _device != device)
        {
            _device = device;
            Vao = gl.GenVertexArray();
            _vbo = gl.GenBuffer();
            _ibo = gl.GenBuffer();
            gl.BindVertexArray(Vao);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ibo);
            device.DescribeVertexLayout();
            _vertexCapacity = _indexCapacity = 0;
            _dirty = true;
        }
        else
        {
            gl.BindVertexArray(Vao);
        }
        if (!_dirty) return;
        Validate();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        fixed (Vertex* v = _vertices)
        {
            if (VertexCount > _vertexCapacity)
            {
                _vertexCapacity = Math.Max(VertexCount, 4);
                gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(_vertexCapacity * Vertex.SizeInBytes), v, BufferUsageARB.DynamicDraw);
            }
            else if (VertexCount > 0)
            {
                gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(VertexCount * Vertex.SizeInBytes), v);
            }
        }
        fixed (uint* i = _indices)
        {
            if (IndexCount > _indexCapacity)
            {
                _indexCapacity = Math.Max(IndexCount, 6);
                gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(_indexCapacity * sizeof(uint)), i, BufferUsageARB.DynamicDraw);
            }
            else if (IndexCount > 0)
            {
                gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(IndexCount * sizeof(uint)), i);
            }
        }
        _dirty = false;
    }

    public void Dispose()
    {
        if (_device is { IsDisposed: false } d && Vao != 0)
        {
            d.Gl.DeleteVertexArray(Vao);
            d.Gl.DeleteBuffer(_vbo);
            d.Gl.DeleteBuffer(_ibo);
        }
        Vao = 0;
        _device = null;
    }
}
