using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>
/// The shape of one slide segment as a curve parametrised by the fraction of its length travelled.
/// Everything is computed on construction; evaluation allocates nothing.
/// </summary>
public abstract class SlideGenerator
{
    public const float ButtonRingRadius = FieldLayout.ButtonRingRadius;
    public const float AreaARadius = FieldLayout.AreaARadius;
    public const float AreaBRadius = FieldLayout.AreaBRadius;
    public const float AreaDRadius = FieldLayout.AreaDRadius;
    public const float AreaERadius = FieldLayout.AreaERadius;

    /// <summary>Total length of the curve, play-field units.</summary>
    public float Length { get; protected init; }

    /// <summary>
    /// Point at fraction <paramref name="t"/> of <see cref="Length"/> (0 = start, 1 = end) and the direction of
    /// travel there, radians.
    /// </summary>
    public abstract void GetPoint(float t, out Vector2 position, out float rotation);

    /// <summary>Lane angle of a location (<see cref="FieldLayout.GetRotation"/>).</summary>
    public static float GetRotation(int location) => FieldLayout.GetRotation(location);

    /// <summary>Distance of a location's target from the centre (<see cref="FieldLayout.GetRadiusFromCenter"/>).</summary>
    public static float GetRadiusFromCenter(int location) => FieldLayout.GetRadiusFromCenter(location);

    public static Vector2 GetPositionRadial(float rotation, float radius) => Trigonometry.Direction(rotation) * radius;

    /// <summary>Position of the button or sensor at a location (<see cref="FieldLayout.GetPosition"/>).</summary>
    public static Vector2 GetPosition(int location) => FieldLayout.GetPosition(location);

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
