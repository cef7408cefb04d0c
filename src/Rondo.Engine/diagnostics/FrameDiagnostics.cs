using System.Diagnostics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;
using Rondo.Engine.Input;

namespace Rondo.Engine.Diagnostics;

/// <summary>
/// The diagnostics keys over a render pipeline: <see cref="OverlayKey"/> (F3) shows or hides the
/// <see cref="PerformanceOverlay"/>, <see cref="ScreenshotKey"/> (F12) writes a screenshot into
/// <see cref="ScreenshotFolder"/>. The window host attaches one to its pipeline.
/// </summary>
public sealed class FrameDiagnostics(string screenshotFolder) : IFrameOverlay
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _measuring;
    private long _lastTicks;

    public PerformanceOverlay Overlay { get; } = new();

    /// <summary>Where <see cref="ScreenshotKey"/> writes its pictures.</summary>
    public string ScreenshotFolder { get; } = screenshotFolder;

    /// <summary>The key that writes a screenshot into <see cref="ScreenshotFolder"/> (null: none).</summary>
    public Key? ScreenshotKey { get; set; } = Key.F12;

    /// <summary>The key that shows or hides the performance overlay (null: none).</summary>
    public Key? OverlayKey { get; set; } = Key.F3;

    public bool Visible => Overlay.Visible;

    /// <summary>A file name for a screenshot taken now, inside <paramref name="folder"/>.</summary>
    public static string ScreenshotPath(string folder) =>
        Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    void IFrameOverlay.BeginFrame(RenderPipeline pipeline)
    {
        var now = _clock.ElapsedTicks;
        if (_measuring) Overlay.AddFrame((float)((now - _lastTicks) / (double)Stopwatch.Frequency));
        _measuring = true;
        _lastTicks = now;

        if (OverlayKey is { } overlayKey && InputSystem.GetKeyDown(overlayKey)) Overlay.Toggle();
        if (ScreenshotKey is { } shotKey && InputSystem.GetKeyDown(shotKey))
            pipeline.RequestScreenshot(ScreenshotPath(ScreenshotFolder));
    }

    int IFrameOverlay.Draw(SpriteBatch batch, GraphicsDevice? device, int width, int height)
    {
        Overlay.Draw(batch, device, width, height);
        return batch.LastDrawCalls;
    }
}
