using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>The star that travels along a slide (a fan has three).</summary>
public sealed class SlideStarBehaviour : Component
{
    /// <summary>Stars draw above every arrow and guide and below the notes.</summary>
    public const int StarOrder = 1;

    /// <summary>Set by the template.</summary>
    public SpriteRenderer spriteRenderer = null!;
    public NoteAppearance? appearance;

    public NoteAppearance? Appearance => appearance;

    /// <summary>Set up transparent and at scale 0 with the star picture and the slide's gradient.</summary>
    public void Initialize(in SlideLook look)
    {
        spriteRenderer.Sprite = look.StarSprite;
        spriteRenderer.SortingOrder = StarOrder;
        if (appearance is not null && look.StarGradient is { } gradient)
            appearance.Initialize(look.Shine, gradient);
        SetAlpha(0f);
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Places the star; <paramref name="rotation"/> is the direction of travel in radians.</summary>
    public void SetPose(Vector2 position, float rotation, float scale, float alpha)
    {
        var transform = Transform;
        transform.LocalPosition = new Vector3(position, 0f);
        transform.LocalEulerZ = rotation * (180f / MathF.PI) - 90f;
        transform.LocalScale = new Vector3(scale, scale, 1f);
        SetAlpha(alpha);
    }

    public void Hide() => SetAlpha(0f);

    public float Alpha => spriteRenderer.Color.A;

    private void SetAlpha(float alpha)
    {
        var color = new Color(1f, 1f, 1f, alpha);
        if (appearance is not null)
            appearance.Color = color;
        else
            spriteRenderer.Color = color;
    }

    public void Release()
    {
        if (SlideManager.Instance is { } manager)
            manager.SlideStars.Release(this);
    }
}
