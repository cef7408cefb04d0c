using System.Numerics;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>
/// Round the field about the centre, the radius moving linearly between the two locations' radii.
/// An end at the start's angle, or barely past it, means a full turn more.
/// </summary>
public abstract class RingGenerator : SlideGenerator
{
    public const float WrapThreshold = MathF.PI / 16f;

    private readonly bool _clockwise;
    private readonly float _startAngle;
    private readonly float _span;
    private readonly float _startRadius;
    private readonly float _radiusChange;

    private protected RingGenerator(int start, int end, bool clockwise)
    {
        _clockwise = clockwise;
        _startAngle = Trigonometry.ToPolarAngle(GetPosition(start));
        _span = Trigonometry.GetAngleSpan(_startAngle, Trigonometry.ToPolarAngle(GetPosition(end)), clockwise,
            WrapThreshold);
        _startRadius = GetRadiusFromCenter(start);
        var endRadius = GetRadiusFromCenter(end);
        _radiusChange = endRadius - _startRadius;
        Length = _span * (_startRadius + endRadius) * 0.5f;
    }

    /// <summary>Angle turned from start to end, radians.</summary>
    public float Span => _span;

    public override void GetPoint(float t, out Vector2 position, out float rotation)
    {
        // The angle follows t beyond [0, 1]; the radius stays within its two ends.
        var angle = _clockwise ? _startAngle - _span * t : _startAngle + _span * t;
        var radius = _startRadius + Math.Clamp(t, 0f, 1f) * _radiusChange;
        var (sin, cos) = MathF.SinCos(angle);
        position = new Vector2(cos * radius, sin * radius);
        rotation = _clockwise ? angle - MathF.PI / 2f : angle + MathF.PI / 2f;
    }
}
