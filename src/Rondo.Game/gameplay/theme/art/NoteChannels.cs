using System.Runtime.CompilerServices;
using System.Numerics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// Packs a note pixel into the channels the note shader reads: red the shade (looked up in the gradient
/// map), green the white highlight, blue the share painted with the shadow colour, alpha the coverage.
/// </summary>
public static class NoteChannels
{
    /// <summary>What transparent note pixels hold: mid shade, all shadow, so edges fade into the outline.</summary>
    public static readonly Vector3 Bleed = new(0.5f, 0f, 1f);

    /// <param name="body">Coverage of the coloured body.</param>
    /// <param name="shade">Gradient position of the body, 0 dark to 1 light.</param>
    /// <param name="highlight">White mixed into the body, 0 to 1.</param>
    /// <param name="shadow">Coverage of the outline or shadow around the body (under it).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Encode(float body, float shade, float highlight, float shadow)
    {
        body = Math.Clamp(body, 0f, 1f);
        shadow = Math.Clamp(shadow, 0f, 1f);
        var a = body + shadow * (1 - body);
        if (a <= 1f / 512f) return new Vector4(Bleed, 0);
        var b = shadow * (1 - body) / a;
        var g = Math.Clamp(highlight, 0f, 1f) * body / a;
        return new Vector4(Math.Clamp(shade, 0f, 1f), g, b, a);
    }

    /// <summary>A light coming from the upper left: +1 facing it, −1 facing away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Light(Vector2 normal) => Vector2.Dot(normal, new Vector2(-0.45f, 0.89f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.UnitY;
}
