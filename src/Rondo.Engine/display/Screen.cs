namespace Rondo.Engine.Display;

/// <summary>The size of what is drawn, in pixels, and of the window in the platform's units.</summary>
public static class Screen
{
    /// <summary>Drawable width in pixels.</summary>
    public static int Width { get; private set; }

    /// <summary>Drawable height in pixels.</summary>
    public static int Height { get; private set; }

    /// <summary>Pixels per window unit (2 on a typical high-density display).</summary>
    public static float PixelDensity { get; private set; } = 1f;

    /// <summary>Raised after the drawable size changes, with the new width and height.</summary>
    public static event Action<int, int>? Resized;

    internal static void Set(int width, int height, float pixelDensity)
    {
        var changed = width != Width || height != Height;
        (Width, Height, PixelDensity) = (width, height, pixelDensity);
        if (changed) Resized?.Invoke(width, height);
    }
}
