using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Sensors;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// The sensors a slide segment between buttons passes over, in order: the waypoints a player clears by touching
/// them. Indices are button indices 0 to 7, taken modulo 8.
/// </summary>
public static class WaypointSearch
{
    private const int Centre = 0xC0;

    private static int A(int i) => 0xA0 | (i & 7);
    private static int B(int i) => 0xB0 | (i & 7);
    private static int D(int i) => 0xD0 | (i & 7);

    /// <summary>
    /// Replaces the content of <paramref name="sensors"/> with the segment's waypoints. False (and an empty list)
    /// when a vertex is not a button or the shape has no waypoint table (a straight line to its own start).
    /// </summary>
    /// <exception cref="ArgumentException">The segment is a fan or of no known type.</exception>
    public static bool TryFind(List<LocationGroup> sensors, SlidePath path, SlideSegment segment)
    {
        sensors.Clear();
        // A range, not Enum.IsDefined: its first call builds the enum's tables, which a play must not allocate.
        if (segment.type is SlideType.Fan or < SlideType.StraightLine or > SlideType.EdgeCurveCcw)
            throw new ArgumentException($"Slide type {segment.type} has no waypoint table.", nameof(segment));
        var s = path.vertices[segment.startIndex];
        var e = path.vertices[segment.startIndex + 1];
        var f = segment.type == SlideType.EdgeFold ? path.vertices[segment.startIndex + 2] : 0;
        if (!IsButton(s) || !IsButton(e) || !IsButton(f))
            return false;
        var found = segment.type switch
        {
            SlideType.StraightLine => TryStraight(sensors, s, e),
            SlideType.RingCw => TryEdge(sensors, s, e, 1),
            SlideType.RingCcw => TryEdge(sensors, s, e, -1),
            SlideType.Fold => TryCenter(sensors, s, e),
            SlideType.CurveCw => TryLoopPQ(sensors, s, e, 1),
            SlideType.CurveCcw => TryLoopPQ(sensors, s, e, -1),
            SlideType.ZigZagS => Thunder(sensors, s, 1),
            SlideType.ZigZagZ => Thunder(sensors, s, -1),
            SlideType.EdgeFold => TryReflect(sensors, s, e, f),
            SlideType.EdgeCurveCw => TryLoopPPQQ(sensors, s, e, 1),
            _ => TryLoopPPQQ(sensors, s, e, -1),
        };
        if (!found)
            sensors.Clear();
        return found;
    }

    private static bool IsButton(int location) => location is >= 0 and <= 7;

    /// <summary>Straight lines by how many buttons they cross; a line back to its own start has none.</summary>
    public static bool TryStraight(List<LocationGroup> sensors, int s, int e)
    {
        var d = (e - s) & 7;
        if (d == 0)
            return false;
        var (dir, a) = d <= 4 ? (1, d) : (-1, 8 - d);
        switch (a)
        {
            case 4:
                return TryCenter(sensors, s, e);
            case 1:
                Add(sensors, A(s), A(e));
                break;
            case 2:
                sensors.Add(new LocationGroup(A(s)));
                sensors.Add(new LocationGroup(A(s + dir), B(s + dir)));
                sensors.Add(new LocationGroup(A(e)));
                break;
            default:
                Add(sensors, A(s), B(s + dir), B(s + 2 * dir), A(e));
                break;
        }
        return true;
    }

    /// <summary>Along the A ring; a ring back to its start goes all the way round.</summary>
    public static bool TryEdge(List<LocationGroup> sensors, int s, int e, int dir)
    {
        sensors.Add(new LocationGroup(A(s)));
        var i = s;
        do
        {
            i += dir;
            sensors.Add(new LocationGroup(A(i)));
        } while (((i - e) & 7) != 0);
        return true;
    }

    /// <summary>In through the centre and out.</summary>
    public static bool TryCenter(List<LocationGroup> sensors, int s, int e)
    {
        Add(sensors, A(s), B(s), Centre, B(e), A(e));
        return true;
    }

    /// <summary>Round the B ring: at least three B sensors, then on until the next would be the end's.</summary>
    public static bool TryLoopPQ(List<LocationGroup> sensors, int s, int e, int dir)
    {
        sensors.Add(new LocationGroup(A(s)));
        for (var j = 1; ; j++)
        {
            sensors.Add(new LocationGroup(B(s + j * dir)));
            if (j >= 3 && ((s + (j + 1) * dir - e) & 7) == 0)
                break;
        }
        sensors.Add(new LocationGroup(A(e)));
        return true;
    }

    /// <summary>The zigzag always ends opposite its start, whatever the end vertex says.</summary>
    public static bool Thunder(List<LocationGroup> sensors, int s, int dir)
    {
        Add(sensors, A(s), B(s + 3 * dir + 4), B(s + 2 * dir + 4), Centre, B(s + 2 * dir), B(s + 3 * dir),
            A(s + 4));
        return true;
    }

    /// <summary>Two straight lines sharing the turning point's waypoint.</summary>
    public static bool TryReflect(List<LocationGroup> sensors, int s, int e, int f)
    {
        if (!TryStraight(sensors, s, e))
            return false;
        sensors.RemoveAt(sensors.Count - 1);
        return TryStraight(sensors, e, f);
    }

    /// <summary>The edge curves, by how many steps the end lies from the start in the curve's sense.</summary>
    public static bool TryLoopPPQQ(List<LocationGroup> sensors, int s, int e, int dir)
    {
        var a = ((e - s) * dir) & 7;
        var b = s + 2 * dir;
        var c = s + 3 * dir;
        Add(sensors, A(s), B(s), Centre, B(s + dir + 4));
        if (a <= 5)
            Add(sensors, A(b + 4), A(c + 4));
        switch (a)
        {
            case 4:
                Add(sensors, B(s), Centre, B(s + 4));
                break;
            case 5:
                Add(sensors, B(s), Centre, B(s + dir + 4));
                break;
            case 7:
                sensors.Add(new LocationGroup(A(b + 4)));
                break;
            case 2:
                Add(sensors, B(s), B(s + dir));
                break;
            case 3:
                sensors.Add(new LocationGroup(B(s)));
                sensors.Add(new LocationGroup(B(s + dir), Centre));
                sensors.Add(new LocationGroup(B(b), B(c)));
                break;
            case 1:
                sensors.Add(new LocationGroup(A(s), B(s)));
                break;
        }
        sensors.Add(new LocationGroup(A(e)));
        return true;
    }

    /// <summary>The fan's edge swept anticlockwise from the start, towards five steps clockwise.</summary>
    public static void TryFanPathLeft(List<LocationGroup> sensors, int s)
    {
        Add(sensors, A(s), B(s - 1), B(s - 2));
        sensors.Add(new LocationGroup(A(s - 3), D(s - 3)));
    }

    /// <summary>The fan's edge towards three steps clockwise.</summary>
    public static void TryFanPathRight(List<LocationGroup> sensors, int s)
    {
        Add(sensors, A(s), B(s + 1), B(s + 2));
        sensors.Add(new LocationGroup(A(s + 3), D(s + 4)));
    }

    /// <summary>The fan's middle, through the centre to the opposite button.</summary>
    public static void TryFanPathCenter(List<LocationGroup> sensors, int s)
    {
        Add(sensors, A(s), B(s), Centre);
        sensors.Add(new LocationGroup(B(s + 4), A(s + 4)));
    }

    private static void Add(List<LocationGroup> sensors, params ReadOnlySpan<int> locations)
    {
        foreach (var location in locations)
            sensors.Add(new LocationGroup(location));
    }
}
