using System.Runtime.CompilerServices;
using System.Numerics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>The outlines the notes of both skins are built from, as distance functions in note units.</summary>
public static class NoteShapes
{
    /// <summary>Half-height of the hold sprite: its natural height is the hold's minimum height, 1.3.</summary>
    public const float HoldHalfHeight = 0.65f;

    private static readonly Vector2[] ModernStar = Sdf.StarVertices(5, 0.53f, 0.245f);
    private static readonly Vector2[] ClassicStar = Sdf.StarVertices(5, 0.52f, 0.26f);

    /// <summary>An elongated hexagon (pointed ends) whose straight sides run between ±<paramref name="straight"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hexagon(Vector2 p, float halfWidth, float straight, float tip)
    {
        Span<Vector2> v = [new(0, straight + tip), new(halfWidth, straight), new(halfWidth, -straight), new(0, -straight - tip),
            new(-halfWidth, -straight), new(-halfWidth, straight)];
        return Sdf.Polygon(p, v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ModernStarShape(Vector2 p) => Sdf.Polygon(p, ModernStar) - 0.02f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ClassicStarShape(Vector2 p) => Sdf.Polygon(p, ClassicStar) - 0.035f;

    /// <summary>A triangle with its tip at the origin pointing down, opening by <paramref name="apexDegrees"/>, of height <paramref name="height"/>.</summary>
    /// <summary>The direction in which <paramref name="f"/> grows fastest at <paramref name="p"/> (the outward normal).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Normal(Func<Vector2, float> f, Vector2 p, float h = 0.004f)
    {
        var g = new Vector2(f(p + new Vector2(h, 0)) - f(p - new Vector2(h, 0)), f(p + new Vector2(0, h)) - f(p - new Vector2(0, h)));
        return NoteChannels.SafeNormalize(g);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Wedge(Vector2 p, float apexDegrees, float height, float rounding)
    {
        var half = apexDegrees * 0.5f * MathF.PI / 180f;
        var w = MathF.Tan(half) * height;
        Span<Vector2> v = [new(0, rounding / MathF.Sin(half)), new(w - rounding, height - rounding), new(-w + rounding, height - rounding)];
        return Sdf.Polygon(p, v) - rounding;
    }
}
