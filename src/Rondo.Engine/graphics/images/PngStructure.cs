using System.Buffers.Binary;

namespace Rondo.Engine.Graphics.Images;

/// <summary>
/// A structural check of PNG data before decoding: every chunk must fit inside the data and the end chunk
/// (IEND) must be reached, which is what a file cut short lacks.
/// </summary>
internal static class PngStructure
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    public static bool LooksComplete(ReadOnlySpan<byte> data)
    {
        var i = (long)Signature.Length;
        while (i + 12 <= data.Length)
        {
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(data[(int)i..]);
            var type = data.Slice((int)i + 4, 4);
            if (i + 12 + length > data.Length) return false;
            if (type.SequenceEqual("IEND"u8)) return true;
            i += 12 + length;
        }
        return false;
    }
}
