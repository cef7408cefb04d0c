using Concentus;
using NVorbis;
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

/// <summary>
/// Ogg Vorbis and Opus go through our own Ogg page reader. However the same packets lie on pages (packets spanning
/// several pages, pages holding only the middle of one packet, pages full of packets), the sound decodes to the
/// same samples, to the bit: for Vorbis the samples of NVorbis's own Ogg reader, for Opus those of the library's
/// float decoding with the pre-skip and the end granule trimmed.
/// </summary>
public sealed class OggPageLayoutTests
{
    private const int VorbisFrames = 44100 * 3 + 777;

    /// <summary>A chord over noise at the highest quality: packets of a kilobyte and more, which pages can split.</summary>
    private static readonly Lazy<byte[]> Vorbis = new(() =>
        Sox.Convert(Wav.Write(Signals.WithNoise(Signals.Sine(44100, VorbisFrames, 0.4f, 440, 660), 0.15f), 44100, 2), ".ogg", "-C", "10"));

    public static TheoryData<string> Layouts => new() { "as encoded", "small pages", "full pages", "mixed" };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void VorbisDecodesAsNVorbisOwnReaderDoesOnEveryPageLayout(string layout)
    {
        var (serial, packets) = OggLayout.VorbisPackets(Vorbis.Value);
        var file = layout == "as encoded" ? Vorbis.Value : OggLayout.Write(serial, packets, headers: 3, MaxBody(layout));
        AssertShape(layout, file);

        var decoded = Decode.All(file);

        var expected = ReadWithNVorbis(Vorbis.Value);
        Assert.Equal(VorbisFrames, decoded.Frames); // the last page's granule trims the last block
        Assert.Equal(expected.Length, decoded.Samples.Length);
        Assert.True(expected.AsSpan().SequenceEqual(decoded.Samples), "the same samples as NVorbis's own reader");
    }

    [Theory]
    [InlineData("tone.opus", "as encoded")]
    [InlineData("long.opus", "as encoded")]
    [InlineData("long.opus", "full pages")]
    [InlineData("dense.opus", "as encoded")]
    [InlineData("dense.opus", "small pages")]
    [InlineData("dense.opus", "full pages")]
    [InlineData("dense.opus", "mixed")]
    public void OpusDecodesAsTheLibraryFloatOutputOnEveryPageLayout(string fixture, string layout)
    {
        var original = Fixtures.Read(fixture);
        var (serial, packets) = OggLayout.OpusPackets(original);
        var file = layout == "as encoded" ? original : OggLayout.Write(serial, packets, headers: 2, MaxBody(layout));
        AssertShape(layout, file);

        var decoded = Decode.All(file);

        var expected = ReadWithConcentus(packets);
        Assert.Equal(expected.Length, decoded.Samples.Length);
        Assert.True(expected.AsSpan().SequenceEqual(decoded.Samples), "the same samples as the library's float output");
    }

    private static Func<int, int> MaxBody(string layout) => layout switch
    {
        "small pages" => _ => 16, // nearly every packet spans pages; many pages hold only a packet's middle
        "full pages" => _ => 255 * 255, // up to 255 lacing values: dozens of packets a page
        "mixed" => page => page % 3 == 0 ? 9 : 6000,
        _ => throw new ArgumentException(layout),
    };

    /// <summary>The layout holds what it is named for.</summary>
    private static void AssertShape(string layout, byte[] file)
    {
        var (pagesWithoutEnd, mostEnds) = OggLayout.Shape(file);
        if (layout is "small pages" or "mixed")
        {
            Assert.True(pagesWithoutEnd >= (layout == "mixed" ? 1 : 4), $"{pagesWithoutEnd} pages hold only the middle of a packet");
        }

        if (layout is "full pages")
        {
            Assert.True(mostEnds >= 16, $"at most {mostEnds} packets end on one page");
        }
    }

    private static float[] ReadWithNVorbis(byte[] file)
    {
        using var reader = new VorbisReader(new MemoryStream(file), closeOnDispose: true);
        var samples = new List<float>();
        var buffer = new float[4096 * reader.Channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            samples.AddRange(buffer.AsSpan(0, read).ToArray());
        }

        return [.. samples];
    }

    /// <summary>Packet by packet through the library's float overload; the header's pre-skip and the last granule trim.</summary>
    private static float[] ReadWithConcentus(List<OggPacket> packets)
    {
        var head = packets[0].Data;
        int channels = head[9];
        int preSkip = BitConverter.ToUInt16(head, 10);
        Assert.Equal(0, BitConverter.ToInt16(head, 16)); // no output gain: the float output is what plays
        long end = packets[^1].Granule - preSkip;
        OpusCodecFactory.AttemptToUseNativeLibrary = false; // as the game decodes: the managed decoder
        var decoder = OpusCodecFactory.CreateDecoder(48000, channels);
        var frame = new float[5760 * channels];
        var samples = new List<float>();
        long position = -preSkip;
        foreach (var packet in packets.Skip(2))
        {
            int frames = decoder.Decode(packet.Data, frame.AsSpan(), 5760);
            for (int i = 0; i < frames && position < end; i++, position++)
            {
                if (position >= 0)
                {
                    samples.AddRange(frame.AsSpan(i * channels, channels).ToArray());
                }
            }
        }

        return [.. samples];
    }
}
