using System.Numerics;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>Angle helpers for the play-field plane (radians, counter-clockwise from +x).</summary>
public static class Trigonometry
{
    /// <summary>A full turn.</summary>
    public const float Tau = MathF.PI * 2f;

    /// <summary>Turns <paramref name="v"/> about the origin; its length is kept.</summary>
    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Direction of <paramref name="position"/> seen from <paramref name="origin"/>.</summary>
    public static float ToPolarAngle(Vector2 position, Vector2 origin = default)
    {
        var d = position - origin;
        return MathF.Atan2(d.Y, d.X);
    }

    /// <summary>Angle between a line to a circle's centre and the tangent from the same point.</summary>
    public static float GetTangentAngleDelta(float adjacent, float hypotenuse, bool clockwise)
    {
        var delta = MathF.Acos(adjacent / hypotenuse);
        return clockwise ? -delta : delta;
    }

    /// <summary>
    /// Angle travelled from <paramref name="start"/> to <paramref name="end"/> in the given sense, in [0, 2π),
    /// with a further full turn when it is no more than <paramref name="wrapThreshold"/>.
    /// </summary>
    public static float GetAngleSpan(float start, float end, bool clockwise, float wrapThreshold)
    {
        var a = ((clockwise ? start - end : end - start) + 2f * Tau) % Tau;
        if (a < 0f)
            a += Tau;
        return a <= wrapThreshold ? a + Tau : a;
    }

    /// <summary>Unit vector at <paramref name="radians"/>.</summary>
    public static Vector2 Direction(float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(cos, sin);
    }
}
