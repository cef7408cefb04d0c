using Rondo.Audio.Mixing;

namespace Rondo.Audio;

/// <summary>
/// Anything that plays: the music mixer, a stream plugged into it, or a one-voice sample. Calls come from the
/// main thread; the mixer reads the same state on its own thread under the engine's lock.
/// </summary>
public abstract class AudioChannel : IDisposable
{
    private static int s_nextHandle;

    private readonly int _handle;
    private VolumeRamp _volume = VolumeRamp.Constant(1f);
    private bool _noPlaybackBuffering;

    private protected AudioChannel(AudioEngine engine, ChannelInfo info, Voice? voice)
    {
        Engine = engine;
        ChannelInfo = info;
        PlaybackVoice = voice;
        _handle = NextHandle();
    }

    /// <summary>The channel's own format, captured at creation; its frequency is the basis of speed changes.</summary>
    public ChannelInfo ChannelInfo { get; }

    /// <summary>Identifies the channel (unique in the process).</summary>
    public virtual int ChannelHandle => _handle;

    /// <summary>Position in seconds of the channel's own time line.</summary>
    public virtual double Time
    {
        get
        {
            lock (Engine.Sync)
            {
                return IsDisposed || PlaybackVoice is null ? 0 : PlaybackVoice.Position / ChannelInfo.Frequency;
            }
        }
    }

    /// <summary>Length in seconds (while a track is still decoding, the length its header announces).</summary>
    public virtual double Duration
    {
        get
        {
            lock (Engine.Sync)
            {
                return IsDisposed || PlaybackVoice is null ? 0 : PlaybackVoice.Pcm.Length / (double)ChannelInfo.Frequency;
            }
        }
    }

    /// <summary>When on, playback wraps from the end to the start without a gap.</summary>
    public virtual bool Looping
    {
        get
        {
            lock (Engine.Sync)
            {
                return PlaybackVoice?.Looping ?? false;
            }
        }
        set
        {
            lock (Engine.Sync)
            {
                if (!IsDisposed && PlaybackVoice is not null)
                {
                    PlaybackVoice.Looping = value;
                }
            }
        }
    }

    public virtual ChannelState State
    {
        get
        {
            lock (Engine.Sync)
            {
                if (IsDisposed || PlaybackVoice is null)
                {
                    return ChannelState.Stopped;
                }

                return PlaybackVoice.IsStalled ? ChannelState.Stalled : PlaybackVoice.State;
            }
        }
    }

    /// <summary>
    /// Hint that the position should match what is heard as closely as possible. On the mixer it asks the
    /// output for its smallest buffer; on sources and samples, which are never buffered ahead, it is only kept.
    /// </summary>
    public virtual bool NoPlaybackBuffering
    {
        get => _noPlaybackBuffering;
        set => _noPlaybackBuffering = value;
    }

    /// <summary>
    /// Volume factor (1 = full). Reading gives the current value, also in the middle of a slide; writing
    /// replaces any running slide and holds the new value.
    /// </summary>
    public float Volume
    {
        get
        {
            lock (Engine.Sync)
            {
                return _volume.ValueAt(Engine.Frame);
            }
        }
        set
        {
            lock (Engine.Sync)
            {
                _volume = VolumeRamp.Constant(SanitizeVolume(value));
            }
        }
    }

    /// <summary>The channel's own sample rate.</summary>
    public float Frequency => ChannelInfo.Frequency;

    /// <summary>The rate the channel is played at (its frequency attribute): <see cref="Frequency"/> × speed.</summary>
    public virtual float PlaybackFrequency
    {
        get
        {
            lock (Engine.Sync)
            {
                return PlaybackVoice?.Frequency ?? ChannelInfo.Frequency;
            }
        }
    }

    private protected AudioEngine Engine { get; }

    /// <summary>The playback state for streams and samples; none for the mixer.</summary>
    private protected Voice? PlaybackVoice { get; }

    private protected bool IsDisposed { get; set; }

    /// <summary>The volume ramp; read by the renderer with the lock held.</summary>
    internal VolumeRamp VolumeRampUnsafe => _volume;

    /// <summary>Holds <paramref name="value"/> from now on; called with the engine's lock held.</summary>
    private protected void SetVolumeUnsafe(float value) => _volume = VolumeRamp.Constant(SanitizeVolume(value));

    public override int GetHashCode() => ChannelHandle;

    /// <summary>Starts or resumes playback; <paramref name="restart"/> starts from the beginning.</summary>
    public virtual void Play(bool restart = false)
    {
        lock (Engine.Sync)
        {
            if (!IsDisposed)
            {
                PlaybackVoice?.Play(restart);
            }
        }
    }

    public virtual void Pause()
    {
        lock (Engine.Sync)
        {
            if (!IsDisposed)
            {
                PlaybackVoice?.Pause();
            }
        }
    }

    /// <summary>Moves to <paramref name="time"/> seconds, sample-exactly; the next rendered frame comes from there.</summary>
    public virtual void Seek(double time)
    {
        if (double.IsNaN(time))
        {
            return;
        }

        lock (Engine.Sync)
        {
            if (!IsDisposed && PlaybackVoice is not null)
            {
                // The small bias keeps a time computed as frames / rate from landing one frame early.
                double frame = Math.Floor(time * ChannelInfo.Frequency + 1e-6);
                PlaybackVoice.Seek(frame <= 0 ? 0 : frame >= long.MaxValue ? long.MaxValue : (long)frame);
            }
        }
    }

    /// <summary>
    /// Moves to where the track stands by <paramref name="clock"/>'s time: (clock time − <paramref name="startTime"/>) ×
    /// <paramref name="speed"/> seconds, the clock read under the engine's lock. Reading the clock first and seeking
    /// after (<see cref="Seek"/>) lets a block render in between, and the track then lags the clock by that block.
    /// </summary>
    public void SeekByClock(AudioMixer clock, double startTime, double speed)
    {
        ArgumentNullException.ThrowIfNull(clock);
        lock (Engine.Sync)
        {
            Seek((clock.FramesUnsafe / (double)AudioEngine.SampleRate - startTime) * speed);
        }
    }

    /// <summary>Stops playback; the position is kept.</summary>
    public virtual void StopAndFree()
    {
        lock (Engine.Sync)
        {
            PlaybackVoice?.Stop();
        }
    }

    /// <summary>
    /// Slides the volume to <paramref name="value"/> over <paramref name="duration"/> seconds (whole milliseconds).
    /// A slide still running is frozen where it is, and the new one starts from there.
    /// </summary>
    public void SlideVolume(float value, float duration)
    {
        int milliseconds = (int)(duration * 1000);
        lock (Engine.Sync)
        {
            long now = Engine.Frame;
            float from = _volume.ValueAt(now);
            long frames = milliseconds <= 0 ? 0 : (long)Math.Round(milliseconds * (AudioEngine.SampleRate / 1000.0));
            _volume = VolumeRamp.Slide(from, SanitizeVolume(value), now, frames);
        }
    }

    /// <summary>
    /// Plays at <paramref name="value"/> × the channel's own rate: speed and pitch change together.
    /// 0 restores the own rate; negative values are ignored; the rate stays within 100 Hz and 8 × 44.1 kHz.
    /// </summary>
    public virtual void SetSpeed(float value)
    {
        if (float.IsNaN(value) || value < 0)
        {
            return;
        }

        float frequency = value == 0 ? ChannelInfo.Frequency : ChannelInfo.Frequency * value;
        frequency = Math.Clamp(frequency, 100f, 8f * AudioEngine.SampleRate);
        lock (Engine.Sync)
        {
            if (!IsDisposed)
            {
                PlaybackVoice?.SetFrequency(frequency);
            }
        }
    }

    public abstract void Dispose();

    internal static int NextHandle() => Interlocked.Increment(ref s_nextHandle);

    private static float SanitizeVolume(float value) => float.IsNaN(value) || value < 0 ? 0 : value;
}
