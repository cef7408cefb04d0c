using System.Numerics;
using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Slides.Geometry;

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

    public static Vector2 GetPositionRadial(float rotation, float radius) => Trigonometry.Direction(rotation) * radius;

    /// <summary>Position of the button or sensor at a location.</summary>
    public static Vector2 GetPosition(int location) =>
        GetPositionRadial(GetRotation(location), GetRadiusFromCenter(location));

    /// <summary>Vertex <paramref name="localIndex"/> of a segment: 0 its start, 1 the next, 2 an edge fold's end.</summary>
    public static int GetVertex(SlidePath path, SlideSegment segment, int localIndex) =>
        path.vertices[segment.startIndex + localIndex];

    /// <summary>A new generator for the shape of <paramref name="segment"/> of <paramref name="path"/>.</summary>
    /// <exception cref="ArgumentException">The segment is a fan, which has no single curve.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The segment's type is not a slide type.</exception>
    public static SlideGenerator GetGenerator(SlidePath path, SlideSegment segment)
    {
        var start = GetVertex(path, segment, 0);
        return segment.type switch
        {
            SlideType.StraightLine => new StraightGenerator(start, GetVertex(path, segment, 1)),
            SlideType.RingCw => new RingCwGenerator(start, GetVertex(path, segment, 1)),
            SlideType.RingCcw => new RingCcwGenerator(start, GetVertex(path, segment, 1)),
            SlideType.Fold => new FoldGenerator(start, GetVertex(path, segment, 1)),
            SlideType.CurveCw => new CurveCwGenerator(start, GetVertex(path, segment, 1)),
            SlideType.CurveCcw => new CurveCcwGenerator(start, GetVertex(path, segment, 1)),
            SlideType.ZigZagS => new ZigZagSGenerator(start, GetVertex(path, segment, 1)),
            SlideType.ZigZagZ => new ZigZagZGenerator(start, GetVertex(path, segment, 1)),
            SlideType.EdgeFold => new EdgeFoldGenerator(start, GetVertex(path, segment, 1),
                GetVertex(path, segment, 2)),
            SlideType.EdgeCurveCw => new EdgeCurveCwGenerator(start, GetVertex(path, segment, 1)),
            SlideType.EdgeCurveCcw => new EdgeCurveCcwGenerator(start, GetVertex(path, segment, 1)),
            SlideType.Fan => throw new ArgumentException("Fan slides do not have generators", nameof(segment)),
            var type => throw new ArgumentOutOfRangeException(nameof(segment), type, $"Unknown slide type {type}."),
        };
    }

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
