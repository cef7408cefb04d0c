namespace Rondo.Engine;

/// <summary>
/// The window size to open with: the one asked for when it fits the display's usable area; otherwise shrunk
/// (keeping its shape) until it fits with room for the window's frame, so no part of the picture starts off the screen.
/// </summary>
public static class WindowFit
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 240;

    // Room for a title bar and borders, which the usable area does not subtract.
    public const int FrameWidth = 16;
    public const int FrameHeight = 48;

    /// <summary>
    /// Fits <paramref name="width"/> × <paramref name="height"/> (0 or less: the default size) into the usable
    /// area <paramref name="usableWidth"/> × <paramref name="usableHeight"/> (0 or less: unknown, nothing to fit).
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int usableWidth, int usableHeight)
    {
        if (width <= 0 || height <= 0) (width, height) = (DefaultWidth, DefaultHeight);
        width = Math.Max(width, MinimumWidth);
        height = Math.Max(height, MinimumHeight);
        if (usableWidth <= 0 || usableHeight <= 0) return (width, height);
        // A size that fits is kept exactly (a screenshot run asks for the display's own size).
        if (width <= usableWidth && height <= usableHeight) return (width, height);

        var maxWidth = Math.Max(MinimumWidth, usableWidth - FrameWidth);
        var maxHeight = Math.Max(MinimumHeight, usableHeight - FrameHeight);
        var scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        if (scale >= 1.0) return (width, height);
        return (Math.Max(MinimumWidth, (int)Math.Floor(width * scale)), Math.Max(MinimumHeight, (int)Math.Floor(height * scale)));
    }

    /// <summary>
    /// The window's top inside the usable area: centred, with room above for a title bar of
    /// <paramref name="frameTop"/> pixels where there is that much room, and never pushed past the bottom
    /// (a window as tall as the area starts at its top).
    /// </summary>
    public static int Top(int height, int usableHeight, int frameTop)
    {
        var spare = Math.Max(0, usableHeight - height);
        return Math.Max(Math.Min(frameTop, spare), spare / 2);
    }
}
