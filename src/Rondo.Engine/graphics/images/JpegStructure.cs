namespace Rondo.Engine.Graphics.Images;

/// <summary>
/// A structural check of JPEG data before decoding: the decoder can loop forever on a file cut short,
/// so the segments up to the scan must fit inside the data and an end-of-image marker must follow the scan.
/// </summary>
internal static class JpegStructure
{
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    public static bool LooksComplete(ReadOnlySpan<byte> data)
    {
        var i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF) return false;
            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++; // fill byte
                continue;
            }
            if (marker is 0x01 or >= 0xD0 and <= 0xD7)
            {
                i += 2; // markers without a length
                continue;
            }
            if (marker == 0xD9) return false; // ended before any scan
            var length = (data[i + 2] << 8) | data[i + 3];
            if (length < 2 || i + 2 + length > data.Length) return false;
            if (marker == 0xDA) return data[(i + 2 + length)..].IndexOf([(byte)0xFF, (byte)0xD9]) >= 0;
            i += 2 + length;
        }
        return false;
    }
}
