using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics.Gl;

/// <summary>A mesh's own vertex array and buffers, grown when the mesh outgrows them.</summary>
internal sealed unsafe class GlMeshBuffers
{
    private GraphicsDevice? _device;
    private uint _vao, _vbo, _ibo;
    private int _vertexCapacity, _indexCapacity;

    /// <summary>Binds the vertex array, first creating it on <paramref name="device"/> if needed; true when it is new and empty.</summary>
    public bool Bind(GraphicsDevice device)
    {
        var gl = device.Gl;
        if (_vao != 0 && _device == device)
        {
            gl.BindVertexArray(_vao);
            return false;
        }
        _device = device;
        _vao = gl.GenVertexArray();
        _vbo = gl.GenBuffer();
        _ibo = gl.GenBuffer();
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ibo);
        device.DescribeVertexLayout();
        _vertexCapacity = _indexCapacity = 0;
        return true;
    }

    /// <summary>Sends the geometry to the bound buffers, growing them when it no longer fits.</summary>
    public void Upload(GraphicsDevice device, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<uint> indices)
    {
        var gl = device.Gl;
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        if (vertices.Length > _vertexCapacity)
        {
            _vertexCapacity = Math.Max(vertices.Length, 4);
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(_vertexCapacity * Vertex.SizeInBytes), null, BufferUsageARB.DynamicDraw);
        }
        if (vertices.Length > 0)
            fixed (Vertex* v = vertices)
                gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(vertices.Length * Vertex.SizeInBytes), v);
        if (indices.Length > _indexCapacity)
        {
            _indexCapacity = Math.Max(indices.Length, 6);
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(_indexCapacity * sizeof(uint)), null, BufferUsageARB.DynamicDraw);
        }
        if (indices.Length > 0)
            fixed (uint* i = indices)
                gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(indices.Length * sizeof(uint)), i);
    }

    public void Delete()
    {
        if (_device is { IsDisposed: false } d && _vao != 0)
        {
            d.Gl.DeleteVertexArray(_vao);
            d.Gl.DeleteBuffer(_vbo);
            d.Gl.DeleteBuffer(_ibo);
        }
        _vao = 0;
        _device = null;
    }
}
