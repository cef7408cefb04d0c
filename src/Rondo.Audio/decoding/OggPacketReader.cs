namespace Rondo.Audio.Decoding;

/// <summary>Reassembles the packets of one logical Ogg stream, checking every page's CRC.</summary>
internal sealed class OggPacketReader
{
    /// <summary>Largest packet we assemble; far above any real codec packet.</summary>
    private const int MaxPacket = 1 << 22;

    private readonly byte[] _data;
    private readonly int _end;
    private readonly uint _serial;
    private readonly bool _checkCrc;
    private byte[] _packet = new byte[4096];
    private int _packetLength;
    private int _position;
    private OggPage _page;
    private int _segment;
    private int _body;
    private bool _havePage;
    private bool _gap;

    /// <summary>
    /// Reads stream <paramref name="serial"/> from the page at <paramref name="start"/> up to <paramref name="end"/>
    /// (the whole file when −1); pages are checked against their CRC unless the caller has done so.
    /// </summary>
    public OggPacketReader(byte[] data, int start, uint serial, int end = -1, bool checkCrc = true)
    {
        _data = data;
        _end = end < 0 ? data.Length : end;
        _position = start;
        _serial = serial;
        _checkCrc = checkCrc;
    }

    /// <summary>True when the last packet returned was the last to end on its page.</summary>
    public bool AtPageEnd => _havePage && _segment == _page.SegmentCount;

    /// <summary>Offset of the page after the current one.</summary>
    public int NextPageOffset => _position;

    /// <summary>Granule position of the page that ended the last packet returned.</summary>
    public long Granule { get; private set; }

    /// <summary>Offset of the page that ended the last packet returned.</summary>
    public int PageOffset => _page.Offset;

    /// <summary>True when data was skipped before the last packet returned (junk, a lost page, a packet cut off).</summary>
    public bool AfterGap { get; private set; }

    /// <summary>The last packet returned; its bytes stay valid until the next call.</summary>
    public ArraySegment<byte> Current => new(_packet, 0, _packetLength);

    /// <summary>The next complete packet, or false at the end of the stream.</summary>
    public bool TryNext(out ReadOnlySpan<byte> packet)
    {
        _packetLength = 0;
        bool midPacket = false;
        while (true)
        {
            if (!_havePage || _segment == _page.SegmentCount)
            {
                if (!NextPage(midPacket))
                {
                    packet = default;
                    return false;
                }
            }

            while (_segment < _page.SegmentCount)
            {
                int lace = _data[_page.LacingOffset + _segment];
                Append(_body, lace);
                _body += lace;
                _segment++;
                if (lace < 255)
                {
                    Granule = _page.Granule;
                    AfterGap = _gap;
                    _gap = false;
                    packet = _packet.AsSpan(0, _packetLength);
                    return true;
                }
            }

            midPacket = true;
        }
    }

    private bool NextPage(bool midPacket)
    {
        var data = _data.AsSpan(0, _end);
        while (true)
        {
            int position = _position;
            if (!OggPage.HasCapture(data, position))
            {
                // Junk between pages: find the next capture pattern.
                position = data[Math.Min(position + 1, data.Length)..].IndexOf("OggS"u8);
                if (position < 0)
                {
                    return false;
                }

                position += Math.Min(_position + 1, data.Length);
                _gap = true;
            }

            if (!OggPage.TryRead(data, position, _checkCrc, out var page))
            {
                // The file ends inside a page.
                return false;
            }

            _position = page.End;
            if (page.Serial != _serial)
            {
                continue;
            }

            _page = page;
            _segment = 0;
            _body = page.BodyOffset;
            _havePage = true;
            if (midPacket && !page.IsContinuation)
            {
                // A packet left unfinished by a lost page is dropped.
                _packetLength = 0;
                _gap = true;
            }
            else if (!midPacket && page.IsContinuation)
            {
                // The tail of a packet whose start we never saw: skip it.
                _gap = true;
                while (_segment < page.SegmentCount)
                {
                    int lace = _data[page.LacingOffset + _segment++];
                    _body += lace;
                    if (lace < 255)
                    {
                        break;
                    }
                }
            }

            return true;
        }
    }

    private void Append(int offset, int length)
    {
        if (_packetLength + length > _packet.Length)
        {
            if (_packetLength + length > MaxPacket)
            {
                throw new BassException(AudioError.Corrupt, $"Ogg packet longer than {MaxPacket} bytes");
            }

            Array.Resize(ref _packet, Math.Min(MaxPacket, Math.Max(_packet.Length * 2, _packetLength + length)));
        }

        _data.AsSpan(offset, length).CopyTo(_packet.AsSpan(_packetLength));
        _packetLength += length;
    }
}
