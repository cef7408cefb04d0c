using System.Numerics;

namespace Rondo.Game.Gameplay.Field.Sensors;

/// <summary>The 33 touch sensors: their locations in a fixed order (A1 to A8, B, C, D, E) and their positions.</summary>
public static class SensorLayout
{
    /// <summary>Hit circles of the A sensors are centred this much further out than the sensors themselves.</summary>
    public const float AreaAHitCentreScale = 1.205f;

    private static readonly int[] _locations = BuildLocations();
    private static readonly Vector2[] _positions = Array.ConvertAll(_locations, FieldLayout.GetPosition);

    public static ReadOnlySpan<int> Locations => _locations;

    /// <summary>
    /// The sensor whose position is nearest to <paramref name="position"/>; of several equally near, the last in
    /// <see cref="Locations"/> order.
    /// </summary>
    public static int FindClosest(Vector2 position)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _positions.Length; i++)
        {
            var distance = Vector2.DistanceSquared(_positions[i], position);
            if (distance <= bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return _locations[best];
    }

    /// <summary>Centre of a sensor's hit circle.</summary>
    public static Vector2 GetHitCentre(int location)
    {
        var p = FieldLayout.GetPosition(location);
        return (location & 0xF0) == 0xA0 ? p * AreaAHitCentreScale : p;
    }

    private static int[] BuildLocations()
    {
        var list = new List<int>(33);
        foreach (var group in (ReadOnlySpan<int>)[0xA0, 0xB0, 0xC0, 0xD0, 0xE0])
        {
            var count = group == 0xC0 ? 1 : 8;
            for (var i = 0; i < count; i++)
                list.Add(group | i);
        }
        return list.ToArray();
    }
}
