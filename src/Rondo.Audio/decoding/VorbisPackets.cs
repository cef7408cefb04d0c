using NVorbis;
using NVorbis.Contracts;
using IPacketProvider = NVorbis.Contracts.IPacketProvider;

namespace Rondo.Audio.Decoding;

/// <summary>
/// The packets of one Vorbis stream for NVorbis's decoder, read by our own Ogg reader from the file in memory. One
/// packet object is reused and its bytes are the reader's buffer: NVorbis's own Ogg reader copies every page into a
/// new array and makes a packet object, a list and a table of slices per packet (some 8 MB a three-minute track).
/// What NVorbis's reader tells its decoder about where the sound starts and ends is kept, so a sound decodes to the
/// same samples: a packet carries its page's granule position only when it is the last to end there, the last
/// packet of the stream's last page is the end of the stream, and a packet after skipped data is a resync (the
/// decoder then takes its position afresh from the next granule). Unlike NVorbis's reader, which skipped a page
/// failing its CRC and went on (the rest of the sound then came a page early, out of step with the chart), the
/// stream ends at the first such page, as at a page cut off.
/// </summary>
internal sealed class VorbisPackets : DataPacket, IPacketProvider
{
    /// <summary>The page header flag of a stream's last page.</summary>
    private const byte EndOfStreamFlag = 4;

    private readonly OggPacketReader _reader;
    private readonly int _lastPage;
    private readonly long _granuleCount;
    private byte[] _bytes = [];
    private int _length;
    private int _next;
    private bool _peeked;
    private bool _ended;

    public VorbisPackets(byte[] data, in OggPage first)
    {
        StreamSerial = (int)first.Serial;
        (int end, _lastPage, _granuleCount) = ScanPages(data, first);
        _reader = new OggPacketReader(data, first.Offset, first.Serial, end, checkCrc: false);
    }

    public bool CanSeek => false;

    public int StreamSerial { get; }

    protected override int TotalBits => _length * 8;

    /// <summary>The highest granule position among the pages that read whole, as NVorbis's reader reports it.</summary>
    public long GetGranuleCount() => _granuleCount;

    public IPacket? GetNextPacket()
    {
        if (_peeked)
        {
            _peeked = false;
            return this;
        }

        return Advance() ? this : null;
    }

    public IPacket? PeekNextPacket()
    {
        if (!_peeked)
        {
            if (!Advance())
            {
                return null;
            }

            _peeked = true;
        }

        return this;
    }

    public long SeekTo(long granulePos, int preRoll, GetPacketGranuleCount getPacketGranuleCount) =>
        throw new NotSupportedException("a track is decoded in order");

    public override void Reset()
    {
        _next = 0;
        base.Reset();
    }

    protected override int ReadNextByte()
    {
        if (_next < _length)
        {
            return _bytes[_next++];
        }

        if (_length == 0)
        {
            // NVorbis's own packet fails on reading an empty packet; keep that, so such a stream fails as before.
            throw new InvalidDataException("empty Vorbis packet");
        }

        return -1;
    }

    private bool Advance()
    {
        if (_ended || !_reader.TryNext(out _))
        {
            _ended = true;
            return false;
        }

        var packet = _reader.Current;
        _bytes = packet.Array!;
        _length = packet.Count;
        Reset();
        bool endsPage = _reader.AtPageEnd;
        GranulePosition = endsPage ? _reader.Granule : null;
        IsEndOfStream = endsPage && _reader.PageOffset == _lastPage;
        IsResync = _reader.AfterGap;
        return true;
    }

    /// <summary>
    /// Walks the pages from the first: where the data that reads whole ends (the end of the page before the first
    /// that fails its CRC or is cut off, or of the stream's page marked last), the offset of the stream's last page
    /// there and its highest granule.
    /// </summary>
    private static (int End, int LastPage, long Granules) ScanPages(byte[] data, in OggPage first)
    {
        int end = first.End;
        int lastPage = first.Offset;
        long granules = 0;
        int position = first.Offset;
        while (true)
        {
            if (!OggPage.HasCapture(data, position))
            {
                int from = Math.Min(position + 1, data.Length);
                int next = data.AsSpan(from).IndexOf("OggS"u8);
                if (next < 0)
                {
                    break;
                }

                position = from + next;
            }

            OggPage page;
            try
            {
                if (!OggPage.TryRead(data, position, checkCrc: true, out page))
                {
                    break;
                }
            }
            catch (BassException)
            {
                break;
            }

            end = page.End;
            position = page.End;
            if (page.Serial == first.Serial)
            {
                lastPage = page.Offset;
                granules = Math.Max(granules, page.Granule);
                if ((page.HeaderType & EndOfStreamFlag) != 0)
                {
                    break;
                }
            }
        }

        return (end, lastPage, granules);
    }
}
