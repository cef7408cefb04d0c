/*
 * Checks the angle helpers behind the slide shapes, with all angles in radians. Spans come out
 * positive in either sense, and one shorter than the wrap threshold gains a full turn.
 */
using System.Numerics;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Tests.Gameplay.Slides.Geometry;

public class TrigonometryTests
{
    [Theory]
    [InlineData(0.0, 1.0, false, Math.PI / 16, 1.0)]
    [InlineData(0.0, 1.0, true, Math.PI / 16, 2 * Math.PI - 1.0)]
    [InlineData(1.0, 1.0, false, Math.PI / 16, 2 * Math.PI)] // no way round at all: a full turn
    [InlineData(0.0, 0.1, false, Math.PI / 16, 0.1 + 2 * Math.PI)] // barely past the start: a full turn more
    [InlineData(0.0, 0.3, false, Math.PI / 16, 0.3)]
    [InlineData(0.0, 1.0, false, Math.PI / 2, 1.0 + 2 * Math.PI)]
    [InlineData(-3.0, 3.0, true, Math.PI / 16, 2 * Math.PI - 6.0)] // more than a half turn apart, either sense
    [InlineData(-5.0, 5.0, false, Math.PI / 16, 10.0 - 2 * Math.PI)]
    public void AngleSpanRunsInTheAskedSense(double start, double end, bool clockwise, double wrap,
        double expected)
    {
        // From −3 to 3 is 6 counter-clockwise, so clockwise leaves 2π − 6 ≈ 0.283. That is above
        // π/16 ≈ 0.196, so no turn is added.
        Assert.Equal(expected, Trigonometry.GetAngleSpan((float)start, (float)end, clockwise, (float)wrap), 1e-5);
    }

    [Fact]
    public void RotationAndPolarAngleAgree()
    {
        var v = Trigonometry.Rotate(new Vector2(2, 0), MathF.PI / 2);
        Assert.Equal(0f, v.X, 1e-6f);
        Assert.Equal(2f, v.Y, 1e-6f);
        Assert.Equal(MathF.PI / 2, Trigonometry.ToPolarAngle(v), 1e-6f);
        // The second argument is the origin: seen from (3, 1), the point (1, 1) lies along (−2,
        // 0), at angle π.
        Assert.Equal(MathF.PI, Trigonometry.ToPolarAngle(new Vector2(1, 1), new Vector2(3, 1)), 1e-6f);
        // The size is acos(1/2) = π/3, and clockwise makes it negative.
        Assert.Equal(-MathF.PI / 3, Trigonometry.GetTangentAngleDelta(1, 2, clockwise: true), 1e-6f);
    }
}
