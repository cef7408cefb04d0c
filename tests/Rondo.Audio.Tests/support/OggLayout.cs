using System.Buffers.Binary;
using Concentus.Structs;
using Rondo.Audio.Decoding;

namespace Rondo.Audio.Tests.Support;

/// <summary>One packet of an Ogg stream and the granule position at its end (0 for headers).</summary>
internal sealed record OggPacket(byte[] Data, long Granule);

/// <summary>
/// Takes the packets out of a one-stream Ogg file and lays them out again on pages of another shape, each page
/// with the granule position of the last packet that ends on it (−1 where none does), so that the same sound can
/// be read through packets that span pages, pages that hold only the middle of a packet, or pages full of packets.
/// </summary>
internal static class OggLayout
{
    private const int HeaderSize = 27;

    /// <summary>The packets of <paramref name="file"/>, each with its page's granule when it ends that page, else null.</summary>
    public static (uint Serial, List<(byte[] Data, long? PageGranule)> Packets) ReadPackets(byte[] file)
    {
        var packets = new List<(byte[], long?)>();
        var current = new List<byte>();
        uint serial = 0;
        for (int at = 0; at + HeaderSize <= file.Length;)
        {
            Assert.True(file.AsSpan(at).StartsWith("OggS"u8), $"a page at byte {at}");
            serial = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 14));
            long granule = BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(at + 6));
            int segments = file[at + 26];
            int body = at + HeaderSize + segments;
            for (int i = 0; i < segments; i++)
            {
                int lace = file[at + HeaderSize + i];
                current.AddRange(file.AsSpan(body, lace).ToArray());
                body += lace;
                if (lace < 255)
                {
                    packets.Add((current.ToArray(), i == segments - 1 ? granule : null));
                    current.Clear();
                }
            }

            at = body;
        }

        return (serial, packets);
    }

    /// <summary>How many pages hold no packet's end (granule −1), and the most packets that end on one page.</summary>
    public static (int PagesWithoutEnd, int MostEndsOnAPage) Shape(byte[] file)
    {
        int without = 0, most = 0;
        for (int at = 0; at + HeaderSize <= file.Length;)
        {
            int segments = file[at + 26];
            int ends = 0, body = 0;
            for (int i = 0; i < segments; i++)
            {
                int lace = file[at + HeaderSize + i];
                body += lace;
                ends += lace < 255 ? 1 : 0;
            }

            without += ends == 0 ? 1 : 0;
            most = Math.Max(most, ends);
            at += HeaderSize + segments + body;
        }

        return (without, most);
    }

    /// <summary>
    /// The packets of an Ogg Vorbis file with the granule at the end of each: an audio packet adds a quarter of the
    /// block before it and a quarter of its own (the first adds nothing); the last ends where its page says.
    /// </summary>
    public static (uint Serial, List<OggPacket> Packets) VorbisPackets(byte[] file)
    {
        var (serial, read) = ReadPackets(file);
        var id = read[0].Data;
        int shortBlock = 1 << (id[28] & 0x0F);
        int longBlock = 1 << (id[28] >> 4);
        bool[] modes = VorbisModes(read[2].Data);
        int modeBits = BitLength(modes.Length - 1);
        var packets = new List<OggPacket>();
        long granule = 0;
        int previous = 0;
        for (int i = 0; i < read.Count; i++)
        {
            var (data, pageGranule) = read[i];
            if (i >= 3)
            {
                int mode = (data[0] >> 1) & ((1 << modeBits) - 1);
                int block = modes[mode] ? longBlock : shortBlock;
                if (previous > 0)
                {
                    granule += previous / 4 + block / 4;
                }

                previous = block;
                if (pageGranule is { } stated && i < read.Count - 1)
                {
                    Assert.Equal(stated, granule); // the count above agrees with the encoder's pages
                }
            }

            packets.Add(new OggPacket(data, i == read.Count - 1 ? read[i].PageGranule!.Value : granule));
        }

        return (serial, packets);
    }

    /// <summary>The packets of an Ogg Opus file with the granule at the end of each, from each packet's stated duration.</summary>
    public static (uint Serial, List<OggPacket> Packets) OpusPackets(byte[] file)
    {
        var (serial, read) = ReadPackets(file);
        var packets = new List<OggPacket>();
        long granule = 0;
        for (int i = 0; i < read.Count; i++)
        {
            var (data, pageGranule) = read[i];
            if (i >= 2)
            {
                granule += OpusPacketInfo.GetNumSamples(data, 48000);
                if (pageGranule is { } stated && i < read.Count - 1)
                {
                    Assert.Equal(stated, granule);
                }
            }

            packets.Add(new OggPacket(data, i == read.Count - 1 ? read[i].PageGranule!.Value : granule));
        }

        return (serial, packets);
    }

    /// <summary>
    /// Writes <paramref name="packets"/> as an Ogg stream: the first header packet alone on the first page, the
    /// other headers from the second and the audio from a fresh page, each page's body at most
    /// <paramref name="maxBody"/>(page number) bytes (and 255 lacing values).
    /// </summary>
    public static byte[] Write(uint serial, IReadOnlyList<OggPacket> packets, int headers, Func<int, int> maxBody)
    {
        var output = new List<byte>();
        var lacing = new List<byte>();
        var body = new List<byte>();
        long granule = -1;
        bool continued = false;
        int sequence = 0;

        void Flush(bool last)
        {
            byte flags = (byte)((continued ? 1 : 0) | (sequence == 0 ? 2 : 0) | (last ? 4 : 0));
            var page = new byte[HeaderSize + lacing.Count + body.Count];
            "OggS"u8.CopyTo(page);
            page[5] = flags;
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
            BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(18), sequence++);
            page[26] = (byte)lacing.Count;
            lacing.CopyTo(page, HeaderSize);
            body.CopyTo(page, HeaderSize + lacing.Count);
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), Crc.Crc32(page));
            output.AddRange(page);
            continued = lacing.Count > 0 && lacing[^1] == 255;
            lacing.Clear();
            body.Clear();
            granule = -1;
        }

        for (int p = 0; p < packets.Count; p++)
        {
            var data = packets[p].Data;
            int at = 0;
            while (true)
            {
                int lace = Math.Min(255, data.Length - at);
                if (lacing.Count == 255 || (body.Count > 0 && body.Count + lace > maxBody(sequence)))
                {
                    Flush(last: false);
                }

                lacing.Add((byte)lace);
                body.AddRange(data.AsSpan(at, lace).ToArray());
                at += lace;
                if (lace < 255)
                {
                    break;
                }
            }

            granule = packets[p].Granule;
            if (p == 0 || p == headers - 1)
            {
                Flush(last: false);
            }
        }

        Flush(last: true);
        return [.. output];
    }

    /// <summary>
    /// The block flag of each mode, read backwards from the end of the setup header (the modes are its last fields:
    /// a 6-bit count, then per mode a flag, two 16-bit zero fields and a mapping number, then the framing bit).
    /// </summary>
    private static bool[] VorbisModes(byte[] setup)
    {
        int framing = setup.Length * 8 - 1;
        while (!Bit(setup, framing))
        {
            framing--;
        }

        for (int count = 64; count >= 1; count--)
        {
            int start = framing - 41 * count;
            if (start < 6 || Bits(setup, start - 6, 6) != count - 1)
            {
                continue;
            }

            var flags = new bool[count];
            bool fits = true;
            for (int m = 0; m < count && fits; m++)
            {
                int mode = start + 41 * m;
                fits = Bits(setup, mode + 1, 16) == 0 && Bits(setup, mode + 17, 16) == 0;
                flags[m] = Bit(setup, mode);
            }

            if (fits)
            {
                return flags;
            }
        }

        throw new InvalidOperationException("no Vorbis modes found at the end of the setup header");
    }

    private static bool Bit(byte[] data, int bit) => (data[bit >> 3] >> (bit & 7) & 1) != 0;

    private static int Bits(byte[] data, int from, int count)
    {
        int value = 0;
        for (int i = 0; i < count; i++)
        {
            value |= (Bit(data, from + i) ? 1 : 0) << i;
        }

        return value;
    }

    private static int BitLength(int value) => value == 0 ? 0 : 32 - int.LeadingZeroCount(value);
}
