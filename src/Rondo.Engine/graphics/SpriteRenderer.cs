using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>Draws a sprite at the object's transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? _size;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in world units used by sliced drawing; defaults to the sprite's own size.</summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.Size ?? Vector2.Zero;
        set => _size = value;
    }

    protected internal override void Submit(SpriteBatch batch, Camera camera)
    {
        if (Sprite is not { } sprite || Color.A <= 0f) return;
        var world = Transform.LocalToWorld;
        if (DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            var size = Size;
            var flip = Matrix4x4.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1, 1);
            if (FlipX || FlipY) batch.DrawSliced(sprite, flip * world, size, Color, Material, Block);
            else batch.DrawSliced(sprite, world, size, Color, Material, Block);
        }
        else
        {
            batch.DrawSprite(sprite, world, Color, Material, Block, DrawMode == SpriteDrawMode.Sliced ? Size : null, FlipX, FlipY);
        }
    }
}
