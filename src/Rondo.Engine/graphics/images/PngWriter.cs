/*
 * Turns raw RGBA pixels into a complete PNG, in memory or on a caller's stream. Encode only wraps
 * Write, which checks the sizes, then emits the signature and the IHDR, IDAT and IEND chunks in
 * that order. WriteChunk frames each chunk and takes its checksum from Crc, whose lookup table is
 * built once and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rondo.Engine.Graphics.Images;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG. The standard library's zlib stream does the compression; all that
/// is left is the chunk framing and its CRC, which is why this is ours rather than another package.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (rows from top to bottom).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var stream = new MemoryStream();
        Write(stream, rgba, width, height);
        return stream.ToArray();
    }

    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // Pixels must be tightly packed: a 2×3 picture needs exactly 24 bytes. Checking first
        // means a rejected call writes nothing.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));

        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);

        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so it must close before
        // the buffer is read; leaveOpen keeps Length usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width * 4 + 1];
            for (var y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                rgba.Slice(y * width * 4, width * 4).CopyTo(row.AsSpan(1));
                z.Write(row);
            }
        }
        // GetBuffer avoids a copy but may include spare capacity, hence the cut to Length.
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, []);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data, not the length.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Takes and returns the uninverted running value, so calls can be chained; the caller inverts
    /// at the end.
    /// </summary>
    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // For n = 128, seven shifts give 1 and the eighth yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
