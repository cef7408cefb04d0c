using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Something the pipeline draws over every camera's view, in drawable pixels with the origin at the bottom
/// left (the interface canvases). Overlays are drawn in ascending <see cref="OverlayOrder"/>, ties in the order
/// they were registered, after the scene and before the pipeline's frame overlay (the diagnostics).
/// </summary>
internal interface IScreenOverlay
{
    int OverlayOrder { get; }

    /// <summary>Registration order, set by the registry.</summary>
    long OverlaySequence { get; set; }

    /// <summary>Draws through <paramref name="batch"/> (not begun) for a target of the given pixel size; returns the draw calls made.</summary>
    int DrawOverlay(SpriteBatch batch, GraphicsDevice? device, int width, int height);
}
