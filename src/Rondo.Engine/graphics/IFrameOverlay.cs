using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Watches every frame a <see cref="RenderPipeline"/> renders and, when <see cref="Visible"/>, draws over it
/// last, after the interface (the engine's diagnostics). Screenshots leave it out unless
/// <see cref="RenderPipeline.ScreenshotIncludesOverlay"/>.
/// </summary>
public interface IFrameOverlay
{
    bool Visible { get; }

    /// <summary>Called at the start of every frame, before anything is drawn, whether shown or not.</summary>
    void BeginFrame(RenderPipeline pipeline);

    /// <summary>Draws through <paramref name="batch"/> (not begun) over a target of the given pixel size; returns the draw calls made.</summary>
    int Draw(SpriteBatch batch, GraphicsDevice? device, int width, int height);
}
