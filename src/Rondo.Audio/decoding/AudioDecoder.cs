using Rondo.Audio.Mixing;

namespace Rondo.Audio.Decoding;

/// <summary>
/// Turns one encoded sound into interleaved frames, mono or stereo, at the sound's own rate: floats, or 16-bit
/// integers where the source holds no more than that (<see cref="Format"/>).
/// </summary>
internal abstract class AudioDecoder : IDisposable
{
    /// <summary>Sample rates a decoder accepts from a header.</summary>
    public const int MinSampleRate = 1000;

    public const int MaxSampleRate = 192000;

    public int SampleRate { get; protected set; }

    /// <summary>1 or 2.</summary>
    public int Channels { get; protected set; }

    /// <summary>The length the headers announce, in frames; 0 when unknown. A capacity hint unless <see cref="LengthIsExact"/>.</summary>
    public long ExpectedFrames { get; protected set; }

    /// <summary>True when <see cref="ExpectedFrames"/> is the sound's stated length (a header, a tag or the last page), not an estimate.</summary>
    public bool LengthIsExact { get; protected set; }

    /// <summary>The first damage decoding went past instead of stopping at (frames sounded as silence, data cut off); null when none.</summary>
    public string? Damage { get; private set; }

    /// <summary>Frames of silence delivered in place of frames that could not be decoded.</summary>
    public long SilencedFrames { get; protected set; }

    /// <summary>What the decoder delivers without losing anything: <see cref="SampleFormat.Int16"/> only for sources of 16 bits or fewer.</summary>
    public SampleFormat Format { get; protected set; } = SampleFormat.Float32;

    /// <summary>Reads up to <c>destination.Length / Channels</c> frames; returns how many, 0 at the end.</summary>
    public abstract int Read(Span<float> destination);

    /// <summary>As <see cref="Read(Span{float})"/>, as 16-bit samples; only where <see cref="Format"/> is <see cref="SampleFormat.Int16"/>.</summary>
    public virtual int Read(Span<short> destination) =>
        throw new NotSupportedException($"{GetType().Name} delivers {Format} samples");

    public virtual void Dispose()
    {
    }

    /// <summary>Takes over what a piece decoded on its own (in parallel) found wrong.</summary>
    public void Absorb(AudioDecoder piece)
    {
        Damage ??= piece.Damage;
        SilencedFrames += piece.SilencedFrames;
    }

    protected void NoteDamage(string what) => Damage ??= what;

    /// <summary>Checks the rate and channel count a header declares.</summary>
    protected static void CheckFormat(string format, int sampleRate, int channels)
    {
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
        {
            throw new BassException(AudioError.Corrupt, $"{format} declares a sample rate of {sampleRate} Hz");
        }

        if (channels < 1)
        {
            throw new BassException(AudioError.Corrupt, $"{format} declares {channels} channels");
        }

        if (channels > 2)
        {
            throw new BassException(AudioError.Unsupported, $"{format} with {channels} channels is not supported (mono or stereo only)");
        }
    }
}
