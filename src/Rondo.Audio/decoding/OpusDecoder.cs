using System.Buffers.Binary;
using Concentus;
using Concentus.Structs;

namespace Rondo.Audio.Decoding;

/// <summary>
/// Ogg Opus through Concentus: the header's pre-skip is trimmed from the start, the last page's granule
/// position fixes the end, and the header's output gain is applied. Always 48 kHz.
/// </summary>
internal sealed class OpusDecoder : AudioDecoder, ISplittableDecoder
{
    private const int OpusRate = 48000;

    /// <summary>Longest Opus frame: 120 ms at 48 kHz.</summary>
    private const int MaxFrame = 5760;

    /// <summary>What the library's float output scales its 16-bit samples by (2^-15, so exact).</summary>
    private const float SampleScale = 1f / 32768;

    /// <summary>
    /// A piece starts decoding this many pages (about a second each) before its first sample: from
    /// there the decoder's state has converged, and a check against the previous piece confirms it.
    /// </summary>
    private const int PreRollPages = 2;

    /// <summary>Frames before each piece's start compared with what the previous piece produced there.</summary>
    public const int CheckFrames = 960;

    private readonly byte[] _data;
    private readonly uint _serial;
    private readonly int _preSkip;
    private readonly int _firstAudioPage = -1;
    private readonly long _total;
    private readonly OggPacketReader _packets;
    private readonly IOpusDecoder _decoder;
    /// <summary>
    /// The last packet's frames as the library makes them: its float output is these 16-bit samples scaled, through
    /// a new array every packet, so we take them as they are and scale while copying out.
    /// </summary>
    private readonly short[] _frame;
    private readonly float _gain;
    private long _skip;
    private long _remaining;
    private int _frameLength;
    private int _frameOffset;
    private float[]? _check;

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
        _data = data;
        _serial = first.Serial;
        _preSkip = preSkip;
        SampleRate = OpusRate;
        Channels = channels;
        _gain = MathF.Pow(10f, gain / (20f * 256f));
        _skip = preSkip;

        long lastGranule = LastGranule(data, first);
        _remaining = lastGranule > preSkip ? lastGranule - preSkip : long.MaxValue;
        ExpectedFrames = _remaining == long.MaxValue ? 0 : _remaining;
        LengthIsExact = ExpectedFrames > 0;
        _total = _remaining;

        _packets = new OggPacketReader(data, first.Offset, first.Serial);
        _packets.TryNext(out _); // OpusHead
        if (!_packets.TryNext(out var tags) || tags.Length < 8 || !tags[..8].SequenceEqual("OpusTags"u8))
        {
            throw new BassException(AudioError.Corrupt, "Opus stream has no comment header");
        }

        if (_packets.AtPageEnd)
        {
            _firstAudioPage = _packets.NextPageOffset;
        }

        _decoder = OpusCodecFactory.CreateDecoder(OpusRate, channels);
        _frame = new short[MaxFrame * channels];
    }

    /// <summary>A piece decoding from the page at <paramref name="pageOffset"/>, whose first packet starts at granule <paramref name="granule"/>.</summary>
    private OpusDecoder(OpusDecoder stream, int pageOffset, long granule, long start, long frames)
    {
        _data = stream._data;
        _serial = stream._serial;
        _preSkip = stream._preSkip;
        _gain = stream._gain;
        SampleRate = OpusRate;
        Channels = stream.Channels;
        ExpectedFrames = frames;
        _packets = new OggPacketReader(_data, pageOffset, _serial);
        _decoder = OpusCodecFactory.CreateDecoder(OpusRate, Channels);
        _frame = new short[MaxFrame * Channels];
        _skip = start + _preSkip - granule;
        _remaining = frames;
        if (_skip >= CheckFrames)
        {
            _check = new float[CheckFrames * Channels];
        }
    }

    /// <summary>The frames this piece decoded just before its start, for comparison with the previous piece.</summary>
    public ReadOnlySpan<float> CheckSamples => _check;

    /// <summary>
    /// Pieces that begin on page boundaries, each started two pages early so its decoder has settled; only
    /// for streams of transform-coded (music) frames, and the run-in of every piece is checked.
    /// </summary>
    public IReadOnlyList<DecoderSegment>? Split(long from, int parts)
    {
        if (parts < 2 || _firstAudioPage < 0 || _total == long.MaxValue || _check is not null || ExpectedFrames != _total)
        {
            return null;
        }

        // Pages of this stream that begin with a fresh packet, with the granule their first packet starts at.
        var pages = new List<(int Offset, long Granule)>();
        long previous = 0;
        int position = _firstAudioPage;
        while (OggPage.TryRead(_data, position, checkCrc: false, out var page))
        {
            if (page.Serial == _serial)
            {
                if (!page.IsContinuation && previous >= 0)
                {
                    // Only the transform codec's state settles exactly; speech-mode frames carry longer memory.
                    var packet = OggPage.FirstPacket(_data, page);
                    if (packet.Length > 0 && packet[0] >> 3 < 16)
                    {
                        return null;
                    }

                    pages.Add((page.Offset, previous));
                }

                previous = page.Granule;
            }

            position = page.End;
        }

        var starts = new List<int>(parts);
        for (int i = 1; i < parts; i++)
        {
            int index = PreRollPages + (int)((long)(pages.Count - PreRollPages - 1) * i / parts);
            if (index >= PreRollPages && index < pages.Count && pages[index].Granule - _preSkip > from + CheckFrames
                && (starts.Count == 0 || index > starts[^1]))
            {
                starts.Add(index);
            }
        }

        if (starts.Count == 0)
        {
            return null;
        }

        var segments = new List<DecoderSegment>(starts.Count + 1);
        long first = from;
        long firstEnd = pages[starts[0]].Granule - _preSkip;
        segments.Add(new DecoderSegment(first, firstEnd - first, new OpusDecoder(this, _firstAudioPage, 0, first, firstEnd - first)));
        for (int i = 0; i < starts.Count; i++)
        {
            long start = pages[starts[i]].Granule - _preSkip;
            long end = i + 1 < starts.Count ? pages[starts[i + 1]].Granule - _preSkip : _total;
            var begin = pages[starts[i] - PreRollPages];
            segments.Add(new DecoderSegment(start, end - start, new OpusDecoder(this, begin.Offset, begin.Granule, start, end - start)));
        }

        return segments;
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
                KeepForCheck(skipped);
                _skip -= skipped;
                _frameOffset += skipped;
                continue;
            }

            int count = (int)Math.Min(Math.Min(wanted - done, available), _remaining);
            var source = _frame.AsSpan(_frameOffset * Channels, count * Channels);
            var target = destination.Slice(done * Channels, count * Channels);
            for (int i = 0; i < source.Length; i++)
            {
                target[i] = source[i] * SampleScale * _gain;
            }

            _frameOffset += count;
            done += count;
            _remaining -= count;
        }

        return done;
    }

    /// <summary>Copies the skipped frames that fall in the last <see cref="CheckFrames"/> before the start.</summary>
    private void KeepForCheck(int skipped)
    {
        if (_check is null)
        {
            return;
        }

        for (int i = 0; i < skipped; i++)
        {
            long untilStart = _skip - i;
            if (untilStart <= CheckFrames)
            {
                int at = CheckFrames - (int)untilStart;
                for (int c = 0; c < Channels; c++)
                {
                    _check[at * Channels + c] = _frame[(_frameOffset + i) * Channels + c] * SampleScale * _gain;
                }
            }
        }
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
                // As the library's float overload does: a packet that does not say its length is an error.
                int length = OpusPacketInfo.GetNumSamples(packet, OpusRate);
                if (length <= 0)
                {
                    throw new BassException(AudioError.Corrupt, "Opus packet cannot be decoded: it does not say how many samples it holds");
                }

                samples = _decoder.Decode(packet, _frame.AsSpan(), Math.Min(MaxFrame, length), false);
            }
            catch (Exception e) when (e is not OutOfMemoryException and not BassException)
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
