/*
 * Draws one pass of a sprite batch. Execute first sends the pass's vertices and indices to a
 * single set of GL buffers, made on first use, then walks the commands in order, setting program,
 * blend mode and uniforms before each draw. Commands without a mesh read their own range of the
 * shared index buffer, while mesh commands draw from the mesh's buffers, so the bound vertex array
 * is tracked as the two kinds alternate.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics.Gl;

/// <summary>
/// The GL side of a <see cref="SpriteBatch"/>: one streamed vertex array refilled each pass, and the draw
/// calls of the pass's commands over it (meshes bind their own buffers).
/// </summary>
internal sealed unsafe class GlBatchStream
{
    private uint _vao, _vbo, _ibo;
    private int _vboCapacity, _iboCapacity;

    /// <summary>Uploads the pass's geometry (the whole arrays' room, filled up to the counts) and draws every command.</summary>
    public void Execute(GraphicsDevice device, ReadOnlySpan<DrawCommand> commands, Vertex[] vertices, int vertexCount,
        uint[] indices, int indexCount, in Matrix4x4 viewProjection, int pass)
    {
        var gl = device.Gl;
        Upload(device, vertices, vertexCount, indices, indexCount);
        var batchBound = false;
        foreach (ref readonly var cmd in commands)
        {
            var shader = cmd.Material.Shader;
            // A command whose shader cannot be prepared is skipped before any state changes, and
            // is not counted as a draw.
            if (!shader.TryPrepare(device)) continue;
            device.UseProgram(shader.Program);
            device.SetBlend(cmd.Material.Blend);
            ShaderBinder.Apply(device, shader, cmd.Material, cmd.Block, cmd.Texture, viewProjection, cmd.ObjectToWorld, pass);
            if (cmd.Mesh is { } mesh)
            {
                mesh.Prepare(device);
                // Another vertex array is bound now, so the next batch command must bind the
                // shared one again or it would draw the mesh's geometry.
                batchBound = false;
                gl.DrawElements(PrimitiveType.Triangles, (uint)cmd.IndexCount, DrawElementsType.UnsignedInt, null);
            }
            else
            {
                if (!batchBound)
                {
                    gl.BindVertexArray(_vao);
                    batchBound = true;
                }
                // With an index buffer bound, the pointer argument is a byte offset into it:
                // IndexStart 6 becomes 24.
                gl.DrawElements(PrimitiveType.Triangles, (uint)cmd.IndexCount, DrawElementsType.UnsignedInt,
                    (void*)(cmd.IndexStart * sizeof(uint)));
            }
            device.CountDraw();
        }
        gl.BindVertexArray(0);
    }

    private void Upload(GraphicsDevice device, Vertex[] vertices, int vertexCount, uint[] indices, int indexCount)
    {
        var gl = device.Gl;
        if (_vao == 0)
        {
            _vao = gl.GenVertexArray();
            _vbo = gl.GenBuffer();
            _ibo = gl.GenBuffer();
            gl.BindVertexArray(_vao);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ibo);
            device.DescribeVertexLayout();
        }
        // The vertex array remembers its element buffer, but the array buffer binding is not part
        // of it, so that one is bound separately.
        gl.BindVertexArray(_vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        if (vertexCount == 0) return;
        // Orphan then fill: the driver need not wait for last frame's draws to finish reading.
        if (vertices.Length > _vboCapacity) _vboCapacity = vertices.Length;
        // Room follows the array's length, not the count: 1000 vertices of room reserve 40,000
        // bytes even when only 4 (160 bytes) are written below.
        gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(_vboCapacity * Vertex.SizeInBytes), null, BufferUsageARB.StreamDraw);
        fixed (Vertex* v = vertices)
            gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(vertexCount * Vertex.SizeInBytes), v);
        if (indices.Length > _iboCapacity) _iboCapacity = indices.Length;
        gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(_iboCapacity * sizeof(uint)), null, BufferUsageARB.StreamDraw);
        fixed (uint* i = indices)
            gl.BufferSubData(BufferTargetARB.ElementArrayBuffer, 0, (nuint)(indexCount * sizeof(uint)), i);
    }

    public void Delete()
    {
        if (_vao != 0 && GraphicsDevice.Current is { IsDisposed: false } d)
        {
            d.Gl.DeleteVertexArray(_vao);
            d.Gl.DeleteBuffer(_vbo);
            d.Gl.DeleteBuffer(_ibo);
        }
        // Upload tests only this name, so zeroing it makes the next pass generate all three
        // objects anew.
        _vao = 0;
    }
}
