using Rondo.Audio.Decoding;

namespace Rondo.Audio.Tests.Support;

/// <summary>Finds frames in a FLAC file, for tests that damage one.</summary>
internal static class Flac
{
    /// <summary>Offsets of the frames: a sync code followed by a header whose CRC-8 checks.</summary>
    public static List<int> FrameOffsets(byte[] file)
    {
        var offsets = new List<int>();
        for (int i = 4; i + 16 < file.Length; i++)
        {
            if (file[i] != 0xFF || (file[i + 1] & 0xFE) != 0xF8)
            {
                continue;
            }

            for (int length = 5; length <= 8; length++)
            {
                if (Crc.Crc8(file.AsSpan(i, length)) == file[i + length])
                {
                    offsets.Add(i);
                    break;
                }
            }
        }

        return offsets;
    }
}
