using Rondo.Audio.Decoding;
using Rondo.Audio.Mixing;
using Rondo.Core;

namespace Rondo.Audio;

/// <summary>
/// A short effect, decoded in advance, with exactly one playback voice: playing it again while it sounds
/// cuts it off and starts it over. Triggering allocates nothing.
/// </summary>
public sealed class BassSample : AudioChannel
{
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
        new(engine, AudioDecoding.DecodeAll(audioData));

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

    public override void Dispose()
    {
        lock (Engine.Sync)
        {
            if (IsDisposed)
            {
                return;
            }

            IsDisposed = true;
            PlaybackVoice!.Release();
        }

        Engine.Remove(this);
    }
}
