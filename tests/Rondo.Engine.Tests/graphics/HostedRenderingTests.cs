/*
 * Runs renderers, tweens, particles and the diagnostics overlay through whole host frames without
 * a GL device. The constructor gives one `RenderPipeline` to a `HeadlessHost` and hangs a
 * `FrameDiagnostics` on it as overlay. Each test then builds objects, advances time only with
 * `_host.Step`, and reads the counters and component state left behind. xUnit makes a new instance
 * for each test, so the host and its world are built and disposed around every one.
 */
using System.Numerics;
using Rondo.Engine.Diagnostics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;
using Rondo.Engine.Text;

namespace Rondo.Engine.Tests.Graphics;

/// <summary>The renderers inside the headless host: tweens, frame time and the pipeline without GL.</summary>
public class HostedRenderingTests : IDisposable
{
    private readonly RenderPipeline _pipeline = new();
    private readonly HeadlessHost _host;

    private readonly FrameDiagnostics _diagnostics;

    public HostedRenderingTests()
    {
        // The host comes first because the diagnostics take their folder from its `DataPath`.
        _host = new HeadlessHost(pipeline: _pipeline, screenWidth: 640, screenHeight: 360);
        _diagnostics = new FrameDiagnostics(Path.Combine(_host.DataPath, "screenshots"));
        _pipeline.FrameOverlay = _diagnostics;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ThePipelineRunsWithoutGlUnderTheHeadlessHost()
    {
        new GameObject("camera").AddComponent<Camera>();
        new GameObject("s").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture2D.White);
        _host.Step();
        // No device exists, yet sorting and batching still run, so the renderer and draw call
        // counts stay meaningful.
        Assert.Null(_pipeline.Device);
        Assert.Equal(1, _pipeline.LastRendererCount);
        Assert.Equal(1, _pipeline.LastDrawCalls);
    }

    [Fact]
    public void TheOverlayKeyTogglesTheOverlay()
    {
        _host.Input.KeyDown(Rondo.Engine.Input.Key.F3);
        _host.Step();
        Assert.True(_diagnostics.Overlay.Visible);
        // The key is released before it goes down again, so that the second step sees a new press
        // and not a held key.
        _host.Input.KeyUp(Rondo.Engine.Input.Key.F3).KeyDown(Rondo.Engine.Input.Key.F3);
        _host.Step();
        Assert.False(_diagnostics.Overlay.Visible);
        Assert.True(_diagnostics.Overlay.FramesPerSecond > 0);
    }

    [Fact]
    public void ColourAndPropertyTweensReachRenderersAndMaterials()
    {
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        var material = new Material(BuiltinShaders.Sprite);
        material.SetFloat("_Radius", 1.414f);
        sprite.TweenAlpha(0f, 0.25f);
        material.TweenFloat("_Radius", -0.001f, 0.25f);
        sprite.TweenFloat("_Arc", 0.5f, 0.25f);
        // Thirty frames must cover the 0.25 second tweens, so the values compared are the end
        // values.
        _host.Step(30);
        Assert.Equal(0f, sprite.Color.A, 4);
        Assert.Equal(-0.001f, material.GetFloat("_Radius"), 4);
        Assert.Equal(0.5f, sprite.Properties.GetFloat("_Arc"), 4);
    }

    [Fact]
    public void ParticleSystemsFollowTheFrameClockAndReportWhenDone()
    {
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.Emitter.Duration = 0.1f;
        fx.Emitter.StartLifetime = 0.5f;
        fx.Emitter.Bursts.Add(new ParticleBurst(0, 12));
        var stopped = 0;
        fx.Stopped += _ => stopped++;
        // Six frames end before the 0.5 second lifetime does, so all 12 particles of the burst are
        // still alive; the next 40 outlast both the emission and the particles.
        _host.Step(6);
        Assert.Equal(12, fx.Emitter.AliveCount);
        _host.Step(40);
        Assert.Equal(1, stopped);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void ABusyFrameAllocatesNothingAfterWarmUp()
    {
        new GameObject("camera").AddComponent<Camera>();
        var disc = Sprite.Create(new Texture2D(8, 8));
        for (var i = 0; i < 300; i++)
        {
            var s = new GameObject("s").AddComponent<SpriteRenderer>();
            s.Sprite = disc;
            // Five sorting orders and two `_Shine` values make the frame sort and handle differing
            // property blocks, not just repeat one identical sprite.
            s.SortingOrder = i % 5;
            s.Properties.SetFloat("_Shine", i % 2);
        }
        var label = new GameObject("label").AddComponent<TextRenderer>();
        label.Text = "Score <b>1,000,000</b> 春の庭";
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.Emitter.Looping = true;
        fx.Emitter.RateOverTime = 200;
        fx.Emitter.SizeOverLifetime = FloatCurve.Linear(1, 0);
        _diagnostics.Overlay.Visible = true;
        // Buffers, glyphs and jitted code settle in these frames, so that their one-time
        // allocations fall outside the measurement.
        _host.Step(30);
        // The quietest of three windows: the runtime's own tiering may allocate once in a busy machine's window.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3 && allocated > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(30);
            // Keeping the minimum means one clean window is enough to pass, and the loop stops
            // there; code that allocates in each frame still fails all three.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(allocated == 0, $"{allocated} bytes in 30 frames");
    }
}
