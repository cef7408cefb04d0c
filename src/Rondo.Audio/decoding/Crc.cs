/*
 * Computes each checksum by table lookup, so a message byte costs one lookup instead of eight
 * shift-and-test steps. The tables are built once, when the type initialises, and only read
 * afterwards, so the methods share no changing state. All three registers work from the top bit
 * down, and the builders run the same bitwise division for every possible byte.
 */
namespace Rondo.Audio.Decoding;

/// <summary>The checksums of the containers we read: FLAC's CRC-8 and CRC-16, Ogg's CRC-32.</summary>
internal static class Crc
{
    private static readonly byte[] Crc8Table = BuildCrc8();
    private static readonly ushort[][] Crc16Tables = BuildCrc16Slices();
    /// <summary>
    /// Must stay below Crc16Tables: static fields initialise in textual order, and above it this
    /// would index a null array.
    /// </summary>
    private static readonly ushort[] Crc16Table = Crc16Tables[0];
    private static readonly uint[] Crc32Table = BuildCrc32();

    /// <summary>CRC-8, polynomial x^8 + x^2 + x + 1, initial 0 (FLAC frame headers).</summary>
    public static byte Crc8(ReadOnlySpan<byte> data)
    {
        byte crc = 0;
        foreach (byte b in data)
        {
            crc = Crc8Table[crc ^ b];
        }

        return crc;
    }

    /// <summary>CRC-16, polynomial x^16 + x^15 + x^2 + 1, initial 0 (FLAC frames).</summary>
    public static ushort Crc16(ReadOnlySpan<byte> data)
    {
        // Eight bytes per step ("slicing"): table k holds a byte's CRC followed by k zero bytes.
        var t = Crc16Tables;
        uint crc = 0;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            // The register is 16 bits wide, so it overlaps only the first two bytes; the other six
            // index their tables directly. The first byte has seven more after it in the block,
            // hence t[7].
            crc = (uint)(t[7][((crc >> 8) ^ data[i]) & 0xFF] ^ t[6][(crc ^ data[i + 1]) & 0xFF] ^ t[5][data[i + 2]] ^ t[4][data[i + 3]]
                ^ t[3][data[i + 4]] ^ t[2][data[i + 5]] ^ t[1][data[i + 6]] ^ t[0][data[i + 7]]);
        }

        for (; i < data.Length; i++)
        {
            // The mask drops the bits shifted above 16, which a uint would otherwise keep.
            crc = ((crc << 8) ^ Crc16Table[((crc >> 8) ^ data[i]) & 0xFF]) & 0xFFFF;
        }

        return (ushort)crc;
    }

    /// <summary>CRC-32, polynomial 0x04C11DB7, not reflected, initial 0 (Ogg pages).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Passing an earlier result as the start value continues it: Crc32(b, Crc32(a)) equals the
        // CRC of a followed by b.
        foreach (byte b in data)
        {
            crc = (crc << 8) ^ Crc32Table[(crc >> 24) ^ b];
        }

        return crc;
    }

    private static byte[] BuildCrc8()
    {
        var table = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            int crc = i;
            for (int bit = 0; bit < 8; bit++)
            {
                // Bits above the eighth pile up in the int untested, and the cast to byte drops
                // them. For i = 1, seven shifts give 0x80 and the eighth gives 0x107, stored as
                // 0x07.
                crc = (crc & 0x80) != 0 ? (crc << 1) ^ 0x07 : crc << 1;
            }

            table[i] = (byte)crc;
        }

        return table;
    }

    private static ushort[][] BuildCrc16Slices()
    {
        var tables = new ushort[8][];
        tables[0] = BuildCrc16();
        for (int k = 1; k < 8; k++)
        {
            tables[k] = new ushort[256];
            for (int b = 0; b < 256; b++)
            {
                int previous = tables[k - 1][b];
                // Feeds one more zero byte through the previous table's CRC. For b = 1: 0x8005
                // becomes 0x0500 ^ tables[0][0x80] = 0x0500 ^ 0x8303 = 0x8603.
                tables[k][b] = (ushort)((previous << 8) ^ tables[0][previous >> 8]);
            }
        }

        return tables;
    }

    private static ushort[] BuildCrc16()
    {
        var table = new ushort[256];
        for (int i = 0; i < 256; i++)
        {
            int crc = i << 8;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 0x8000) != 0 ? (crc << 1) ^ 0x8005 : crc << 1;
            }

            table[i] = (ushort)crc;
        }

        return table;
    }

    private static uint[] BuildCrc32()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint crc = i << 24;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }

            table[i] = crc;
        }

        return table;
    }
}
