using Rondo.Engine.Graphics.Images;

namespace Rondo.Engine.Tests.Graphics.Images;

public class ImageDecoderTests
{
    // A 6×4 picture as written by us: signature, IHDR (bytes 8..32), IDAT, IEND (the last 12 bytes).
    private static readonly byte[] Pixels = [.. Enumerable.Range(0, 6 * 4 * 4).Select(i => (byte)(i * 29 + 7))];

    private static byte[] Picture() => PngWriter.Encode(Pixels, 6, 4);

    [Theory]
    [InlineData(20)]    // inside the header chunk
    [InlineData(33)]    // right after it
    [InlineData(41)]    // inside the pixel data's chunk header
    [InlineData(-20)]   // inside the pixel data
    [InlineData(-12)]   // everything but the end chunk
    [InlineData(-1)]
    public void APngCutShortIsReportedAsIncompleteWithoutPadding(int cut)
    {
        var png = Picture();
        var length = cut > 0 ? cut : png.Length + cut;
        Assert.False(ImageDecoder.TryDecode(png.AsSpan(0, length), out _, out var error));
        Assert.Equal("cannot decode image: incomplete PNG", error);
    }

    [Fact]
    public void TheDecodersPaddedMessageIsCutAtItsEnd()
    {
        // A complete file with a critical chunk of an unknown (all-zero) type: the decoder names the chunk
        // in a fixed-size buffer, NUL-padded.
        var png = Picture();
        byte[] unknown = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        byte[] file = [.. png.AsSpan(0, 33), .. unknown, .. png.AsSpan(33)];
        Assert.False(ImageDecoder.TryDecode(file, out _, out var error));
        Assert.NotNull(error);
        Assert.DoesNotContain('\0', error);
        Assert.StartsWith("cannot decode image: ", error);
        Assert.True(error.Length > "cannot decode image: ".Length, error);
    }

    [Theory]
    [InlineData("IDA\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0", "IDA")]
    [InlineData("\0\0\0\0", "")]
    [InlineData(" bad zlib header ", "bad zlib header")]
    public void AMessageEndsAtItsFirstNul(string message, string reason) =>
        Assert.Equal(reason, ImageDecoder.Reason(message));

    [Fact]
    public void ACompletePictureWithBytesAfterItsEndStillDecodes()
    {
        byte[] file = [.. Picture(), 1, 2, 3];
        Assert.True(ImageDecoder.TryDecode(file, out var image, out var error), error);
        Assert.Equal((6, 4), (image.Width, image.Height));
        Assert.Equal(Pixels, image.Rgba);
    }
}
