/*
 * Checks how many arrows a slide shows and where they sit. A generator supplies the length and the
 * points of the shape; SlideArrowLayout turns the length into a count and fills a span with poses.
 * Fans need no generator here and get their poses straight from a start location and an arrow
 * index.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Tests.Gameplay.Slides.Geometry;

public class SlideArrowLayoutTests
{
    /// <summary>
    /// The full ring is 2π · 4.33 = 27.21 long, which is 64 spacings, and losing one leaves 63.
    /// </summary>
    [Theory]
    [InlineData(SlideType.StraightLine, 0, 4, 20)] // 8.66 / 0.42509675 = 20.37
    [InlineData(SlideType.RingCw, 0, 1, 7)] // π/4 · 4.33 is 8 spacings; rings stop one short
    [InlineData(SlideType.RingCw, 0, 0, 63)]
    [InlineData(SlideType.RingCw, 0, 0xA1, 6)] // π/4 · 3.965 = 7.33 spacings: rounded, then one short
    public void ArrowCountFollowsTheLength(SlideType type, int start, int end, int expected)
    {
        var path = new SlidePath { vertices = { start, end }, segments = { new SlideSegment(type, 0) } };
        var generator = SlideGenerator.GetGenerator(path, path.segments[0]);
        Assert.Equal(expected, SlideArrowLayout.GetArrowCount(type, generator.Length));
    }

    [Fact]
    public void ArrowsSitOneSpacingApartFromTheStart()
    {
        var line = new StraightGenerator(0, 4);
        // The span's length decides how many poses are checked; 20 is the count for this line in
        // the test above.
        Span<ArrowPose> poses = new ArrowPose[20];
        SlideArrowLayout.Layout(line, poses);
        var start = SlideGenerator.GetPosition(0);
        for (var i = 0; i < poses.Length; i++)
        {
            // The first arrow is already one spacing out, so none covers the start button.
            Assert.Equal((i + 1) * SlideArrowLayout.ArrowDistance, Vector2.Distance(start, poses[i].Position), 1e-4f);
            // Button 1 lies at 3π/8, and the way to the opposite button is half a turn from that:
            // 3π/8 − π = −5π/8.
            Assert.Equal(-5 * MathF.PI / 8, poses[i].Rotation, 1e-5f);
        }
        Assert.Equal(-5 * 180f / 8 - 90f, poses[0].SpriteDegrees, 1e-3f);
    }

    [Fact]
    public void ARingTooShortForAnArrowHasNone()
    {
        // A ring drops one arrow, so a length of zero would come to −1 without a floor at zero.
        Assert.Equal(0, SlideArrowLayout.GetArrowCount(SlideType.RingCcw, 0f));
    }

    [Fact]
    public void FanArrowsFillTheLineToTheOppositeButton()
    {
        var start = SlideGenerator.GetPosition(0);
        var end = SlideGenerator.GetPosition(4);
        for (var i = 0; i < SlideArrowLayout.FanArrowCount; i++)
        {
            var pose = SlideArrowLayout.GetFanArrowPose(0, i);
            Assert.True(Vector2.Distance(start + (end - start) * ((i + 1) / 13f), pose.Position) < 1e-5f);
            Assert.Equal(-5 * MathF.PI / 8, pose.Rotation, 1e-5f);
        }
        // The edges end 3, 4 and 5 buttons on, modulo 8: from index 7 that is 10, 11, 12, hence 2,
        // 3, 4. The centre sensor stays where it is.
        Assert.Equal([3, 4, 5], new[] { 0, 1, 2 }.Select(edge => SlideArrowLayout.FanEndLocation(0, edge)));
        Assert.Equal([2, 3, 4], new[] { 0, 1, 2 }.Select(edge => SlideArrowLayout.FanEndLocation(7, edge)));
        Assert.Equal(0xC0, SlideArrowLayout.FanEndLocation(0xC0, 1));
    }

    /// <summary>
    /// Arrow index 1 has covered 2/4 of the segment, so the result is (2 + 4 · 2/4) / 10 = 0.4.
    /// </summary>
    [Fact]
    public void InterpolationPlacesAnArrowWithinTheWholeSlide()
    {
        // Second arrow of four on a 4-long segment that starts 2 into a 10-long slide.
        Assert.Equal(0.4f, SlideArrowLayout.GetInterpolation(2f, 4f, 1, 4, 10f), 1e-6f);
    }
}
