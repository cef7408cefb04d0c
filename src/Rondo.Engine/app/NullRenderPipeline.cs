/*
 * Needs no GL context: it only counts the frames requested and remembers the latest drawable size,
 * set through Resize.
 */
namespace Rondo.Engine;

/// <summary>A pipeline that draws nothing: the headless host's renderer.</summary>
public sealed class NullRenderPipeline : IRenderPipeline
{
    public int FramesRendered { get; private set; }
    public int DrawableWidth { get; private set; }
    public int DrawableHeight { get; private set; }

    /// <summary>
    /// The loader is never called, so the headless host can pass one that returns 0.
    /// </summary>
    public void Initialize(Func<string, nint> getGlProcAddress, int drawableWidth, int drawableHeight) => Resize(drawableWidth, drawableHeight);

    public void Resize(int drawableWidth, int drawableHeight) => (DrawableWidth, DrawableHeight) = (drawableWidth, drawableHeight);

    public void RenderFrame() => FramesRendered++;

    public void Dispose() { }
}
