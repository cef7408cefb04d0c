namespace Rondo.Audio.Decoding;

/// <summary>Reassembles the packets of one logical Ogg stream, checking every page's CRC.</summary>
internal sealed class OggPacketReader
{
    /// <summary>Largest packet we assemble; far above any real codec packet.</summary>
    private const int MaxPacket = 1 << 22;

    private readonly byte[] _data;
    private readonly uint _serial;
    private byte[] _packet = new byte[4096];
    private int _packetLength;
    private int _position;
    private OggPage _page;
    private int _segment;
    private int _body;
    private bool _havePage;

    public OggPacketReader(byte[] data, int start, uint serial)
    {
        _data = data;
        _position = start;
        _serial = serial;
    }

    /// <summary>True when the last packet returned was the last to end on its page.</summary>
    public bool AtPageEnd => _havePage && _segment == _page.SegmentCount;

    /// <summary>Offset of the page after the current one.</summary>
    public int NextPageOffset => _position;

    /// <summary>Granule position of the page that ended the last packet returned.</summary>
    public long Granule { get; private set; }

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
                    packet = _packet.AsSpan(0, _packetLength);
                    return true;
                }
            }

            midPacket = true;
        }
    }

    private bool NextPage(bool midPacket)
    {
        while (true)
        {
            int position = _position;
            if (!OggPage.HasCapture(_data, position))
            {
                // Junk between pages: find the next capture pattern.
                position = _data.AsSpan(Math.Min(position + 1, _data.Length)).IndexOf("OggS"u8);
                if (position < 0)
                {
                    return false;
                }

                position += Math.Min(_position + 1, _data.Length);
            }

            if (!OggPage.TryRead(_data, position, checkCrc: true, out var page))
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
            }
            else if (!midPacket && page.IsContinuation)
            {
                // The tail of a packet whose start we never saw: skip it.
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
