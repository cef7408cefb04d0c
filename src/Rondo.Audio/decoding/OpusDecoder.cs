using System.Buffers.Binary;
using Concentus;

namespace Rondo.Audio.Decoding;

/// <summary>
/// Ogg Opus through Concentus: the header's pre-skip is trimmed from the start, the last page's granule
/// position fixes the end, and the header's output gain is applied. Always 48 kHz.
/// </summary>
internal sealed class OpusDecoder : AudioDecoder
{
    private const int OpusRate = 48000;

    /// <summary>Longest Opus frame: 120 ms at 48 kHz.</summary>
    private const int MaxFrame = 5760;

    private readonly OggPacketReader _packets;
    private readonly IOpusDecoder _decoder;
    private readonly float[] _frame;
    private readonly float _gain;
    private long _skip;
    private long _remaining;
    private int _frameLength;
    private int _frameOffset;

    static OpusDecoder() => OpusCodecFactory.AttemptToUseNativeLibrary = false;

    public OpusDecoder(byte[] data, in OggPage first)
    {
        var head = OggPage.FirstPacket(data, first);
        if (head.Length < 19)
        {
            throw new BassException(AudioError.Truncated, "Opus header is shorter than 19 bytes");
        }

        if (head[8] >> 4 != 0)
        {
            throw new BassException(AudioError.Unsupported, $"Opus header version {head[8]} is not supported");
        }

        int channels = head[9];
        int preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head[10..]);
        short gain = BinaryPrimitives.ReadInt16LittleEndian(head[16..]);
        int family = head[18];
        if (family != 0)
        {
            // Family 1 with one stream is plain mono or stereo; anything else needs a multichannel layout.
            if (head.Length < 21 + channels || head[19] != 1 || channels > 2)
            {
                throw new BassException(AudioError.Unsupported, $"Opus with channel mapping family {family} and {channels} channels is not supported");
            }
        }

        CheckFormat("Opus", OpusRate, channels);
        SampleRate = OpusRate;
        Channels = channels;
        _gain = MathF.Pow(10f, gain / (20f * 256f));
        _skip = preSkip;

        long lastGranule = LastGranule(data, first);
        _remaining = lastGranule > preSkip ? lastGranule - preSkip : long.MaxValue;
        ExpectedFrames = _remaining == long.MaxValue ? 0 : _remaining;

        _packets = new OggPacketReader(data, first.Offset, first.Serial);
        _packets.TryNext(out _); // OpusHead
        if (!_packets.TryNext(out var tags) || tags.Length < 8 || !tags[..8].SequenceEqual("OpusTags"u8))
        {
            throw new BassException(AudioError.Corrupt, "Opus stream has no comment header");
        }

        _decoder = OpusCodecFactory.CreateDecoder(OpusRate, channels);
        _frame = new float[MaxFrame * channels];
    }

    public override int Read(Span<float> destination)
    {
        int wanted = destination.Length / Channels;
        int done = 0;
        while (done < wanted && _remaining > 0)
        {
            if (_frameOffset == _frameLength && !DecodePacket())
            {
                break;
            }

            int available = _frameLength - _frameOffset;
            if (_skip > 0)
            {
                int skipped = (int)Math.Min(_skip, available);
                _skip -= skipped;
                _frameOffset += skipped;
                continue;
            }

            int count = (int)Math.Min(Math.Min(wanted - done, available), _remaining);
            var source = _frame.AsSpan(_frameOffset * Channels, count * Channels);
            var target = destination.Slice(done * Channels, count * Channels);
            for (int i = 0; i < source.Length; i++)
            {
                target[i] = source[i] * _gain;
            }

            _frameOffset += count;
            done += count;
            _remaining -= count;
        }

        return done;
    }

    private bool DecodePacket()
    {
        while (_packets.TryNext(out var packet))
        {
            if (packet.IsEmpty)
            {
                continue;
            }

            int samples;
            try
            {
                samples = _decoder.Decode(packet, _frame, MaxFrame, false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new BassException(AudioError.Corrupt, $"Opus packet cannot be decoded: {e.Message}", e);
            }

            if (samples > 0)
            {
                _frameLength = samples;
                _frameOffset = 0;
                return true;
            }
        }

        return false;
    }

    /// <summary>The granule position of the stream's last complete page (headers only, no checksums).</summary>
    private static long LastGranule(byte[] data, in OggPage first)
    {
        long granule = -1;
        int position = first.Offset;
        while (OggPage.TryRead(data, position, checkCrc: false, out var page))
        {
            if (page.Serial == first.Serial && page.Granule >= 0)
            {
                granule = page.Granule;
            }

            position = page.End;
        }

        return granule;
    }
}
