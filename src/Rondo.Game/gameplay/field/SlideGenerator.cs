using System.Numerics;

namespace Rondo.Game.Gameplay.Field;

/// <summary>
/// The shape of one slide segment as a curve parametrised by the fraction of its length travelled.
/// Everything is computed on construction; evaluation allocates nothing.
/// </summary>
public abstract class SlideGenerator
{
    public const float ButtonRingRadius = 4.33f;
    public const float AreaARadius = 3.6f;
    public const float AreaBRadius = 2.0f;
    public const float AreaDRadius = 3.8f;
    public const float AreaERadius = 2.8114f;

    /// <summary>Total length of the curve, play-field units.</summary>
    public float Length { get; protected init; }

    /// <summary>
    /// Point at fraction <paramref name="t"/> of <see cref="Length"/> (0 = start, 1 = end) and the direction of
    /// travel there, radians.
    /// </summary>
    public abstract void GetPoint(float t, out Vector2 position, out float rotation);

    /// <summary>Lane angle of a location: 3π/8 − index·π/4, a further π/8 for groups D and E.</summary>
    public static float GetRotation(int location)
    {
        var angle = 3f * MathF.PI / 8f - (location & 0xF) * (MathF.PI / 4f);
        var group = (location >> 4) & 0xF;
        return group is 0xD or 0xE ? angle + MathF.PI / 8f : angle;
    }

    /// <summary>Distance of a location's target from the centre.</summary>
    public static float GetRadiusFromCenter(int location) => ((location >> 4) & 0xF) switch
    {
        0x0 => ButtonRingRadius,
        0xA => AreaARadius,
        0xB => AreaBRadius,
        0xC => 0f,
        0xD => AreaDRadius,
        0xE => AreaERadius,
        var group => throw new ArgumentOutOfRangeException(nameof(location), location,
            $"Location group {group:X} has no radius."),
    };

    public static Vector2 GetPositionRadial(float rotation, float radius) => Trigonometry.Direction(rotation) * radius;

    /// <summary>Position of the button or sensor at a location.</summary>
    public static Vector2 GetPosition(int location) =>
        GetPositionRadial(GetRotation(location), GetRadiusFromCenter(location));

    /// <summary>Fills <paramref name="points"/> with positions evenly spaced in t from start to end (a polyline).</summary>
    public void Sample(Span<Vector2> points)
    {
        if (points.Length == 1)
        {
            GetPoint(0f, out points[0], out _);
            return;
        }
        var last = points.Length - 1;
        for (var i = 0; i <= last; i++)
            GetPoint((float)i / last, out points[i], out _);
    }
}
