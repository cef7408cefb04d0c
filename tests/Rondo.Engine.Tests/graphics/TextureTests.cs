/*
 * Checks Texture2D's CPU side without a GL device: decoding pictures, replacing regions and
 * refusing data of the wrong size. Textures whose contents are checked are made readable and read
 * back with GetPixels. Assert.Throws accepts only the exact exception type, so a bad region and a
 * bad byte count are told apart.
 */
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;

namespace Rondo.Engine.Tests.Graphics;

public class TextureTests
{
    [Fact]
    public void PngWrittenByUsDecodesToTheSamePixels()
    {
        var rgba = new byte[5 * 3 * 4];
        // Wraps past 255 (i = 7 gives 259, stored as 3), so the alpha bytes vary too and must
        // survive the round trip unchanged.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37);
        var texture = Texture2D.FromImage(PngWriter.Encode(rgba, 5, 3), readable: true);
        Assert.Equal((5, 3), (texture.Width, texture.Height));
        Assert.Equal(rgba, texture.GetPixels());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })] // truncated PNG
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 })] // JPEG cut inside a segment: the decoder would spin forever
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0, 4, 1, 2, 0x55, 0x66, 0x77 })] // scan without an end marker
    public void UndecodablePicturesAreReportedNotThrown(byte[] bytes)
    {
        Assert.False(Texture2D.TryFromImage(bytes, out var texture, out var error));
        Assert.Null(texture);
        Assert.False(string.IsNullOrEmpty(error));
        // The same bytes through the throwing entry point: a failed decode surfaces as
        // InvalidDataException.
        Assert.Throws<InvalidDataException>(() => Texture2D.FromImage(bytes));
    }

    [Fact]
    public void SubRegionUpdatesLandInPlaceAndBadRegionsAreRefused()
    {
        var texture = new Texture2D(4, 4, readable: true);
        texture.SetPixels(1, 2, 2, 1, [1, 1, 1, 1, 2, 2, 2, 2]);
        var px = texture.GetPixels()!;
        // Row 2, column 1 of a four-wide texture is texel 9, so its bytes start at 36.
        Assert.Equal(1, px[(2 * 4 + 1) * 4]);
        Assert.Equal(2, px[(2 * 4 + 2) * 4]);
        Assert.Equal(0, px[(2 * 4 + 3) * 4]);
        // Columns 3 and 4 reach past a width of 4. The array has the right 16 bytes, so only the
        // region is at fault.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixels(3, 3, 2, 2, new byte[16]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(0, 0, 2, 2, new byte[15]));
    }

    [Fact]
    public void AlphaTexturesTakeOneBytePerPixelAndRefuseOtherSizes()
    {
        var texture = new Texture2D(3, 2, TextureFormat.Alpha8, [1, 2, 3, 4, 5, 6], readable: true);
        // Row 1, column 1 of a three-wide texture is index 4, so the last two bytes are replaced.
        texture.SetPixels(1, 1, 2, 1, [50, 60]);
        Assert.Equal([1, 2, 3, 4, 50, 60], texture.GetPixels());
        Assert.Throws<ArgumentException>(() => texture.SetPixels(0, 0, 1, 1, [1, 2, 3, 4]));
        Assert.Throws<ArgumentException>(() => new Texture2D(3, 2, TextureFormat.Alpha8, new byte[24]));
        // Without a format, four bytes per pixel are expected, 24 here; the same six bytes are
        // accepted below as Alpha8.
        Assert.Throws<ArgumentException>(() => Texture2D.FromOwnedPixels(3, 2, new byte[6]));
        Assert.Equal(6, Texture2D.FromOwnedPixels(3, 2, new byte[6], TextureFormat.Alpha8, readable: true).GetPixels()!.Length);
    }
}
