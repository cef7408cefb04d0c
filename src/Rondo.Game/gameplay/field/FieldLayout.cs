using System.Numerics;
using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Field;

/// <summary>
/// Where the targets of the field stand: the lane angle and the distance from the centre of every button and
/// sensor location. The slide geometry builds its paths on these points.
/// </summary>
public static class FieldLayout
{
    public const float ButtonRingRadius = 4.33f;
    public const float AreaARadius = 3.6f;
    public const float AreaBRadius = 2.0f;
    public const float AreaDRadius = 3.8f;
    public const float AreaERadius = 2.8114f;

    /// <summary>Lane angle of a location: 3π/8 − index·π/4, a further π/8 for groups D and E.</summary>
    public static float GetRotation(int location)
    {
        var angle = 3f * MathF.PI / 8f - LocationUtilities.ToNoteIndex(location) * (MathF.PI / 4f);
        return LocationUtilities.ToNoteGroup(location) is 0xD or 0xE ? angle + MathF.PI / 8f : angle;
    }

    /// <summary>Distance of a location's target from the centre.</summary>
    public static float GetRadiusFromCenter(int location) => LocationUtilities.ToNoteGroup(location) switch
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

    /// <summary>Position of the button or sensor at a location.</summary>
    public static Vector2 GetPosition(int location)
    {
        var (sin, cos) = MathF.SinCos(GetRotation(location));
        return new Vector2(cos, sin) * GetRadiusFromCenter(location);
    }
}
