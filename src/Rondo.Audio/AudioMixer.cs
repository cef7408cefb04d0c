using Rondo.Audio.Mixing;

namespace Rondo.Audio;

/// <summary>
/// The music mixer: 44.1 kHz stereo, non-stop from creation (silence when no source plays), so its
/// <see cref="Time"/> — frames rendered / 44100 — advances with the output from start-up.
/// </summary>
public sealed class AudioMixer : AudioChannel
{
    private static readonly VolumeRamp Unity = VolumeRamp.Constant(1f);

    private readonly List<BassStream> _sources = new(8);
    private long _frames;
    private ChannelState _state = ChannelState.Stopped;
    private bool _looping;

    /// <summary>Creates the mixer on the audio system's output and starts it.</summary>
    public AudioMixer()
        : this(AudioSystem.RequireEngine())
    {
    }

    internal AudioMixer(AudioEngine engine)
        : base(engine, new ChannelInfo(AudioEngine.SampleRate, 2), null)
    {
        engine.Add(this);
        Play(false);
    }

    /// <summary>The streams plugged in.</summary>
    public IReadOnlyList<BassStream> Channels => _sources;

    /// <summary>Frames rendered while playing / 44100.</summary>
    public override double Time => Volatile.Read(ref _frames) / (double)AudioEngine.SampleRate;

    /// <summary>
    /// The mixer's <see cref="Time"/> that is being heard at <paramref name="hostSeconds"/> (on <see cref="Output.HostClock"/>):
    /// the output clock's estimate of the frame heard then, which lags the frames rendered by the output latency
    /// and moves smoothly instead of in blocks. Without anchors (an offline run that keeps no clock) it is <see cref="Time"/>.
    /// </summary>
    public double HeardTimeAt(double hostSeconds)
    {
        long engineFrames;
        long frames;
        lock (Engine.Sync)
        {
            engineFrames = Engine.FrameUnsafe;
            frames = _frames;
        }

        if (!Engine.Clock.TryFramesHeardAt(hostSeconds, out double heard))
        {
            return frames / (double)AudioEngine.SampleRate;
        }

        // The mixer plays non-stop, so it lags the engine's frame count by a constant.
        return Math.Max(0, frames - (engineFrames - heard)) / AudioEngine.SampleRate;
    }

    /// <summary>True when <see cref="HeardTimeAt"/> follows an output clock (a device, the null output, an offline run with a clock).</summary>
    public bool HasOutputClock => Engine.Clock.IsAnchored;

    /// <summary>A non-stop mixer has no end.</summary>
    public override double Duration => double.PositiveInfinity;

    public override ChannelState State
    {
        get
        {
            lock (Engine.Sync)
            {
                return _state;
            }
        }
    }

    /// <summary>Kept for symmetry; a non-stop mixer has nothing to loop.</summary>
    public override bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    /// <summary>On: the output runs with the smallest buffer the device allows, so <see cref="Time"/> is close to what is heard.</summary>
    public override bool NoPlaybackBuffering
    {
        get => base.NoPlaybackBuffering;
        set
        {
            bool changed = base.NoPlaybackBuffering != value;
            base.NoPlaybackBuffering = value;
            if (changed && !IsDisposed)
            {
                Engine.NotifyBufferingChanged();
            }
        }
    }

    internal bool NoPlaybackBufferingFlag => base.NoPlaybackBuffering;

    /// <summary>Frames rendered while playing, read with the engine's lock held.</summary>
    internal long FramesUnsafe => _frames;

    /// <summary>Plugs <paramref name="channel"/> in (moving it from another mixer); it sounds once it is played.</summary>
    public void AddDecodeChannel(BassStream channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (channel.Mixer == this || IsDisposed)
        {
            return;
        }

        channel.Mixer?.RemoveChannel(channel);
        lock (Engine.Sync)
        {
            _sources.Add(channel);
            channel.Mixer = this;
        }
    }

    /// <summary>Unplugs <paramref name="channel"/>; it keeps its position and state.</summary>
    public void RemoveChannel(BassStream channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        lock (Engine.Sync)
        {
            if (_sources.Remove(channel))
            {
                channel.Mixer = null;
            }
        }
    }

    public override void Play(bool restart = false)
    {
        lock (Engine.Sync)
        {
            if (IsDisposed)
            {
                return;
            }

            if (restart)
            {
                _frames = 0;
            }

            _state = ChannelState.Playing;
        }
    }

    /// <summary>Pauses the mixer: its sources and its time stand still.</summary>
    public override void Pause()
    {
        lock (Engine.Sync)
        {
            if (_state == ChannelState.Playing)
            {
                _state = ChannelState.Paused;
            }
        }
    }

    public override void StopAndFree()
    {
        lock (Engine.Sync)
        {
            _state = ChannelState.Stopped;
        }
    }

    /// <summary>Sets the mixer's position (its frame count) to <paramref name="time"/> seconds.</summary>
    public override void Seek(double time)
    {
        if (double.IsNaN(time))
        {
            return;
        }

        lock (Engine.Sync)
        {
            _frames = (long)Math.Max(0, Math.Floor(time * AudioEngine.SampleRate + 1e-6));
        }
    }

    /// <summary>The mixer always runs at the output rate; change the speed of its sources instead.</summary>
    public override void SetSpeed(float value) =>
        throw new NotSupportedException("The mixer runs at the output rate; set the speed of the stream instead.");

    /// <summary>Unplugs every source, then removes the mixer from the output.</summary>
    public override void Dispose()
    {
        lock (Engine.Sync)
        {
            if (IsDisposed)
            {
                return;
            }

            foreach (var source in _sources)
            {
                source.Mixer = null;
            }

            _sources.Clear();
            _state = ChannelState.Stopped;
            IsDisposed = true;
        }

        Engine.Remove(this);
        if (base.NoPlaybackBuffering)
        {
            Engine.NotifyBufferingChanged();
        }
    }

    /// <summary>Mixes the playing sources into <paramref name="bus"/>; false when the mixer is not running.</summary>
    internal bool RenderSources(Span<float> bus, Span<float> voice, Span<float> gains, int frames, long frame)
    {
        if (_state != ChannelState.Playing)
        {
            return false;
        }

        bus.Clear();
        bool any = false;
        foreach (var source in _sources)
        {
            var playback = source.VoiceUnsafe;
            if (playback.State != ChannelState.Playing)
            {
                continue;
            }

            playback.Render(voice, frames);
            var volume = source.VolumeRampUnsafe;
            Gain.AddScaled(bus, voice, frames, frame, volume, Unity, gains);
            any = true;
        }

        Volatile.Write(ref _frames, _frames + frames);
        return any;
    }
}
