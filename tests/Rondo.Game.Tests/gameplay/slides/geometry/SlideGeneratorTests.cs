using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Tests.Gameplay.Slides.Geometry;

public class SlideGeneratorTests
{
    // Expected values are worked out from the shapes' definitions with R = 4.33 (button ring), r = 1.7 (central
    // circle), button n at angle 3π/8 − (n − 1)·π/4, δ = acos(r / R) the tangent angle onto the central circle.
    private const double R = 4.33;
    private const double Pi = Math.PI;
    private static readonly double Delta = Math.Acos(1.7 / R);
    private static readonly double Tangent = Math.Sqrt(R * R - 1.7 * 1.7);

    public record Expectation(
        string Name, Func<SlideGenerator> Create, double Length,
        (double X, double Y) Start, double StartRotation,
        (double X, double Y) Middle, double MiddleRotation,
        (double X, double Y) End, double EndRotation)
    {
        public override string ToString() => Name;
    }

    private static (double, double) Polar(double radius, double angle) =>
        (radius * Math.Cos(angle), radius * Math.Sin(angle));

    private static double Direction((double X, double Y) from, (double X, double Y) to) =>
        Math.Atan2(to.Y - from.Y, to.X - from.X);

    public static TheoryData<Expectation> Shapes()
    {
        var b1 = Polar(R, 3 * Pi / 8);
        var b2 = Polar(R, Pi / 8);
        var b3 = Polar(R, -Pi / 8);
        var b4 = Polar(R, -3 * Pi / 8);
        var b5 = Polar(R, -5 * Pi / 8);
        var zigzag = Math.Sqrt(R * R + 1.7 * 1.7); // ring to a point a quarter turn round on the central circle
        var zUp = Polar(1.7, 7 * Pi / 8);
        var zDown = Polar(1.7, -Pi / 8);
        return new TheoryData<Expectation>
        {
            new("straight 1-5", () => new StraightGenerator(0, 4), 2 * R,
                b1, -5 * Pi / 8, (0, 0), -5 * Pi / 8, b5, -5 * Pi / 8),
            new("straight 1-C", () => new StraightGenerator(0, 0xC0), R,
                b1, -5 * Pi / 8, Polar(R / 2, 3 * Pi / 8), -5 * Pi / 8, (0, 0), -5 * Pi / 8),
            new("ring cw 1-2", () => new RingCwGenerator(0, 1), Pi / 4 * R,
                b1, -Pi / 8, Polar(R, Pi / 4), -Pi / 4, b2, -3 * Pi / 8),
            // An end at the start's own angle is a full turn.
            new("ring cw 1-1", () => new RingCwGenerator(0, 0), 2 * Pi * R,
                b1, -Pi / 8, b5, -9 * Pi / 8, b1, -Pi / 8),
            new("ring ccw 1-1", () => new RingCcwGenerator(0, 0), 2 * Pi * R,
                b1, 7 * Pi / 8, b5, 15 * Pi / 8, b1, 7 * Pi / 8),
            // A3 lies at −π/8: three quarters of a turn counter-clockwise, radius 4.33 shrinking to 3.6.
            new("ring ccw 1-A3", () => new RingCcwGenerator(0, 0xA2), 1.5 * Pi * (R + 3.6) / 2,
                b1, 7 * Pi / 8, Polar((R + 3.6) / 2, 9 * Pi / 8), 13 * Pi / 8, Polar(3.6, -Pi / 8), 3 * Pi / 8),
            new("ring ccw 1-8", () => new RingCcwGenerator(0, 7), Pi / 4 * R,
                b1, 7 * Pi / 8, Polar(R, Pi / 2), Pi, Polar(R, 5 * Pi / 8), 9 * Pi / 8),
            // Half way is exactly the centre, where the second leg begins.
            new("fold 1-3", () => new FoldGenerator(0, 2), 2 * R,
                b1, -5 * Pi / 8, (0, 0), -Pi / 8, b3, -Pi / 8),
            // Two chords of a quarter turn each, 4.33·√2 long.
            new("edge fold 1-3-5", () => new EdgeFoldGenerator(0, 2, 4), 2 * R * Math.Sqrt(2),
                b1, -3 * Pi / 8, b3, -7 * Pi / 8, b5, -7 * Pi / 8),
            // Symmetric about the lane of 1 turned by a quarter: the arc spans π − 2δ and its middle is half way.
            new("curve ccw 1-5", () => new CurveCcwGenerator(0, 4), 2 * Tangent + 1.7 * (Pi - 2 * Delta),
                b1, 7 * Pi / 8 + Delta, Polar(1.7, 7 * Pi / 8), 11 * Pi / 8, b5, -Pi / 8 - Delta),
            new("curve cw 1-5", () => new CurveCwGenerator(0, 4), 2 * Tangent + 1.7 * (Pi - 2 * Delta),
                b1, -Pi / 8 - Delta, Polar(1.7, -Pi / 8), -5 * Pi / 8, b5, -9 * Pi / 8 + Delta),
            // The arc would span 3π/4 − 2δ ≈ 0.0215 < π/16, so it goes a full turn more.
            new("curve cw 1-4", () => new CurveCwGenerator(0, 3),
                2 * Tangent + 1.7 * (3 * Pi / 4 - 2 * Delta + 2 * Pi),
                b1, -Pi / 8 - Delta, (-1.7, 0), -3 * Pi / 2, b4, -7 * Pi / 8 + Delta),
            // The centre sensor has index 0, so the curve ends back on button 1 after 2π − 2δ of arc.
            new("curve ccw 1-C", () => new CurveCcwGenerator(0, 0xC0), 2 * Tangent + 1.7 * (2 * Pi - 2 * Delta),
                b1, 7 * Pi / 8 + Delta, Polar(1.7, 11 * Pi / 8), 15 * Pi / 8, b1, 7 * Pi / 8 - Delta),
            new("zigzag s 1-5", () => new ZigZagSGenerator(0, 4), 2 * zigzag + 3.4,
                b1, Direction(b1, zUp), (0, 0), -Pi / 8, b5, Direction(zDown, b5)),
            new("zigzag z 1-5", () => new ZigZagZGenerator(0, 4), 2 * zigzag + 3.4,
                b1, Direction(b1, zDown), (0, 0), 7 * Pi / 8, b5, Direction(zUp, b5)),
            // Edge curves: circle of radius 2.04 about 2.018646·dir(θ ∓ 3π/8). For 1-5 the arc spans
            // 0.0844 + 2π (wrap threshold π/2); pieces 3.460110 + 12.989859 + 5.035087.
            new("edge curve ccw 1-5", () => new EdgeCurveCcwGenerator(0, 4), 21.485056,
                b1, -2.013364, (4.058436, -0.029267), 7.839634, b5, -1.928971),
            new("edge curve cw 1-5", () => new EdgeCurveCwGenerator(0, 4), 21.485056,
                b1, -1.913627, (-2.890443, 2.849053), -5.483440, b5, -1.998020),
            // 1-4 is symmetric: half way is the far side of the circle, 2.018646 + 2.04 out along +x.
            new("edge curve ccw 1-4", () => new EdgeCurveCcwGenerator(0, 3), 21.543593,
                b1, -2.013364, (2.018646 + 2.04, 0), 5 * Pi / 2, b4, -1.128229),
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapeMatchesItsConstruction(Expectation e)
    {
        var generator = e.Create();
        Assert.Equal(e.Length, generator.Length, 3e-4);
        AssertPoint(generator, 0f, e.Start, e.StartRotation);
        AssertPoint(generator, 0.5f, e.Middle, e.MiddleRotation);
        AssertPoint(generator, 1f, e.End, e.EndRotation);
    }

    private static void AssertPoint(SlideGenerator generator, float t, (double X, double Y) position, double rotation)
    {
        generator.GetPoint(t, out var p, out var angle);
        Assert.True(Math.Abs(p.X - position.X) < 3e-4 && Math.Abs(p.Y - position.Y) < 3e-4,
            $"t = {t}: expected ({position.X:F5}, {position.Y:F5}), got ({p.X:F5}, {p.Y:F5})");
        var turn = Math.IEEERemainder(angle - rotation, 2 * Pi);
        Assert.True(Math.Abs(turn) < 3e-4, $"t = {t}: expected direction {rotation:F5}, got {angle:F5}");
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(-0.5f)]
    public void LinesStayOnTheirEndPointsOutsideTheUnitRange(float t)
    {
        SlideGenerator[] generators = [new StraightGenerator(0, 4), new FoldGenerator(0, 2), new ZigZagSGenerator(0, 4)];
        foreach (var generator in generators)
        {
            generator.GetPoint(t, out var p, out _);
            generator.GetPoint(t < 0 ? 0f : 1f, out var end, out _);
            Assert.True(Vector2.Distance(p, end) < 1e-5f);
        }
    }

    [Fact]
    public void ARingKeepsTurningPastItsEndButNotItsRadius()
    {
        var ring = new RingCcwGenerator(0, 0xA2);
        ring.GetPoint(4f / 3f, out var p, out _); // a further quarter turn: 15π/8 + π/2 = 3π/8 (mod 2π)
        Assert.Equal(3.6f * MathF.Cos(3 * MathF.PI / 8), p.X, 1e-4f);
        Assert.Equal(3.6f * MathF.Sin(3 * MathF.PI / 8), p.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0x00, 4.33, 3 * Math.PI / 8)]
    [InlineData(0x07, 4.33, 3 * Math.PI / 8 - 7 * Math.PI / 4)]
    [InlineData(0xA3, 3.6, -3 * Math.PI / 8)]
    [InlineData(0xB0, 2.0, 3 * Math.PI / 8)]
    [InlineData(0xC0, 0.0, 3 * Math.PI / 8)]
    [InlineData(0xD0, 3.8, Math.PI / 2)]
    [InlineData(0xE4, 2.8114, -Math.PI / 2)]
    public void LocationsSitOnTheirRings(int location, double radius, double angle)
    {
        Assert.Equal(radius, SlideGenerator.GetRadiusFromCenter(location), 1e-5);
        Assert.Equal(angle, SlideGenerator.GetRotation(location), 1e-5);
        var p = SlideGenerator.GetPosition(location);
        Assert.Equal(radius * Math.Cos(angle), p.X, 1e-4);
        Assert.Equal(radius * Math.Sin(angle), p.Y, 1e-4);
    }

    [Theory]
    [InlineData(0x10)]
    [InlineData(0xF0)]
    public void AGroupWithoutARingIsRefused(int location)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SlideGenerator.GetRadiusFromCenter(location));
        Assert.Throws<ArgumentOutOfRangeException>(() => new StraightGenerator(0, location));
    }

    [Theory]
    [InlineData(SlideType.StraightLine, typeof(StraightGenerator))]
    [InlineData(SlideType.RingCw, typeof(RingCwGenerator))]
    [InlineData(SlideType.RingCcw, typeof(RingCcwGenerator))]
    [InlineData(SlideType.Fold, typeof(FoldGenerator))]
    [InlineData(SlideType.CurveCw, typeof(CurveCwGenerator))]
    [InlineData(SlideType.CurveCcw, typeof(CurveCcwGenerator))]
    [InlineData(SlideType.ZigZagS, typeof(ZigZagSGenerator))]
    [InlineData(SlideType.ZigZagZ, typeof(ZigZagZGenerator))]
    [InlineData(SlideType.EdgeFold, typeof(EdgeFoldGenerator))]
    [InlineData(SlideType.EdgeCurveCw, typeof(EdgeCurveCwGenerator))]
    [InlineData(SlideType.EdgeCurveCcw, typeof(EdgeCurveCcwGenerator))]
    public void EachTypeGetsItsGenerator(SlideType type, Type expected)
    {
        // The segment starts at vertex 1, so a generator reading the wrong vertices would not start at button 2.
        var path = new SlidePath { vertices = { 6, 1, 5, 2 }, segments = { new SlideSegment(type, 1) } };
        var generator = SlideGenerator.GetGenerator(path, path.segments[0]);
        Assert.IsType(expected, generator);
        generator.GetPoint(0f, out var start, out _);
        Assert.True(Vector2.Distance(SlideGenerator.GetPosition(1), start) < 1e-4f);
    }

    [Fact]
    public void FansAndUnknownTypesHaveNoGenerator()
    {
        var path = new SlidePath { vertices = { 0, 4 }, segments = { new SlideSegment(SlideType.Fan, 0) } };
        var fan = Assert.Throws<ArgumentException>(() => SlideGenerator.GetGenerator(path, path.segments[0]));
        Assert.StartsWith("Fan slides do not have generators", fan.Message);
        path.segments[0].type = (SlideType)42;
        var unknown = Assert.Throws<ArgumentOutOfRangeException>(() => SlideGenerator.GetGenerator(path, path.segments[0]));
        Assert.Equal((SlideType)42, unknown.ActualValue);
    }
}
