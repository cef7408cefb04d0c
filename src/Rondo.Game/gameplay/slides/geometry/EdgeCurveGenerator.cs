namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>
/// Like the curve, but round a larger circle whose centre sits off to one side of the start, so the path sweeps
/// along the edge of the field.
/// </summary>
public abstract class EdgeCurveGenerator : PiecewiseSlideGenerator
{
    public const float CurveRadius = 2.04f;
    public const float CenterAngularOffset = 3f * MathF.PI / 8f;
    public const float CenterRadialOffset = 2.018646f;
    public const float RingRadius = 4.33f;
    public const float WrapThreshold = MathF.PI / 2f;

    private protected EdgeCurveGenerator(int start, int end, bool clockwise) : base(Build(start, end, clockwise))
    {
    }

    private static PathPiece[] Build(int start, int end, bool clockwise)
    {
        var a = GetRotation(start);
        var b = GetRotation(end);
        var centre = GetPositionRadial(clockwise ? a + CenterAngularOffset : a - CenterAngularOffset,
            CenterRadialOffset);
        var s = GetPositionRadial(a, RingRadius);
        var e = GetPositionRadial(b, RingRadius);
        var startPolar = Trigonometry.ToPolarAngle(s, centre);
        var endPolar = Trigonometry.ToPolarAngle(e, centre);
        var deltaIn = MathF.Acos(CurveRadius / (s - centre).Length());
        var deltaOut = MathF.Acos(CurveRadius / (e - centre).Length());
        var inAngle = clockwise ? startPolar - deltaIn : startPolar + deltaIn;
        var outAngle = clockwise ? endPolar + deltaOut : endPolar - deltaOut;
        return LineArcLine(s, centre, CurveRadius, inAngle, outAngle, clockwise, WrapThreshold, e);
    }
}
