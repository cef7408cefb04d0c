namespace Rondo.Audio.Mixing;

/// <summary>
/// The renderer behind every channel: 44.1 kHz stereo float, pulled by an output. Control calls and rendering
/// share one lock; both are short, so the audio thread never waits long.
/// </summary>
internal sealed class AudioEngine
{
    public const int SampleRate = 44100;

    /// <summary>Frames rendered per inner pass; outputs may ask for any amount.</summary>
    public const int BlockFrames = 1024;

    /// <summary>Global volume changes glide over this many frames (about 10 ms) so they do not click.</summary>
    private const int GlobalRampFrames = 441;

    private readonly List<AudioMixer> _mixers = new(4);
    private readonly List<BassSample> _samples = new(32);
    private readonly float[] _bus = new float[BlockFrames * 2];
    private readonly float[] _voice = new float[BlockFrames * 2];
    private readonly float[] _gains = new float[BlockFrames];
    private readonly Limiter _limiter = new(BlockFrames);
    private long _frame;
    private VolumeRamp _streamVolume = VolumeRamp.Constant(1f);
    private VolumeRamp _sampleVolume = VolumeRamp.Constant(1f);

    public Lock Sync { get; } = new();

    /// <summary>The blocks decoded sound is held in, shared by this engine's streams and samples so a track reuses the last one's.</summary>
    public PcmChunkPool Chunks { get; } = new();

    /// <summary>Which rendered frame is being heard when; the output anchors it.</summary>
    public Output.OutputClock Clock { get; } = new();

    /// <summary>Frames rendered since the engine started; the time base of slides.</summary>
    public long Frame => Volatile.Read(ref _frame);

    /// <summary>The next frame to render, read with the lock held.</summary>
    internal long FrameUnsafe => _frame;

    /// <summary>Raised (on the caller's thread) when a mixer's wish for minimal output buffering changes.</summary>
    public event Action<bool>? LowLatencyChanged;

    /// <summary>True when some mixer has <see cref="AudioChannel.NoPlaybackBuffering"/> on.</summary>
    public bool WantsLowLatency
    {
        get
        {
            lock (Sync)
            {
                foreach (var mixer in _mixers)
                {
                    if (mixer.NoPlaybackBufferingFlag)
                    {
                        return true;
                    }
                }

                return false;
            }
        }
    }

    public void NotifyBufferingChanged() => LowLatencyChanged?.Invoke(WantsLowLatency);

    /// <summary>Global volume of mixers (streams), 0 to 1.</summary>
    public float StreamVolume
    {
        get { lock (Sync) { return _streamVolume.To; } }
        set { lock (Sync) { _streamVolume = Glide(_streamVolume, value); } }
    }

    /// <summary>Global volume of samples, 0 to 1.</summary>
    public float SampleVolume
    {
        get { lock (Sync) { return _sampleVolume.To; } }
        set { lock (Sync) { _sampleVolume = Glide(_sampleVolume, value); } }
    }

    public void Add(AudioMixer mixer)
    {
        lock (Sync)
        {
            _mixers.Add(mixer);
        }
    }

    public void Remove(AudioMixer mixer)
    {
        lock (Sync)
        {
            _mixers.Remove(mixer);
        }
    }

    public void Add(BassSample sample)
    {
        lock (Sync)
        {
            _samples.Add(sample);
        }
    }

    public void Remove(BassSample sample)
    {
        lock (Sync)
        {
            _samples.Remove(sample);
        }
    }

    /// <summary>Renders interleaved stereo frames into <paramref name="output"/> (its length / 2 frames).</summary>
    public void Render(Span<float> output)
    {
        lock (Sync)
        {
            int frames = output.Length / 2;
            int done = 0;
            while (done < frames)
            {
                int count = Math.Min(BlockFrames, frames - done);
                RenderBlock(output.Slice(done * 2, count * 2), count);
                done += count;
            }
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        output.Clear();
        long frame = _frame;
        var bus = _bus.AsSpan(0, frames * 2);
        var voice = _voice.AsSpan(0, frames * 2);
        var gains = _gains.AsSpan(0, frames);

        foreach (var mixer in _mixers)
        {
            if (mixer.RenderSources(bus, voice, gains, frames, frame))
            {
                var volume = mixer.VolumeRampUnsafe;
                Gain.AddScaled(output, bus, frames, frame, volume, _streamVolume, gains);
            }
        }

        foreach (var sample in _samples)
        {
            sample.RenderInto(output, voice, gains, frames, frame, _sampleVolume);
        }

        _limiter.Process(output, frames);
        _frame = frame + frames;
    }

    private VolumeRamp Glide(in VolumeRamp current, float target) =>
        VolumeRamp.Slide(current.ValueAt(_frame), Math.Clamp(target, 0f, 1f), _frame, GlobalRampFrames);
}
