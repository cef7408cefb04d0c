/*
 * Shows one pooled arrow of a fan. Initialize places it fully transparent, SetOpacity then fades
 * it in, and Exit returns it to the manager's pool without any animation, after which it must be
 * initialized again before use.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Slides.Geometry;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>One of a fan's eleven arrows: a band across the fan, tinted with the slide's colour, behind everything.</summary>
public sealed class FanSlideArrow : SlideArrow
{
    private Color _color;

    public void Initialize(int arrowIndex, ArrowPose pose, Sprite? sprite, Color color, Material? material, bool shine,
        float scale)
    {
        index = arrowIndex;
        initialized = true;
        var transform = Transform;
        transform.LocalPosition = new Vector3(pose.Position, 0f);
        transform.LocalEulerZ = pose.SpriteDegrees;
        transform.LocalScale = new Vector3(scale, scale, 1f);
        _color = color;
        spriteRenderer.Sprite = sprite;
        spriteRenderer.Material = material;
        spriteRenderer.Color = color with { A = 0f };
        spriteRenderer.SortingOrder = int.MinValue;
        spriteRenderer.InstanceParameters = ThemeShaders.ArrowParameters(0f, 0f, 0f, shine);
    }

    /// <summary>
    /// The stored colour supplies only red, green and blue; its own alpha is replaced.
    /// </summary>
    public void SetOpacity(float alpha) => spriteRenderer.Color = _color with { A = alpha };

    /// <summary>Cleared: straight back to the pool.</summary>
    public void Exit()
    {
        // Clearing the flag before the release makes a second Exit do nothing, so the arrow cannot
        // enter the pool twice.
        if (!initialized)
            return;
        initialized = false;
        if (SlideManager.Instance is { } manager)
            manager.FanSlideArrows.Release(this);
    }
}
