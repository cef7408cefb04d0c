namespace Rondo.Engine.Graphics;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite stretched to <see cref="SpriteRenderer.Size"/> with fixed borders.</summary>
    Sliced,
}
