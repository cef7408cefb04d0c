using NVorbis;

namespace Rondo.Audio.Decoding;

/// <summary>Ogg Vorbis through NVorbis (which trims to the exact granule length).</summary>
internal sealed class VorbisDecoder : AudioDecoder, ISplittableDecoder
{
    /// <summary>
    /// Pieces start at least this far from either end: seeking is exact in the middle of a stream, not
    /// inside its first or last page.
    /// </summary>
    private const int EdgeSeconds = 8;

    private readonly byte[] _data;
    private readonly VorbisReader _reader;
    private float[] _buffer = new float[8192];
    private long _discard;
    private long _remaining = long.MaxValue;
    private readonly bool _isPiece;

    public VorbisDecoder(byte[] data)
        : this(data, seekTo: -1, discard: 0, frames: long.MaxValue)
    {
    }

    private VorbisDecoder(byte[] data, long seekTo, long discard, long frames)
    {
        _data = data;
        try
        {
            _reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            CheckFormat("Ogg Vorbis", _reader.SampleRate, _reader.Channels);
            SampleRate = _reader.SampleRate;
            Channels = _reader.Channels;
            ExpectedFrames = frames == long.MaxValue ? Math.Max(0, _reader.TotalSamples) : frames;
            if (seekTo >= 0)
            {
                _reader.SeekTo(seekTo);
                if (_reader.SamplePosition != seekTo)
                {
                    throw new BassException(AudioError.Corrupt, $"Ogg Vorbis seek to {seekTo} landed at {_reader.SamplePosition}");
                }
            }
        }
        catch (BassException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BassException(AudioError.Corrupt, $"Ogg Vorbis headers cannot be read: {e.Message}", e);
        }

        _discard = discard;
        _remaining = frames;
        _isPiece = frames != long.MaxValue;
    }

    public override int Read(Span<float> destination)
    {
        while (_discard > 0)
        {
            int skipped = ReadInto(_buffer.AsSpan(0, (int)Math.Min(_buffer.Length / Channels, _discard) * Channels));
            if (skipped == 0)
            {
                return 0;
            }

            _discard -= skipped;
        }

        int frames = ReadInto(destination[..(int)(Math.Min(destination.Length / Channels, _remaining) * Channels)]);
        _remaining -= frames;
        return frames;
    }

    /// <summary>Pieces found by seeking, which NVorbis does exactly away from the stream's ends.</summary>
    public IReadOnlyList<DecoderSegment>? Split(long from, int parts)
    {
        long total = _reader.TotalSamples;
        long low = Math.Max(from + SampleRate, (long)SampleRate * EdgeSeconds);
        long high = total - (long)SampleRate * EdgeSeconds;
        if (parts < 2 || total <= 0 || _isPiece || high - low < (long)parts * SampleRate)
        {
            return null;
        }

        var starts = new List<long>(parts) { from };
        for (int i = 0; i < parts - 1; i++)
        {
            starts.Add(low + (high - low) * i / (parts - 1));
        }

        var segments = new List<DecoderSegment>(parts);
        try
        {
            for (int i = 0; i < starts.Count; i++)
            {
                long start = starts[i];
                long end = i + 1 < starts.Count ? starts[i + 1] : total;
                var decoder = i == 0
                    ? new VorbisDecoder(_data, seekTo: -1, discard: start, frames: end - start)
                    : new VorbisDecoder(_data, seekTo: start, discard: 0, frames: end - start);
                segments.Add(new DecoderSegment(start, end - start, decoder));
            }
        }
        catch (BassException)
        {
            foreach (var segment in segments)
            {
                segment.Decoder.Dispose();
            }

            return null;
        }

        return segments;
    }

    public override void Dispose() => _reader.Dispose();

    private int ReadInto(Span<float> destination)
    {
        int samples = destination.Length / Channels * Channels;
        if (_buffer.Length < samples)
        {
            _buffer = new float[samples];
        }

        int read;
        try
        {
            read = _reader.ReadSamples(_buffer, 0, samples);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BassException(AudioError.Corrupt, $"Ogg Vorbis data cannot be decoded: {e.Message}", e);
        }

        _buffer.AsSpan(0, read).CopyTo(destination);
        return read / Channels;
    }
}
