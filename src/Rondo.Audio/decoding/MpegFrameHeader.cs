using NLayer;

namespace Rondo.Audio.Decoding;

/// <summary>One MPEG audio frame header (layers I to III, MPEG 1, 2 and 2.5), as read from four bytes.</summary>
internal readonly record struct MpegFrameHeader(
    MpegVersion Version,
    MpegLayer Layer,
    bool HasCrc,
    int BitRateIndex,
    int BitRate,
    int SampleRateIndex,
    int SampleRate,
    bool Padding,
    MpegChannelMode ChannelMode,
    int ChannelModeExtension,
    bool IsCopyrighted,
    int FrameLength,
    int SampleCount)
{
    private static readonly int[][] BitRates =
    [
        [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448], // MPEG 1, layer I
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384], // MPEG 1, layer II
        [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320], // MPEG 1, layer III
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256], // MPEG 2 / 2.5, layer I
        [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160], // MPEG 2 / 2.5, layers II and III
    ];

    private static readonly int[] BaseRates = [44100, 48000, 32000];

    public int Channels => ChannelMode == MpegChannelMode.Mono ? 1 : 2;

    /// <summary>Offset of a Xing / Info tag inside a layer III frame: after the header, its CRC and the side information.</summary>
    public int SideInfoEnd => 4 + (HasCrc ? 2 : 0) + (Version == MpegVersion.Version1
        ? (Channels == 1 ? 17 : 32)
        : (Channels == 1 ? 9 : 17));

    /// <summary>Reads the header at <paramref name="offset"/>; false when the bytes are not a usable header.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, int offset, out MpegFrameHeader header)
    {
        header = default;
        if (offset < 0 || offset + 4 > data.Length || data[offset] != 0xFF || (data[offset + 1] & 0xE0) != 0xE0)
        {
            return false;
        }

        int b1 = data[offset + 1], b2 = data[offset + 2], b3 = data[offset + 3];
        var version = ((b1 >> 3) & 3) switch
        {
            0 => MpegVersion.Version25,
            2 => MpegVersion.Version2,
            3 => MpegVersion.Version1,
            _ => MpegVersion.Unknown,
        };
        var layer = ((b1 >> 1) & 3) switch
        {
            1 => MpegLayer.LayerIII,
            2 => MpegLayer.LayerII,
            3 => MpegLayer.LayerI,
            _ => MpegLayer.Unknown,
        };
        int bitRateIndex = b2 >> 4;
        int rateIndex = (b2 >> 2) & 3;
        if (version == MpegVersion.Unknown || layer == MpegLayer.Unknown || bitRateIndex is 0 or 15 || rateIndex == 3)
        {
            // Free-format streams (bit rate index 0) are not supported.
            return false;
        }

        int table = version == MpegVersion.Version1 ? (int)layer - 1 : layer == MpegLayer.LayerI ? 3 : 4;
        int bitRate = BitRates[table][bitRateIndex] * 1000;
        int sampleRate = BaseRates[rateIndex] / (version == MpegVersion.Version1 ? 1 : version == MpegVersion.Version2 ? 2 : 4);
        bool padding = ((b2 >> 1) & 1) != 0;
        int length, samples;
        if (layer == MpegLayer.LayerI)
        {
            length = (12 * bitRate / sampleRate + (padding ? 1 : 0)) * 4;
            samples = 384;
        }
        else if (layer == MpegLayer.LayerII || version == MpegVersion.Version1)
        {
            length = 144 * bitRate / sampleRate + (padding ? 1 : 0);
            samples = 1152;
        }
        else
        {
            length = 72 * bitRate / sampleRate + (padding ? 1 : 0);
            samples = 576;
        }

        header = new MpegFrameHeader(version, layer, (b1 & 1) == 0, bitRateIndex, bitRate, rateIndex, sampleRate,
            padding, (MpegChannelMode)(b3 >> 6), (b3 >> 4) & 3, ((b3 >> 3) & 1) != 0, length, samples);
        return length > 4;
    }

    /// <summary>True when a chain of <paramref name="count"/> frames starts at <paramref name="offset"/> (the data may end inside it).</summary>
    public static bool IsChain(ReadOnlySpan<byte> data, int offset, int count)
    {
        if (!TryRead(data, offset, out var first))
        {
            return false;
        }

        int position = offset + first.FrameLength;
        for (int i = 1; i < count && position + 4 <= data.Length; i++)
        {
            if (!TryRead(data, position, out var next) || next.SampleRate != first.SampleRate || next.Layer != first.Layer)
            {
                return false;
            }

            position += next.FrameLength;
        }

        return true;
    }
}
