namespace Rondo.Audio.Mixing;

/// <summary>
/// Decoded sound, interleaved float frames, filled by one writer (the decoder) while the mixer reads it.
/// The writer publishes data before the frame count, so a reader that reads <see cref="Available"/> first
/// and <see cref="Data"/> second always sees those frames.
/// </summary>
internal sealed class PcmBuffer
{
    /// <summary>Longest sound we hold, in seconds: bounds the memory a small, highly compressed file can demand.</summary>
    public const int MaxSeconds = 30 * 60;

    private float[] _data;
    private long _available;
    private volatile bool _complete;
    private readonly long _expected;

    /// <summary>
    /// Upper bound on frames per encoded byte that we allocate in advance: far above real music
    /// (MP3 at 128 kbit/s is under 3, FLAC under 1), so a header cannot make us reserve memory out of
    /// proportion to the file. Genuinely denser sound still decodes; the buffer grows as it arrives.
    /// </summary>
    public const int MaxFramesPerByteReserved = 64;

    /// <summary>
    /// A buffer the decoder fills. <paramref name="expectedFrames"/> (from a header) is only a hint,
    /// capped by <paramref name="sourceBytes"/>, the size of the encoded file.
    /// </summary>
    public PcmBuffer(int sampleRate, int channels, long expectedFrames, long sourceBytes = long.MaxValue / MaxFramesPerByteReserved)
    {
        SampleRate = sampleRate;
        Channels = channels;
        long plausible = Math.Min(MaxFrames, sourceBytes * MaxFramesPerByteReserved);
        MaxReserved = plausible;
        _expected = Math.Clamp(expectedFrames, 0, plausible);
        long initial = _expected > 0 ? _expected : Math.Min(plausible, (long)sampleRate * 10);
        _data = new float[Math.Max(1, initial) * channels];
    }

    private PcmBuffer(float[] data, int sampleRate, int channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
        _data = data;
        _available = data.Length / channels;
        _expected = _available;
        MaxReserved = _available;
        _complete = true;
    }

    /// <summary>A finished buffer over <paramref name="interleaved"/>.</summary>
    public static PcmBuffer FromSamples(float[] interleaved, int sampleRate, int channels) =>
        new(interleaved, sampleRate, channels);

    public int SampleRate { get; }

    public int Channels { get; }

    public long MaxFrames => (long)SampleRate * MaxSeconds;

    /// <summary>The most frames reserved in advance for the file this buffer is filled from.</summary>
    public long MaxReserved { get; }

    /// <summary>The sample array; read it after <see cref="Available"/>.</summary>
    public float[] Data => Volatile.Read(ref _data);

    /// <summary>Frames decoded so far.</summary>
    public long Available => Volatile.Read(ref _available);

    /// <summary>Decoding has finished (or stopped at an error); <see cref="Available"/> is final.</summary>
    public bool IsComplete => _complete;

    /// <summary>The length in frames: final once complete, else the decoder's expectation.</summary>
    public long Length => _complete ? Available : Math.Max(_expected, Available);

    /// <summary>Room for at least <paramref name="frames"/> more frames after <see cref="Available"/>.</summary>
    public Span<float> GetWriteSpan(int frames)
    {
        long available = _available;
        long needed = available + frames;
        float[] data = _data;
        if (needed * Channels > data.Length)
        {
            long capacity = Math.Max(needed, (long)(data.Length / Channels * 1.5));
            capacity = Math.Min(capacity, Math.Max(needed, MaxFrames));
            var grown = new float[capacity * Channels];
            data.AsSpan(0, (int)(available * Channels)).CopyTo(grown);
            Volatile.Write(ref _data, grown);
            data = grown;
        }

        return data.AsSpan((int)(available * Channels), frames * Channels);
    }

    /// <summary>Frames that fit after <see cref="Available"/> without growing.</summary>
    public long Room => _data.Length / Channels - _available;

    /// <summary>Makes room for <paramref name="frames"/> frames in all and returns the array to write them into.</summary>
    public float[] Reserve(long frames)
    {
        long available = _available;
        if (frames > available)
        {
            GetWriteSpan((int)(frames - available));
        }

        return _data;
    }

    /// <summary>Copies <paramref name="interleaved"/> after <see cref="Available"/> (growing if needed) and publishes it.</summary>
    public void Append(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / Channels;
        interleaved.CopyTo(GetWriteSpan(frames));
        Advance(frames);
    }

    /// <summary>Publishes <paramref name="frames"/> frames written through <see cref="GetWriteSpan"/>.</summary>
    public void Advance(long frames) => Volatile.Write(ref _available, _available + frames);

    /// <summary>Marks the end; a buffer reserved far beyond what arrived is shrunk to fit.</summary>
    public void Complete()
    {
        long available = _available;
        float[] data = _data;
        if (data.Length / Channels - available > Math.Max(SampleRate, available / 4))
        {
            Volatile.Write(ref _data, data.AsSpan(0, (int)(available * Channels)).ToArray());
        }

        _complete = true;
    }
}
