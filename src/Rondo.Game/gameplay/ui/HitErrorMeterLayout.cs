using System.Numerics;

namespace Rondo.Game.Gameplay.UI;

/// <summary>
/// Where the hit-error meter goes in a view, in the field's space (the ring's centre at the origin): centred under
/// the ring when the view has room below it (portrait, a smaller play area), else above it (the ring moved down to the
/// view's bottom); otherwise along the view's bottom, moved left just far enough that its box clears the ring's circle
/// (landscape, where the ring fills the height; the left, since the skip button takes the bottom right corner), shrunk
/// if even that does not fit. The ring is a circle of <see cref="RingClearance"/> beyond the buttons' radius: its line,
/// its dark band and glow, and a little air.
/// </summary>
public static class HitErrorMeterLayout
{
    /// <summary>How far beyond the buttons' radius the meter keeps away (the drawn line and band reach about 0.1).</summary>
    public const float RingClearance = 0.2f;

    /// <summary>The meter keeps this far inside the view's edges.</summary>
    public const float ViewMargin = 0.22f;

    /// <summary>Gap between the ring and the bar's top when the bar sits under the ring.</summary>
    public const float GapUnder = 0.3f;

    private const float SmallestScale = 0.4f;
    private const float ScaleStep = 0.05f;

    /// <summary>The meter's box at scale 1 around its origin: the back plate, the marks and the mean marker above.</summary>
    public static (Vector2 Min, Vector2 Max) LocalBounds { get; } = (
        new Vector2(-(HitErrorMeter.Width + 0.12f) / 2, -(HitErrorMeter.BarHeight + 0.18f) / 2),
        new Vector2((HitErrorMeter.Width + 0.12f) / 2, HitErrorMeter.MeanY + HitErrorMeter.MeanHeight / 2));

    /// <summary>
    /// The meter's origin and scale for a view whose rectangle is <paramref name="viewMin"/> to <paramref name="viewMax"/>
    /// around a ring of <paramref name="ringRadius"/> centred at the origin.
    /// </summary>
    public static (Vector2 Position, float Scale) Place(Vector2 viewMin, Vector2 viewMax, float ringRadius)
    {
        var clear = ringRadius + RingClearance;
        var (min, max) = LocalBounds;

        // Under the ring, centred, when the view reaches that far down.
        var under = new Vector2(0, -clear - GapUnder - max.Y);
        if (Inside(under, 1, viewMin, viewMax))
            return (under, 1);
        // Above it, when the ring was moved down to the view's bottom (a portrait view with the vertical offset).
        var above = new Vector2(0, clear + GapUnder - min.Y);
        if (Inside(above, 1, viewMin, viewMax))
            return (above, 1);

        // Along the bottom of the view, left of the ring.
        for (var scale = 1f; scale >= SmallestScale - 1e-4f; scale -= ScaleStep)
        {
            var y = viewMin.Y + ViewMargin - min.Y * scale;
            var top = y + max.Y * scale;
            // The nearest the box's right edge may come to the centre at the height of its top (where the circle is widest
            // when the box lies below the centre).
            var reach = top < 0 && -top < clear ? MathF.Sqrt(clear * clear - top * top) : top < 0 ? 0 : clear;
            var at = new Vector2(-reach - max.X * scale, y);
            if (Inside(at, scale, viewMin, viewMax) && !Overlaps(at, scale, clear))
                return (at, scale);
        }
        // No room beside the ring either (a square view filled by the ring): under it, raised into the view.
        var raised = new Vector2(0, MathF.Max(under.Y, viewMin.Y + ViewMargin - min.Y * SmallestScale));
        return (raised, SmallestScale);
    }

    /// <summary>True when the meter's box at this place lies inside the view less its margin.</summary>
    public static bool Inside(Vector2 position, float scale, Vector2 viewMin, Vector2 viewMax)
    {
        var (min, max) = Box(position, scale);
        return min.X >= viewMin.X + ViewMargin - 1e-4f && max.X <= viewMax.X - ViewMargin + 1e-4f
            && min.Y >= viewMin.Y + ViewMargin - 1e-4f && max.Y <= viewMax.Y - ViewMargin + 1e-4f;
    }

    /// <summary>True when the meter's box at this place comes within <paramref name="radius"/> of the centre.</summary>
    public static bool Overlaps(Vector2 position, float scale, float radius)
    {
        var (min, max) = Box(position, scale);
        var nearest = Vector2.Clamp(Vector2.Zero, min, max);
        return nearest.Length() < radius - 1e-4f;
    }

    /// <summary>The meter's box at a place and scale.</summary>
    public static (Vector2 Min, Vector2 Max) Box(Vector2 position, float scale) =>
        (position + LocalBounds.Min * scale, position + LocalBounds.Max * scale);
}
