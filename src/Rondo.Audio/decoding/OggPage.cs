using System.Buffers.Binary;

namespace Rondo.Audio.Decoding;

/// <summary>One Ogg page: header fields and where its lacing table and body lie in the file.</summary>
internal readonly record struct OggPage(int Offset, byte HeaderType, long Granule, uint Serial, int SegmentCount, int BodyOffset, int BodyLength)
{
    public const int HeaderSize = 27;

    public bool IsContinuation => (HeaderType & 1) != 0;

    public bool IsFirst => (HeaderType & 2) != 0;

    public int End => BodyOffset + BodyLength;

    public int LacingOffset => Offset + HeaderSize;

    /// <summary>True when "OggS" starts at <paramref name="offset"/>.</summary>
    public static bool HasCapture(ReadOnlySpan<byte> data, int offset) =>
        offset >= 0 && offset + 4 <= data.Length && data.Slice(offset, 4).SequenceEqual("OggS"u8);

    /// <summary>
    /// Reads the page at <paramref name="offset"/>: false when it is not a page or the data ends inside it;
    /// a page whose checksum fails is an error when <paramref name="checkCrc"/> is set.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, int offset, bool checkCrc, out OggPage page)
    {
        page = default;
        if (!HasCapture(data, offset) || offset + HeaderSize > data.Length || data[offset + 4] != 0)
        {
            return false;
        }

        int segments = data[offset + 26];
        int lacing = offset + HeaderSize;
        if (lacing + segments > data.Length)
        {
            return false;
        }

        int body = 0;
        for (int i = 0; i < segments; i++)
        {
            body += data[lacing + i];
        }

        int bodyOffset = lacing + segments;
        if (bodyOffset + body > data.Length)
        {
            return false;
        }

        page = new OggPage(offset, data[offset + 5], BinaryPrimitives.ReadInt64LittleEndian(data[(offset + 6)..]),
            BinaryPrimitives.ReadUInt32LittleEndian(data[(offset + 14)..]), segments, bodyOffset, body);
        if (checkCrc)
        {
            uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[(offset + 22)..]);
            uint crc = Crc.Crc32(data.Slice(offset, 22));
            crc = Crc.Crc32([0, 0, 0, 0], crc);
            crc = Crc.Crc32(data[(offset + 26)..(bodyOffset + body)], crc);
            if (crc != stored)
            {
                throw new BassException(AudioError.Corrupt, $"Ogg page at byte {offset} fails its CRC check");
            }
        }

        return true;
    }

    /// <summary>
    /// The granule position of the last intact page of stream <paramref name="serial"/>, looked for backwards
    /// from the end of the file (so damage in the middle does not hide it); −1 when none lies near the end.
    /// </summary>
    public static long LastGranule(ReadOnlySpan<byte> data, uint serial)
    {
        const int Window = 256 * 1024;
        int limit = Math.Max(0, data.Length - Window);
        for (int at = data.Length - HeaderSize; at >= limit; at--)
        {
            if (data[at] != (byte)'O' || !HasCapture(data, at))
            {
                continue;
            }

            try
            {
                if (TryRead(data, at, checkCrc: true, out var page) && page.Serial == serial && page.Granule >= 0)
                {
                    return page.Granule;
                }
            }
            catch (BassException)
            {
                // A damaged page, or "OggS" inside a packet: keep looking further back.
            }
        }

        return -1;
    }

    /// <summary>The first packet of the page at <paramref name="offset"/> (or as much of it as the page holds).</summary>
    public static ReadOnlySpan<byte> FirstPacket(ReadOnlySpan<byte> data, in OggPage page)
    {
        int length = 0;
        for (int i = 0; i < page.SegmentCount; i++)
        {
            int lace = data[page.LacingOffset + i];
            length += lace;
            if (lace < 255)
            {
                break;
            }
        }

        return data.Slice(page.BodyOffset, length);
    }
}
