namespace Rondo.Engine.Graphics;

/// <summary>Draws a mesh at the object's transform with a material (and optionally a texture as "_MainTex").</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    public Texture? Texture { get; set; }

    protected internal override void Submit(SpriteBatch batch, Camera camera)
    {
        if (Mesh is not { IndexCount: > 0 } mesh) return;
        batch.DrawMesh(mesh, Transform.LocalToWorld, Material, Block, Texture);
    }
}
