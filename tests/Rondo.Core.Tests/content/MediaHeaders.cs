using System.Buffers.Binary;
using System.Text;

namespace Rondo.Core.Tests.Content;

/// <summary>Just enough of the Ogg Vorbis and PNG headers to check a level's files.</summary>
internal static class MediaHeaders
{
    /// <summary>Length in seconds of an Ogg Vorbis file: the last page's granule position over the sample rate.</summary>
    public static double OggVorbisSeconds(byte[] data)
    {
        var id = IndexOf(data, "\u0001vorbis"u8, 0);
        if (id < 0)
        {
            throw new InvalidDataException("no Vorbis identification header");
        }

        var rate = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(id + 12, 4));
        var lastPage = data.AsSpan().LastIndexOf("OggS"u8);
        var granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(lastPage + 6, 8));
        return (double)granule / rate;
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    public static (int Width, int Height) PngSize(byte[] data)
    {
        if (data.Length < 24 || Encoding.ASCII.GetString(data, 1, 3) != "PNG")
        {
            throw new InvalidDataException("not a PNG file");
        }

        return (BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16, 4)), BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20, 4)));
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> pattern, int start)
    {
        var at = data.AsSpan(start).IndexOf(pattern);
        return at < 0 ? -1 : start + at;
    }
}
