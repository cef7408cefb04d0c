using Rondo.Audio.Mixing;

namespace Rondo.Audio.Output;

/// <summary>Interleaved stereo frames just rendered.</summary>
public delegate void RenderedFrames(ReadOnlySpan<float> frames);

/// <summary>
/// The mixer driven by its caller: every frame is rendered on request, at any speed. For headless runs
/// and tests; nothing is played.
/// </summary>
public sealed class OfflineAudioOutput : IAudioOutput
{
    private readonly AudioEngine _engine;
    private readonly float[] _discard = new float[AudioEngine.BlockFrames * 2];

    internal OfflineAudioOutput(AudioEngine engine) => _engine = engine;

    public string Name => "offline output driven by the caller";

    /// <summary>Receives every block as it is rendered (a headless recording); null when nobody listens.</summary>
    public RenderedFrames? Listener { get; set; }

    /// <summary>
    /// The host clock of the caller's run (seconds), or null. When set, every render anchors the output clock: the
    /// frames just rendered count as heard at the clock's reading, so a caller that moves its clock first and then
    /// renders up to it plays what a device with no buffer would. Without it nothing is anchored and the music
    /// clock reads the frames rendered.
    /// </summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Frames a modelled device buffer holds: with <see cref="Clock"/>, a frame counts as heard this much after it is rendered.</summary>
    public int LatencyFrames { get; set; }

    /// <summary>Frames rendered so far.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Renders <c>output.Length / 2</c> interleaved stereo frames into <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        RenderUnanchored(output);
        Anchor();
    }

    /// <summary>Renders and discards <paramref name="frames"/> frames (one anchor at the end, as one device pull).</summary>
    public void Advance(long frames)
    {
        while (frames > 0)
        {
            int count = (int)Math.Min(frames, AudioEngine.BlockFrames);
            RenderUnanchored(_discard.AsSpan(0, count * 2));
            frames -= count;
        }

        Anchor();
    }

    private void RenderUnanchored(Span<float> output)
    {
        _engine.Render(output);
        FramesRendered += output.Length / 2;
        Listener?.Invoke(output);
    }

    private void Anchor()
    {
        if (Clock is { } clock)
        {
            long rendered = _engine.Frame;
            _engine.Clock.Anchor(clock(), Math.Max(0, rendered - LatencyFrames), rendered);
        }
    }

    /// <summary>Renders and discards <paramref name="seconds"/> of sound (rounded down to whole frames).</summary>
    public void Advance(double seconds) => Advance((long)(seconds * AudioEngine.SampleRate));

    void IAudioOutput.SetLowLatency(bool lowLatency)
    {
    }

    public void Dispose()
    {
    }
}
