namespace Rondo.Engine;

/// <summary>
/// Draws a frame. The application initialises it once the GL context exists, tells it about drawable size changes,
/// and calls <see cref="RenderFrame"/> after updates, tweens and continuations, then swaps the buffers.
/// </summary>
public interface IRenderPipeline : IDisposable
{
    /// <summary>Called once with the GL entry-point loader and the drawable size in pixels.</summary>
    void Initialize(Func<string, nint> getGlProcAddress, int drawableWidth, int drawableHeight);

    /// <summary>Called when the drawable size in pixels changes.</summary>
    void Resize(int drawableWidth, int drawableHeight);

    /// <summary>Draws every camera's view into the back buffer.</summary>
    void RenderFrame();

    /// <summary>
    /// Makes room for <paramref name="quads"/> quads in <paramref name="commands"/> runs in one camera's pass before
    /// a scene needs them, so that its busiest frame grows no buffer. Nothing for a renderer that draws nothing.
    /// </summary>
    void Reserve(int quads, int commands)
    {
    }

    /// <summary>
    /// Compiles every shader made so far that has not been compiled, so that a scene's first draws compile nothing.
    /// Nothing for a renderer that draws nothing.
    /// </summary>
    void PrepareShaders()
    {
    }
}
