/*
 * Holds one line or arc together with its place along the whole curve, measured as distance from
 * the curve's start. The generator chains pieces by passing one piece's EndDistance to the Line or
 * Arc factory of the next. To find a point it picks a piece by EndDistance and calls Evaluate with
 * the same curve-wide distance.
 */
using System.Numerics;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>One straight line or circular arc of a piecewise slide curve.</summary>
internal readonly struct PathPiece
{
    public readonly Vector2 Start;
    public readonly Vector2 End;
    public readonly float StartDistance;
    public readonly float Length;
    /// <summary>Direction of a line; unused for arcs.</summary>
    public readonly float Rotation;
    public readonly bool IsArc;
    public readonly Vector2 Centre;
    public readonly float Radius;
    public readonly float StartAngle;
    /// <summary>Signed angle swept: positive counter-clockwise.</summary>
    public readonly float Sweep;
    public readonly bool Clockwise;

    private PathPiece(Vector2 start, Vector2 end, float startDistance, float length, float rotation, bool isArc,
        Vector2 centre, float radius, float startAngle, float sweep, bool clockwise)
    {
        Start = start;
        End = end;
        StartDistance = startDistance;
        Length = length;
        Rotation = rotation;
        IsArc = isArc;
        Centre = centre;
        Radius = radius;
        StartAngle = startAngle;
        Sweep = sweep;
        Clockwise = clockwise;
    }

    public static PathPiece Line(Vector2 start, Vector2 end, float startDistance) =>
        new(start, end, startDistance, Vector2.Distance(start, end), Trigonometry.ToPolarAngle(end, start), false,
            default, 0f, 0f, 0f, false);

    /// <summary>An arc from <paramref name="startAngle"/> through <paramref name="span"/> in the given sense.</summary>
    public static PathPiece Arc(Vector2 centre, float radius, float startAngle, float span, bool clockwise,
        float startDistance)
    {
        // The sense goes into the sign, while Length is built from the unsigned span and so stays
        // a distance: a clockwise span of π/2 from angle 0 ends at -π/2.
        var sweep = clockwise ? -span : span;
        return new PathPiece(centre + Trigonometry.Direction(startAngle) * radius,
            centre + Trigonometry.Direction(startAngle + sweep) * radius, startDistance, span * radius, 0f, true,
            centre, radius, startAngle, sweep, clockwise);
    }

    public float EndDistance => StartDistance + Length;

    public void Evaluate(float distance, out Vector2 position, out float rotation)
    {
        // A piece from 4 to 6 asked for 5 gives 0.5. Distances outside the piece stop at its ends,
        // and a piece of no length yields its start instead of dividing by zero.
        var u = Length > 0f ? Math.Clamp((distance - StartDistance) / Length, 0f, 1f) : 0f;
        if (!IsArc)
        {
            position = Vector2.Lerp(Start, End, u);
            rotation = Rotation;
            return;
        }
        var angle = StartAngle + Sweep * u;
        var (sin, cos) = MathF.SinCos(angle);
        position = Centre + new Vector2(cos, sin) * Radius;
        // Travel is at right angles to the radius: at angle 0 it points to π/2 counter-clockwise,
        // -π/2 clockwise.
        rotation = Clockwise ? angle - MathF.PI / 2f : angle + MathF.PI / 2f;
    }
}
