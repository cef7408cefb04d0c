using Rondo.Engine;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>One arrow of a slide, drawn by the arrow shader from the per-sprite values set here.</summary>
public abstract class SlideArrow : Component
{
    public static readonly int EdgeGlowKeyword = ShaderProperty.ToId("_EdgeGlow");

    /// <summary>Set by the template.</summary>
    public SpriteRenderer spriteRenderer = null!;

    protected bool initialized;
    protected int index;

    /// <summary>Position of the arrow in its segment's row.</summary>
    public int Index => index;

    /// <summary>Handed out and not yet on its way back to the pool.</summary>
    public bool Initialized => initialized;
}
