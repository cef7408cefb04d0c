using Rondo.Audio.Decoding;
using Rondo.Audio.Mixing;
using Rondo.Core;

namespace Rondo.Audio;

/// <summary>
/// A short effect, decoded in advance, with exactly one playback voice: playing it again while it sounds
/// cuts it off and starts it over. A start can be scheduled on a mixer's clock (<see cref="PlayAt"/>), so that a
/// sound due at a time lands on that frame rather than at the next block. Triggering allocates nothing.
/// </summary>
public sealed class BassSample : AudioChannel
{
    /// <summary>Starts waiting at once; a later one replaces the last when all are taken.</summary>
    private const int PendingStarts = 8;

    private readonly long[] _startFrames = new long[PendingStarts];
    private readonly float[] _startVolumes = new float[PendingStarts];
    private int _firstStart;
    private int _startCount;

    private BassSample(AudioEngine engine, PcmBuffer pcm)
        : base(engine, new ChannelInfo(pcm.SampleRate, pcm.Channels), new Voice(pcm))
    {
        SampleHandle = NextHandle();
        engine.Add(this);
    }

    /// <summary>Identifies the sample; <see cref="AudioChannel.ChannelHandle"/> is its one playback voice.</summary>
    public int SampleHandle { get; }

    internal Voice VoiceUnsafe => PlaybackVoice!;

    /// <summary>Loads a sample from encoded bytes; none (and the failure logged) when they cannot be decoded.</summary>
    public static BassSample? FromBytes(byte[] audioData)
    {
        ArgumentNullException.ThrowIfNull(audioData);
        try
        {
            return Create(AudioSystem.RequireEngine(), audioData);
        }
        catch (BassException e)
        {
            Log.Error($"Cannot load a sample: {e.Message}");
            return null;
        }
    }

    internal static BassSample Create(AudioEngine engine, byte[] audioData) =>
        new(engine, AudioDecoding.DecodeAll(audioData, engine.Chunks));

    /// <summary>Plays from the beginning, whatever <paramref name="restart"/> says.</summary>
    public override void Play(bool restart = true) => base.Play(true);

    /// <summary>Sets the volume, then plays from the beginning.</summary>
    public void Play(float volume)
    {
        lock (Engine.Sync)
        {
            Volume = volume;
            base.Play(true);
        }
    }

    /// <summary>
    /// Plays from the beginning at <paramref name="volume"/> when <paramref name="clock"/> reaches
    /// <paramref name="time"/> seconds: at that very output frame, assuming the clock runs on until then (it is the
    /// always-running music mixer). A time already rendered plays at once. A start replaces the sound still playing.
    /// </summary>
    public void PlayAt(AudioMixer clock, double time, float volume)
    {
        ArgumentNullException.ThrowIfNull(clock);
        lock (Engine.Sync)
        {
            if (IsDisposed)
            {
                return;
            }

            double ahead = Math.Round(time * AudioEngine.SampleRate) - clock.FramesUnsafe;
            if (!(ahead > 0) || clock.State != ChannelState.Playing)
            {
                Play(volume);
                return;
            }

            long start = Engine.FrameUnsafe + (long)Math.Min(ahead, int.MaxValue);
            int slot;
            if (_startCount == PendingStarts)
            {
                slot = (_firstStart + PendingStarts - 1) % PendingStarts;
            }
            else
            {
                // Kept in order of their frames; a start is rarely scheduled before another.
                slot = (_firstStart + _startCount) % PendingStarts;
                _startCount++;
                while (slot != _firstStart)
                {
                    int before = (slot + PendingStarts - 1) % PendingStarts;
                    if (_startFrames[before] <= start)
                    {
                        break;
                    }

                    _startFrames[slot] = _startFrames[before];
                    _startVolumes[slot] = _startVolumes[before];
                    slot = before;
                }
            }

            _startFrames[slot] = start;
            _startVolumes[slot] = volume;
        }
    }

    /// <summary>Drops the starts scheduled and not yet reached; a sound already playing plays on.</summary>
    public void CancelScheduled()
    {
        lock (Engine.Sync)
        {
            _startCount = 0;
        }
    }

    /// <summary>
    /// Adds this sample's next <paramref name="frames"/> frames (from engine frame <paramref name="frame"/>) into
    /// <paramref name="output"/>, starting it over at each scheduled start inside the block. Lock held.
    /// </summary>
    internal void RenderInto(Span<float> output, Span<float> voice, Span<float> gains, int frames, long frame, in VolumeRamp global)
    {
        var playing = PlaybackVoice!;
        int done = 0;
        while (_startCount > 0 && _startFrames[_firstStart] < frame + frames)
        {
            int at = (int)Math.Max(_startFrames[_firstStart] - frame, done);
            RenderPart(playing, output, voice, gains, done, at - done, frame, global);
            SetVolumeUnsafe(_startVolumes[_firstStart]);
            playing.Play(true);
            _firstStart = (_firstStart + 1) % PendingStarts;
            _startCount--;
            done = at;
        }

        RenderPart(playing, output, voice, gains, done, frames - done, frame, global);
    }

    private void RenderPart(Voice playing, Span<float> output, Span<float> voice, Span<float> gains, int offset, int count,
        long frame, in VolumeRamp global)
    {
        if (count <= 0 || playing.State != ChannelState.Playing)
        {
            return;
        }

        var part = voice.Slice(offset * 2, count * 2);
        playing.Render(part, count);
        Gain.AddScaled(output[(offset * 2)..], part, count, frame + offset, VolumeRampUnsafe, global, gains);
    }

    public override void Dispose()
    {
        lock (Engine.Sync)
        {
            if (IsDisposed)
            {
                return;
            }

            IsDisposed = true;
            _startCount = 0;
            PlaybackVoice!.Release();
        }

        Engine.Remove(this);
    }
}
