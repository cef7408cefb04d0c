using System.Numerics;
using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>Where the arrows of a slide segment go: one every <see cref="ArrowDistance"/> along the curve.</summary>
public static class SlideArrowLayout
{
    public const float ArrowDistance = 0.42509675f;

    /// <summary>Fan arrows: how many, and the gap in steps left at each end of the line.</summary>
    public const int FanArrowCount = 11;
    public const int FanMargin = 2;

    /// <summary>Arrows on a regular segment of the given type and length.</summary>
    public static int GetArrowCount(SlideType type, float totalLength)
    {
        var steps = totalLength / ArrowDistance;
        // Rings stop one arrow short so the last one does not overlap a button; halves round to even.
        var count = type is SlideType.RingCw or SlideType.RingCcw ? (int)MathF.Round(steps) - 1 : (int)MathF.Floor(steps);
        return Math.Max(count, 0);
    }

    /// <summary>Fraction of the segment's curve at which arrow <paramref name="index"/> sits.</summary>
    public static float GetArrowT(int index, float totalLength) => (index + 1) * ArrowDistance / totalLength;

    /// <summary>Fills <paramref name="poses"/> with the first <c>poses.Length</c> arrows of the curve.</summary>
    public static void Layout(SlideGenerator generator, Span<ArrowPose> poses)
    {
        for (var i = 0; i < poses.Length; i++)
        {
            generator.GetPoint(GetArrowT(i, generator.Length), out var position, out var rotation);
            poses[i] = new ArrowPose(position, rotation);
        }
    }

    /// <summary>
    /// Fan arrow <paramref name="index"/>: on the line from the start to the opposite button, the arrows filling
    /// it in equal steps with a step's gap at either end.
    /// </summary>
    public static ArrowPose GetFanArrowPose(int startLocation, int index)
    {
        var start = SlideGenerator.GetPosition(startLocation);
        var end = SlideGenerator.GetPosition(FanEndLocation(startLocation, 1));
        var f = (index + FanMargin / 2f) / (FanArrowCount + FanMargin);
        return new ArrowPose(Vector2.Lerp(start, end, f), Trigonometry.ToPolarAngle(end, start));
    }

    /// <summary>
    /// Button at the end of a fan's edge <paramref name="edge"/> (0 to 2): 3, 4 and 5 steps clockwise from the
    /// start. A fan from the centre ends there.
    /// </summary>
    public static int FanEndLocation(int startLocation, int edge) =>
        startLocation == 0xC0 ? 0xC0 : (LocationUtilities.ToNoteIndex(startLocation) + 3 + edge) & 7;

    /// <summary>
    /// Position of an arrow along the whole slide as a fraction of its length: the start of its segment plus
    /// (index + 1) / count of the segment's length.
    /// </summary>
    public static float GetInterpolation(float lengthBeforeSegment, float segmentLength, int index, int count,
        float slideLength) =>
        slideLength > 0f ? (lengthBeforeSegment + (index + 1f) / count * segmentLength) / slideLength : 0f;
}
