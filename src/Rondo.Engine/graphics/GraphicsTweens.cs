/*
 * Starts tweens that write colours and shader properties, in two forms. The sprite and text
 * overloads hand Tween the renderer with a getter and a setter that capture nothing. The material
 * and property overloads read the start value at the call and capture the object and property id
 * for each step.
 */
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;

namespace Rondo.Engine.Graphics;

/// <summary>Colour and shader-property tweens for renderers and materials.</summary>
public static class GraphicsTweens
{
    public static TweenHandle TweenColor(this SpriteRenderer renderer, Color to, float duration) =>
        Tween.Color(renderer, static r => r.Color.ToVector4(), static (r, v) => r.Color = Color.FromVector4(v), to.ToVector4(), duration);

    /// <summary>
    /// The setter takes the renderer's current colour at each step and replaces only alpha, so red,
    /// green and blue may change meanwhile. TweenColor writes all four channels, so running both on
    /// one renderer makes them compete for alpha.
    /// </summary>
    public static TweenHandle TweenAlpha(this SpriteRenderer renderer, float to, float duration) =>
        Tween.Float(renderer, static r => r.Color.A, static (r, a) => r.Color = r.Color.WithAlpha(a), to, duration);

    public static TweenHandle TweenColor(this TextRenderer renderer, Color to, float duration) =>
        Tween.Color(renderer, static r => r.Color.ToVector4(), static (r, v) => r.Color = Color.FromVector4(v), to.ToVector4(), duration);

    public static TweenHandle TweenAlpha(this TextRenderer renderer, float to, float duration) =>
        Tween.Float(renderer, static r => r.Color.A, static (r, a) => r.Color = r.Color.WithAlpha(a), to, duration);

    /// <summary>Animates a float property of a material (a transition's "_Radius", …).</summary>
    public static TweenHandle TweenFloat(this Material material, string property, float to, float duration)
    {
        // The name is resolved to an id once, so the steps need no lookup by name. The change
        // shows on every renderer sharing this material.
        var id = ShaderProperty.ToId(property);
        return Tween.Float(material.GetFloat(id), to, duration, v => material.SetFloat(id, v));
    }

    public static TweenHandle TweenColor(this Material material, string property, Color to, float duration)
    {
        var id = ShaderProperty.ToId(property);
        return Tween.Color(material.GetColor(id).ToVector4(), to.ToVector4(), duration, v => material.SetColor(id, Color.FromVector4(v)));
    }

    /// <summary>Animates a float of a renderer's own property values (<see cref="Renderer.Properties"/>).</summary>
    public static TweenHandle TweenFloat(this Renderer renderer, string property, float to, float duration)
    {
        var id = ShaderProperty.ToId(property);
        // Fetched once, so all steps write to this same set of values and leave the shared
        // material alone.
        var values = renderer.Properties;
        return Tween.Float(values.GetFloat(id), to, duration, v => values.SetFloat(id, v));
    }
}
