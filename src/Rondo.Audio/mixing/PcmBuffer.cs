using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rondo.Audio.Mixing;

/// <summary>How a buffer holds its samples.</summary>
internal enum SampleFormat
{
    /// <summary>32-bit float, what the lossy decoders and deep integer or float sources give.</summary>
    Float32,

    /// <summary>16-bit integers, for sources of 16 bits or fewer: half the memory, and exactly the source's values.</summary>
    Int16,

    /// <summary>
    /// 16-bit integers at half the scale of <see cref="Int16"/> (one step is 2⁻¹⁴), for the lossy decoders' floats: half
    /// the memory, room for values up to ±2 (masters that decode past full scale), and a rounding error of at most
    /// 2⁻¹⁵, about −90 dB, far below what the codec itself changes. See <see cref="HeadroomSamples"/>.
    /// </summary>
    Int16Headroom,
}

/// <summary>
/// Decoded sound, interleaved frames in fixed-size blocks from a <see cref="PcmChunkPool"/>, filled by one writer (the
/// decoder) while the mixer reads it. Blocks are added as sound arrives, so nothing is copied to grow and no single
/// array is as large as the track. The writer publishes data before the frame count, so a reader that reads
/// <see cref="Available"/> first and <see cref="Chunks"/> second always sees those frames. Once its owner has
/// released it and the writer has finished, the blocks go back to the pool for the next sound.
/// </summary>
internal sealed class PcmBuffer
{
    /// <summary>Longest sound we hold, in seconds: bounds the memory a small, highly compressed file can demand.</summary>
    public const int MaxSeconds = 30 * 60;

    /// <summary>What one 16-bit step is worth as a float sample.</summary>
    public const float Int16Scale = 1f / 32768;

    /// <summary>What one step of <see cref="SampleFormat.Int16Headroom"/> is worth as a float sample.</summary>
    public const float Int16HeadroomScale = HeadroomSamples.Step;

    /// <summary>
    /// Upper bound on frames per encoded byte that we allocate in advance: far above real music
    /// (MP3 at 128 kbit/s is under 3, FLAC under 1), so a header cannot make us reserve memory out of
    /// proportion to the file. Genuinely denser sound still decodes; blocks are added as it arrives.
    /// </summary>
    public const int MaxFramesPerByteReserved = 64;

    private static readonly PcmBuffer s_silence = FromSamples([0f], AudioEngine.SampleRate, 1);

    private readonly PcmChunkPool _pool;
    private readonly Lock _release = new();
    private readonly long _expected;
    private byte[]?[] _chunks;
    private int _chunkCount;
    private long _available;
    private volatile bool _complete;
    private bool _released;
    private bool _returned;

    /// <summary>
    /// A buffer the decoder fills. <paramref name="expectedFrames"/> (from a header) is only a hint,
    /// capped by <paramref name="sourceBytes"/>, the size of the encoded file.
    /// </summary>
    public PcmBuffer(int sampleRate, int channels, long expectedFrames, long sourceBytes = long.MaxValue / MaxFramesPerByteReserved,
        SampleFormat format = SampleFormat.Float32, PcmChunkPool? pool = null)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Format = format;
        _pool = pool ?? PcmChunkPool.Shared;
        int frameBytes = channels * BytesPerSample;
        ChunkShift = 31 - int.LeadingZeroCount(PcmChunkPool.ChunkBytes / frameBytes);
        long plausible = Math.Min(MaxFrames, sourceBytes * MaxFramesPerByteReserved);
        MaxReserved = plausible;
        _expected = Math.Clamp(expectedFrames, 0, plausible);
        long initial = _expected > 0 ? _expected : Math.Min(plausible, (long)sampleRate * 10);
        _chunks = new byte[]?[Math.Max(1, (int)((initial + ChunkFrames - 1) >> ChunkShift))];
    }

    /// <summary>A finished buffer holding a copy of <paramref name="interleaved"/> (not drawn from a pool).</summary>
    public static PcmBuffer FromSamples(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        var pcm = new PcmBuffer(sampleRate, channels, interleaved.Length / channels, pool: new PcmChunkPool(0));
        pcm.Append(interleaved);
        pcm.Complete();
        return pcm;
    }

    /// <summary>One frame of silence: what a released voice holds instead of its sound.</summary>
    public static PcmBuffer Silence => s_silence;

    public int SampleRate { get; }

    public int Channels { get; }

    public SampleFormat Format { get; }

    public int BytesPerSample => Format == SampleFormat.Float32 ? 4 : 2;

    /// <summary>What one stored step is worth as a float sample (1 for floats).</summary>
    public float Scale => ScaleOf(Format);

    /// <summary>What one stored step of <paramref name="format"/> is worth as a float sample (1 for floats).</summary>
    public static float ScaleOf(SampleFormat format) => format switch
    {
        SampleFormat.Int16 => Int16Scale,
        SampleFormat.Int16Headroom => Int16HeadroomScale,
        _ => 1f,
    };

    /// <summary>Frames per block is 2 to this power.</summary>
    public int ChunkShift { get; }

    public int ChunkFrames => 1 << ChunkShift;

    public long MaxFrames => (long)SampleRate * MaxSeconds;

    /// <summary>The most frames reserved in advance for the file this buffer is filled from.</summary>
    public long MaxReserved { get; }

    /// <summary>The blocks; read them after <see cref="Available"/>. Frame f is in block f &gt;&gt; <see cref="ChunkShift"/>.</summary>
    public byte[]?[] Chunks => Volatile.Read(ref _chunks);

    /// <summary>Frames decoded so far.</summary>
    public long Available => Volatile.Read(ref _available);

    /// <summary>Decoding has finished (or stopped at an error); <see cref="Available"/> is final.</summary>
    public bool IsComplete => _complete;

    /// <summary>The length in frames: final once complete, else the decoder's expectation.</summary>
    public long Length => _complete ? Available : Math.Max(_expected, Available);

    /// <summary>Bytes of blocks this buffer holds.</summary>
    public long HeldBytes
    {
        get
        {
            long bytes = 0;
            foreach (var chunk in Chunks)
            {
                bytes += chunk?.Length ?? 0;
            }

            return bytes;
        }
    }

    /// <summary>
    /// Room for up to <paramref name="maxFrames"/> frames at <see cref="Available"/>: at least one, at most to the
    /// end of the block that frame lies in (a block is added when needed). <typeparamref name="T"/> is the format's type.
    /// </summary>
    public Span<T> GetWriteSpan<T>(int maxFrames)
        where T : unmanaged => GetSpan<T>(_available, maxFrames);

    /// <summary>Room for up to <paramref name="maxFrames"/> frames at <paramref name="frame"/>, to the end of its block.</summary>
    public Span<T> GetSpan<T>(long frame, int maxFrames)
        where T : unmanaged
    {
        CheckType<T>();
        int index = (int)(frame >> ChunkShift);
        EnsureChunks(index + 1);
        int offset = (int)(frame & (ChunkFrames - 1));
        int frames = Math.Min(maxFrames, ChunkFrames - offset);
        return MemoryMarshal.Cast<byte, T>(_chunks[index].AsSpan()).Slice(offset * Channels, frames * Channels);
    }

    /// <summary>Makes room for <paramref name="frames"/> frames in all, for pieces written out of order.</summary>
    public void Reserve(long frames) => EnsureChunks((int)((frames + ChunkFrames - 1) >> ChunkShift));

    /// <summary>Copies <paramref name="interleaved"/> after <see cref="Available"/> and publishes it.</summary>
    public void Append<T>(ReadOnlySpan<T> interleaved)
        where T : unmanaged
    {
        while (!interleaved.IsEmpty)
        {
            var target = GetWriteSpan<T>(interleaved.Length / Channels);
            interleaved[..target.Length].CopyTo(target);
            interleaved = interleaved[target.Length..];
            Advance(target.Length / Channels);
        }
    }

    /// <summary>Publishes <paramref name="frames"/> frames written after <see cref="Available"/>.</summary>
    public void Advance(long frames) => Volatile.Write(ref _available, _available + frames);

    /// <summary>
    /// Marks the end. Blocks past the end go back to the pool (no reader has seen them), and a last block that is
    /// mostly empty is replaced by an exact copy (short sounds then take what they need, not a whole block).
    /// <paramref name="readers"/> is the lock readers hold while they read (null: nothing reads the buffer yet).
    /// </summary>
    public void Complete(Lock? readers = null)
    {
        if (_complete)
        {
            return;
        }

        long available = _available;
        int used = (int)((available + ChunkFrames - 1) >> ChunkShift);
        for (int i = used; i < _chunkCount; i++)
        {
            _pool.Return(_chunks[i]!);
            _chunks[i] = null;
        }

        _chunkCount = Math.Min(_chunkCount, used);
        if (used > 0)
        {
            int lastBytes = (int)(available - ((long)(used - 1) << ChunkShift)) * Channels * BytesPerSample;
            var last = _chunks[used - 1]!;
            if (lastBytes <= last.Length / 2)
            {
                var exact = last.AsSpan(0, lastBytes).ToArray();
                if (readers is null)
                {
                    _chunks[used - 1] = exact;
                }
                else
                {
                    lock (readers)
                    {
                        _chunks[used - 1] = exact;
                    }
                }

                // No reader can still be inside the old block.
                _pool.Return(last);
            }
        }

        lock (_release)
        {
            _complete = true;
            if (_released)
            {
                ReturnChunks();
            }
        }
    }

    /// <summary>
    /// The owner lets the sound go (no reader uses it any more): its blocks return to the pool now, or when the
    /// writer finishes if it is still decoding.
    /// </summary>
    public void Release()
    {
        if (ReferenceEquals(this, s_silence))
        {
            return;
        }

        lock (_release)
        {
            _released = true;
            if (_complete)
            {
                ReturnChunks();
            }
        }
    }

    /// <summary>Sample <paramref name="channel"/> of frame <paramref name="frame"/> as a float; frame below <see cref="Available"/>.</summary>
    public static float SampleAt(byte[]?[] chunks, int shift, int channels, SampleFormat format, long frame, int channel)
    {
        var chunk = chunks[frame >> shift]!;
        int index = (int)(frame & ((1 << shift) - 1)) * channels + channel;
        return format == SampleFormat.Float32
            ? Unsafe.As<byte, float>(ref chunk[index * 4])
            : Unsafe.As<byte, short>(ref chunk[index * 2]) * ScaleOf(format);
    }

    /// <summary>Copies frames [<paramref name="from"/>, +<paramref name="frames"/>) as floats into <paramref name="target"/>.</summary>
    public void CopyTo(long from, long frames, Span<float> target) =>
        CopyFrames(Chunks, ChunkShift, Channels, Format, from, frames, target);

    /// <summary>
    /// Copies frames [<paramref name="from"/>, +<paramref name="frames"/>) of blocks laid out as a buffer's
    /// (<paramref name="shift"/> its <see cref="ChunkShift"/>) as floats into <paramref name="target"/>, across block
    /// boundaries. The mixer passes the blocks it read under the engine's lock.
    /// </summary>
    public static void CopyFrames(byte[]?[] chunks, int shift, int channels, SampleFormat format, long from, long frames, Span<float> target)
    {
        float scale = ScaleOf(format);
        long mask = (1L << shift) - 1;
        long done = 0;
        while (done < frames)
        {
            long frame = from + done;
            int offset = (int)(frame & mask);
            int run = (int)Math.Min(frames - done, (1L << shift) - offset);
            var chunk = chunks[frame >> shift]!;
            var into = target.Slice((int)(done * channels), run * channels);
            if (format != SampleFormat.Float32)
            {
                var source = MemoryMarshal.Cast<byte, short>(chunk).Slice(offset * channels, run * channels);
                for (int i = 0; i < source.Length; i++)
                {
                    into[i] = source[i] * scale;
                }
            }
            else
            {
                MemoryMarshal.Cast<byte, float>(chunk).Slice(offset * channels, run * channels).CopyTo(into);
            }

            done += run;
        }
    }

    /// <summary>Everything decoded so far, as interleaved floats.</summary>
    public float[] ToArray()
    {
        long available = Available;
        var samples = new float[available * Channels];
        CopyTo(0, available, samples);
        return samples;
    }

    private void ReturnChunks()
    {
        if (_returned)
        {
            return;
        }

        _returned = true;
        var chunks = _chunks;
        for (int i = 0; i < chunks.Length; i++)
        {
            if (chunks[i] is { } chunk)
            {
                _pool.Return(chunk);
                chunks[i] = null;
            }
        }
    }

    private void EnsureChunks(int count)
    {
        if (count <= _chunkCount)
        {
            return;
        }

        var chunks = _chunks;
        if (count > chunks.Length)
        {
            var grown = new byte[]?[Math.Max(count, chunks.Length * 2)];
            chunks.AsSpan().CopyTo(grown);
            chunks = grown;
        }

        for (int i = _chunkCount; i < count; i++)
        {
            chunks[i] = _pool.Rent();
        }

        _chunkCount = count;
        // Published before any frame in them is (see Advance).
        Volatile.Write(ref _chunks, chunks);
    }

    private void CheckType<T>()
        where T : unmanaged
    {
        if (Unsafe.SizeOf<T>() != BytesPerSample)
        {
            throw new InvalidOperationException($"a {Format} buffer cannot take {typeof(T).Name} samples");
        }
    }
}
