using Rondo.Game.Gameplay.Field;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// How many pixels a side the ring pictures (the judgement ring, the ring styles, the sensor outlines) are painted
/// at: as many as the ring can cover on the display, so each texel falls on about one screen pixel. A larger picture
/// only costs memory (twice: the driver keeps a copy) and, sampled down without mipmaps, looks no finer.
/// </summary>
public static class RingArtSize
{
    public const int Smallest = 512;
    public const int Largest = 2048;

    /// <summary>Sizes are whole multiples of this.</summary>
    public const int Step = 64;

    /// <summary>The largest play-area size the settings offer; the ring is never shown larger than at this.</summary>
    public const float LargestPlayArea = 1f;

    /// <summary>
    /// The side the ring pictures are painted at in this process: <see cref="Largest"/> until the program sets it
    /// from the display (<see cref="ThemeArt.KeepIn"/>), before any of them is painted.
    /// </summary>
    public static int Pixels { get; internal set; } = Largest;

    /// <summary>
    /// The side for a screen of <paramref name="width"/> × <paramref name="height"/> pixels: the ring pictures' extent
    /// when the play field is fitted to the whole screen at the largest play-area size, rounded up to a multiple of
    /// <see cref="Step"/> and kept within [<see cref="Smallest"/>, <see cref="Largest"/>]. An unknown screen (a side
    /// of 0) gets <see cref="Largest"/>.
    /// </summary>
    public static int ForScreen(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return Largest;
        var (halfHeight, _) = CameraManager.FitView(width / (float)height, LargestPlayArea, 0, 0, FieldLayout.ButtonRingRadius);
        var shown = FieldPieces.RingExtent * 2 * height / (2 * halfHeight);
        var rounded = (int)Math.Ceiling(shown / Step - 1e-3) * Step;
        return Math.Clamp(rounded, Smallest, Largest);
    }
}
