using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>One draw call of a pass: a run of batched quads, or one mesh with its own buffers.</summary>
internal struct DrawCommand
{
    public Texture Texture;
    public Material Material;
    public MaterialPropertyBlock? Block;
    public Mesh? Mesh;
    public Matrix4x4 ObjectToWorld;
    public int IndexStart;
    public int IndexCount;
}
