using System.Buffers.Binary;
using NLayer;

namespace Rondo.Audio.Decoding;

/// <summary>
/// MPEG audio through NLayer's frame decoder, with our own frame reader so that the encoder's gapless
/// information is honoured: a Xing/Info frame is not sound, and a LAME tag's encoder delay (plus the
/// decoder's own delay) and padding are trimmed, so the first sample out is the first sample encoded.
/// </summary>
internal sealed class Mp3Decoder : AudioDecoder, ISplittableDecoder
{
    /// <summary>Samples a layer III decoder lags behind its input (the synthesis filter bank's delay).</summary>
    public const int DecoderDelay = 529;

    /// <summary>How many bad frames in a row we sound as silence before giving up on a file.</summary>
    private const int MaxBadFrames = 64;

    private readonly byte[] _data;
    private readonly MpegFrame _frame;
    private readonly MpegFrameDecoder _decoder = new();
    private readonly float[] _frameBuffer = new float[1152 * 2];
    private int _position;
    private long _skip;
    private long _remaining;
    private int _bufferFrames;
    private int _bufferOffset;
    private int _badFrames;
    private int _firstAudioFrame;
    private long _initialSkip;
    private int _samplesPerFrame;
    private bool _lengthKnown;
    private long _totalLength;

    public Mp3Decoder(byte[] data, int start)
    {
        _data = data;
        _frame = new MpegFrame(data);
        int first = FindChain(data, start, data.Length);
        if (first < 0 || !MpegFrameHeader.TryRead(data, first, out var header))
        {
            throw new BassException(AudioError.FileFormat, "no MPEG audio frames found");
        }

        CheckFormat("MP3", header.SampleRate, header.Channels);
        SampleRate = header.SampleRate;
        Channels = header.Channels;
        _samplesPerFrame = header.SampleCount;
        _position = first;
        _remaining = long.MaxValue;

        if (header.Layer == MpegLayer.LayerIII && ReadInfoTag(data, first, header, out long frames, out int delay, out int padding, out bool gapless))
        {
            // The tag frame is silence written by the encoder to carry the information; it is not played.
            _position = first + header.FrameLength;
            long total = frames * header.SampleCount;
            if (gapless && frames > 0 && delay + padding < total)
            {
                _skip = delay + DecoderDelay;
                _remaining = total - delay - padding;
                _lengthKnown = true;
                ExpectedFrames = _remaining;
                LengthIsExact = true;
            }
            else if (frames > 0)
            {
                ExpectedFrames = total;
                LengthIsExact = true;
            }
        }
        else
        {
            ExpectedFrames = (long)(data.Length - first) / Math.Max(1, header.FrameLength) * header.SampleCount;
        }

        _firstAudioFrame = _position;
        _initialSkip = _skip;
        _totalLength = _remaining;
    }

    /// <summary>A decoder starting at the frame at byte <paramref name="offset"/>, dropping its first <paramref name="skip"/> samples.</summary>
    private Mp3Decoder(Mp3Decoder stream, int offset, long skip, long frames)
    {
        _data = stream._data;
        _frame = new MpegFrame(_data);
        SampleRate = stream.SampleRate;
        Channels = stream.Channels;
        _samplesPerFrame = stream._samplesPerFrame;
        ExpectedFrames = frames;
        _position = offset;
        _skip = skip;
        _remaining = frames;
        _lengthKnown = true;
    }

    /// <summary>
    /// Splits at frame boundaries. A piece starts a few frames early and drops what those give: the
    /// frames before it fill the bit reservoir and the filter banks' memory, so the samples it keeps are
    /// those a decoder running from the start produces.
    /// </summary>
    public IReadOnlyList<DecoderSegment>? Split(long from, int parts)
    {
        if (parts < 2)
        {
            return null;
        }

        var frames = new List<int>(4096);
        int position = _firstAudioFrame;
        while (NextFrame(ref position, out var header))
        {
            frames.Add(position);
            position += header.FrameLength;
        }

        long produced = (long)frames.Count * _samplesPerFrame - _initialSkip;
        long total = _lengthKnown ? Math.Min(_totalLength, produced) : produced;
        if (total <= from + parts * (long)_samplesPerFrame * 4)
        {
            return null;
        }

        var segments = new List<DecoderSegment>(parts);
        long step = (total - from) / parts;
        for (int i = 0; i < parts; i++)
        {
            long start = from + i * step;
            long end = i == parts - 1 ? total : start + step;
            int frame = (int)((start + _initialSkip) / _samplesPerFrame);
            int begin = WarmUpStart(frames, frame);
            long skip = start + _initialSkip - (long)begin * _samplesPerFrame;
            segments.Add(new DecoderSegment(start, end - start, new Mp3Decoder(this, frames[begin], skip, end - start)));
        }

        return segments;
    }

    /// <summary>Offset of the first frame of a three-frame chain at or after <paramref name="start"/>, or −1.</summary>
    public static int FindChain(ReadOnlySpan<byte> data, int start, int limit)
    {
        int end = Math.Min(limit, data.Length - 4);
        for (int i = start; i <= end; i++)
        {
            if (data[i] == 0xFF && MpegFrameHeader.IsChain(data, i, 3))
            {
                return i;
            }
        }

        return -1;
    }

    public override int Read(Span<float> destination)
    {
        int wanted = destination.Length / Channels;
        int done = 0;
        while (done < wanted && _remaining > 0)
        {
            if (_bufferOffset == _bufferFrames && !DecodeNextFrame())
            {
                break;
            }

            int available = _bufferFrames - _bufferOffset;
            if (_skip > 0)
            {
                int skipped = (int)Math.Min(_skip, available);
                _skip -= skipped;
                _bufferOffset += skipped;
                continue;
            }

            int count = (int)Math.Min(Math.Min(wanted - done, available), _remaining);
            _frameBuffer.AsSpan(_bufferOffset * Channels, count * Channels).CopyTo(destination[(done * Channels)..]);
            _bufferOffset += count;
            done += count;
            _remaining -= count;
        }

        return done;
    }

    private bool DecodeNextFrame()
    {
        while (NextFrame(ref _position, out var header))
        {
            _frame.Set(_position, header);
            _position += header.FrameLength;
            int frameChannels = header.Channels;
            int produced;
            try
            {
                produced = _decoder.DecodeFrame(_frame, _frameBuffer, 0) / frameChannels;
                _badFrames = 0;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (++_badFrames > MaxBadFrames)
                {
                    throw new BassException(AudioError.Corrupt, $"MP3 has {MaxBadFrames} undecodable frames in a row near byte {_position}", e);
                }

                _decoder.Reset();
                produced = header.SampleCount;
                Array.Clear(_frameBuffer);
                frameChannels = Channels;
                if (_skip < produced)
                {
                    // Not a warm-up frame whose output is dropped anyway: the listener hears the gap.
                    NoteDamage($"the MP3 frame at byte {_position - header.FrameLength} cannot be decoded ({e.Message}); it sounds as silence");
                    SilencedFrames += produced;
                }
            }

            if (produced < header.SampleCount)
            {
                // A frame the decoder could not complete (its bit reservoir was short) still takes its
                // time: sound silence for the rest so that everything after stays in place.
                Array.Clear(_frameBuffer, produced * frameChannels, (header.SampleCount - produced) * frameChannels);
                produced = header.SampleCount;
            }

            if (frameChannels != Channels)
            {
                ConvertChannels(produced, frameChannels);
            }

            _bufferFrames = produced;
            _bufferOffset = 0;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Moves <paramref name="position"/> to the next whole frame of this stream (skipping junk and frames
    /// of another rate); false at the end or at a frame cut off by the end of the file.
    /// </summary>
    private bool NextFrame(ref int position, out MpegFrameHeader header)
    {
        while (true)
        {
            if (!MpegFrameHeader.TryRead(_data, position, out header) || header.SampleRate != SampleRate)
            {
                int next = FindChain(_data, position + 1, _data.Length);
                if (next < 0)
                {
                    return false;
                }

                position = next;
                continue;
            }

            if (position + header.FrameLength <= _data.Length)
            {
                return true;
            }

            NoteDamage($"the file ends inside the MP3 frame at byte {position} ({_data.Length - position} of its {header.FrameLength} bytes)");
            return false;
        }
    }

    /// <summary>The frame to start decoding at so that frame <paramref name="frame"/> comes out as from the start.</summary>
    private static int WarmUpStart(List<int> frames, int frame)
    {
        // Main data may begin up to 511 bytes before its frame, and the filter banks remember a frame:
        // start at least three frames and 2 KB early.
        int begin = frame;
        while (begin > 0 && (frame - begin < 3 || frames[frame] - frames[begin] < 2048))
        {
            begin--;
        }

        return begin;
    }

    private void ConvertChannels(int frames, int from)
    {
        var buffer = _frameBuffer;
        if (from == 1)
        {
            for (int i = frames - 1; i >= 0; i--)
            {
                buffer[2 * i] = buffer[2 * i + 1] = buffer[i];
            }
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                buffer[i] = 0.5f * (buffer[2 * i] + buffer[2 * i + 1]);
            }
        }
    }

    /// <summary>Reads a Xing / Info tag in the first frame and the LAME extension after it, if present.</summary>
    private static bool ReadInfoTag(byte[] data, int frameStart, in MpegFrameHeader header,
        out long frames, out int delay, out int padding, out bool gapless)
    {
        frames = 0;
        delay = padding = 0;
        gapless = false;
        int frameEnd = Math.Min(data.Length, frameStart + header.FrameLength);
        int p = frameStart + header.SideInfoEnd;
        if (p + 8 > frameEnd)
        {
            return false;
        }

        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
        if (tag != 0x58696E67 && tag != 0x496E666F) // "Xing", "Info"
        {
            return false;
        }

        uint flags = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p + 4));
        p += 8;
        if ((flags & 1) != 0 && p + 4 <= frameEnd)
        {
            frames = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
            p += 4;
        }

        p += ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);

        // The LAME extension: a 9-byte encoder name, then 12 bytes of levels and flags, then delay and padding.
        if (p + 24 <= frameEnd)
        {
            var name = data.AsSpan(p, 4);
            if (name.SequenceEqual("LAME"u8) || name.SequenceEqual("Lavf"u8) || name.SequenceEqual("Lavc"u8))
            {
                int b0 = data[p + 21], b1 = data[p + 22], b2 = data[p + 23];
                delay = b0 << 4 | b1 >> 4;
                padding = (b1 & 0x0F) << 8 | b2;
                gapless = true;
            }
        }

        return true;
    }
}
