/*
 * Starts tweens by handing Tween the element, a getter, a setter, the target and the duration; the
 * static lambdas get the element as an argument and capture nothing.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Tweens;

namespace Rondo.Engine.UI;

/// <summary>Tweens of interface elements, from their current values; they end by themselves when the element is destroyed.</summary>
public static class UITweens
{
    /// <summary>
    /// The position travels in X and Y of a Vector4; Z and W stay 0 and the setter drops them.
    /// </summary>
    public static TweenHandle TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tween.Vector4(rect, static r => new Vector4(r.AnchoredPosition, 0, 0), static (r, v) => r.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector4(to, 0, 0), duration);

    public static TweenHandle TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tween.Float(group, static g => g.Alpha, static (g, a) => g.Alpha = a, to, duration);

    public static TweenHandle TweenColor(this Graphic graphic, Color to, float duration) =>
        Tween.Color(graphic, static g => g.Color.ToVector4(), static (g, v) => g.Color = Color.FromVector4(v), to.ToVector4(), duration);
}
