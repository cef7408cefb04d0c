using System.Numerics;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>A slide curve made of consecutive lines and arcs.</summary>
public abstract class PiecewiseSlideGenerator : SlideGenerator
{
    private readonly PathPiece[] _pieces;

    private protected PiecewiseSlideGenerator(PathPiece[] pieces)
    {
        _pieces = pieces;
        Length = pieces[^1].EndDistance;
    }

    /// <summary>Number of lines and arcs in the curve.</summary>
    public int PieceCount => _pieces.Length;

    public override void GetPoint(float t, out Vector2 position, out float rotation)
    {
        var d = Length * t;
        var pieces = _pieces;
        var i = 0;
        // The first piece whose end lies beyond d; past the end, the last piece.
        while (i < pieces.Length - 1 && !(pieces[i].EndDistance > d))
            i++;
        pieces[i].Evaluate(d, out position, out rotation);
    }

    /// <summary>Chains lines through <paramref name="points"/>.</summary>
    private protected static PathPiece[] Lines(params ReadOnlySpan<Vector2> points)
    {
        var pieces = new PathPiece[points.Length - 1];
        var distance = 0f;
        for (var i = 0; i < pieces.Length; i++)
        {
            pieces[i] = PathPiece.Line(points[i], points[i + 1], distance);
            distance = pieces[i].EndDistance;
        }
        return pieces;
    }

    /// <summary>
    /// A line from <paramref name="start"/> to the circle at <paramref name="inAngle"/>, the arc from there to
    /// <paramref name="outAngle"/> in the given sense, and a line from there to <paramref name="end"/>.
    /// </summary>
    private protected static PathPiece[] LineArcLine(Vector2 start, Vector2 centre, float radius, float inAngle,
        float outAngle, bool clockwise, float wrapThreshold, Vector2 end)
    {
        var tangentIn = centre + Trigonometry.Direction(inAngle) * radius;
        var tangentOut = centre + Trigonometry.Direction(outAngle) * radius;
        var span = Trigonometry.GetAngleSpan(inAngle, outAngle, clockwise, wrapThreshold);
        var lead = PathPiece.Line(start, tangentIn, 0f);
        var arc = PathPiece.Arc(centre, radius, inAngle, span, clockwise, lead.EndDistance);
        var exit = PathPiece.Line(tangentOut, end, arc.EndDistance);
        return [lead, arc, exit];
    }
}
