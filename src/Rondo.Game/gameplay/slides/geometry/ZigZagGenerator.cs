/*
 * Turns two lane angles into four corner points and passes the pieces built from them to the base
 * constructor; the sign of zagTurn, chosen by the subclass, decides which mirror image results.
 */
using System.Numerics;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>Three straight strokes through two points on the central circle, a quarter turn off each end.</summary>
public abstract class ZigZagGenerator : PiecewiseSlideGenerator
{
    public const float RingRadius = 4.33f;
    public const float ZagRadius = 1.7f;

    private protected ZigZagGenerator(int start, int end, float zagTurn) : base(Build(start, end, zagTurn))
    {
    }

    private static PathPiece[] Build(int start, int end, float zagTurn)
    {
        var a = GetRotation(start);
        var b = GetRotation(end);
        // With a = 0 and zagTurn = π/2, the first stroke runs from (4.33, 0) to (0, 1.7).
        ReadOnlySpan<Vector2> points =
        [
            GetPositionRadial(a, RingRadius),
            GetPositionRadial(a + zagTurn, ZagRadius),
            GetPositionRadial(b + zagTurn, ZagRadius),
            GetPositionRadial(b, RingRadius),
        ];
        return Lines(points);
    }
}
