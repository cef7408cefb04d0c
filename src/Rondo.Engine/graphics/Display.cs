namespace Rondo.Engine.Graphics;

/// <summary>The size of the window's drawable in pixels (kept by the render pipeline; set by hand in headless runs).</summary>
public static class Display
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Aspect => (float)Width / Math.Max(1, Height);
}
