namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>
/// From the start button tangentially onto the central circle, round it, and tangentially off to the end button.
/// Both ends lie on the button ring whatever the locations' groups.
/// </summary>
public abstract class CurveGenerator : PiecewiseSlideGenerator
{
    public const float CurveRadius = 1.7f;
    public const float RingRadius = 4.33f;
    public const float WrapThreshold = MathF.PI / 16f;

    private protected CurveGenerator(int start, int end, bool clockwise) : base(Build(start, end, clockwise))
    {
    }

    private static PathPiece[] Build(int start, int end, bool clockwise)
    {
        var a = GetRotation(start);
        var b = GetRotation(end);
        var delta = MathF.Acos(CurveRadius / RingRadius);
        var inAngle = clockwise ? a - delta : a + delta;
        var outAngle = clockwise ? b + delta : b - delta;
        return LineArcLine(GetPositionRadial(a, RingRadius), default, CurveRadius, inAngle, outAngle, clockwise,
            WrapThreshold, GetPositionRadial(b, RingRadius));
    }
}
