using Rondo.Core.Settings;
using Rondo.Engine;

namespace Rondo.Window;

/// <summary>How the window opens: its size in screen coordinates (0 lets the engine pick) and full screen.</summary>
internal readonly record struct WindowStart(int Width, int Height, bool FullScreen)
{
    /// <summary>
    /// A size chosen in the settings wins over the size the window had when it was closed; full screen when either
    /// says so.
    /// </summary>
    public static WindowStart Choose(StoredWindow settings, WindowMemory? remembered) => new(
        settings.Width > 0 ? settings.Width : remembered?.Width ?? 0,
        settings.Height > 0 ? settings.Height : remembered?.Height ?? 0,
        settings.FullScreen || (remembered?.FullScreen ?? false));

    /// <summary>Changes the open window from <paramref name="opened"/> to this where the two differ (main thread).</summary>
    public void ApplyOver(WindowStart opened)
    {
        if (this == opened) return;
        if (FullScreen != opened.FullScreen) Application.FullScreen = FullScreen;
        if (!FullScreen && (Width, Height) != (opened.Width, opened.Height)) Application.SetWindowSize(Width, Height);
    }
}
