namespace Rondo.Audio.Mixing;

/// <summary>
/// The fixed-size blocks decoded sound is kept in. A track's blocks come back here when its stream is disposed, so
/// the next track is decoded into the same memory instead of new arrays that only a full collection would free.
/// </summary>
internal sealed class PcmChunkPool
{
    /// <summary>Bytes per block: 32768 stereo float frames, 65536 stereo 16-bit frames.</summary>
    public const int ChunkBytes = 1 << 18;

    /// <summary>Blocks kept at most (128 MB): two three-minute 48 kHz float tracks, e.g. a preview fading out while the next loads.</summary>
    public const int DefaultMaxKept = 512;

    private readonly Stack<byte[]> _free = new();
    private readonly Lock _lock = new();
    private long _made;

    public PcmChunkPool(int maxKept = DefaultMaxKept) => MaxKept = maxKept;

    /// <summary>The pool of buffers made without an engine (short sounds decoded directly).</summary>
    public static PcmChunkPool Shared { get; } = new();

    public int MaxKept { get; }

    /// <summary>Blocks waiting to be reused.</summary>
    public int Kept
    {
        get
        {
            lock (_lock)
            {
                return _free.Count;
            }
        }
    }

    /// <summary>Blocks made since the pool was created (not taken from it).</summary>
    public long Made => Volatile.Read(ref _made);

    /// <summary>A block of <see cref="ChunkBytes"/>; its content is whatever was there (every frame is written before it is read).</summary>
    public byte[] Rent()
    {
        lock (_lock)
        {
            if (_free.TryPop(out var chunk))
            {
                return chunk;
            }
        }

        Interlocked.Increment(ref _made);
        return GC.AllocateUninitializedArray<byte>(ChunkBytes);
    }

    /// <summary>Takes a block back; one of another size, or one past <see cref="MaxKept"/>, is left to the collector.</summary>
    public void Return(byte[] chunk)
    {
        if (chunk.Length != ChunkBytes)
        {
            return;
        }

        lock (_lock)
        {
            if (_free.Count < MaxKept)
            {
                _free.Push(chunk);
            }
        }
    }

    /// <summary>Lets every kept block go.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _free.Clear();
            _free.TrimExcess();
        }
    }
}
