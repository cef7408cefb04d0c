using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Game.Tests.Gameplay.Theme;

public sealed class RingArtSizeTests
{
    // The ring pictures span 9.5 units; at the largest play area the button ring's 4.33-unit radius fills half the
    // screen's shorter side, so the picture covers 1.097 × that side.
    [Theory]
    [InlineData(1280, 720, 832)]
    [InlineData(1366, 768, 896)]
    [InlineData(1920, 1080, 1216)]
    [InlineData(1080, 1920, 1216)]
    [InlineData(1920, 1200, 1344)]
    [InlineData(2560, 1440, 1600)]
    [InlineData(2048, 1536, 1728)]
    [InlineData(3840, 2160, 2048)]
    [InlineData(7680, 4320, 2048)]
    [InlineData(800, 480, 576)]
    [InlineData(640, 360, 512)]
    [InlineData(0, 0, 2048)]
    [InlineData(1920, 0, 2048)]
    public void TheRingIsPaintedAsLargeAsTheScreenShowsItInStepsAndWithinBounds(int width, int height, int expected) =>
        Assert.Equal(expected, RingArtSize.ForScreen(width, height));

    [Fact]
    public void ASizeCoversTheRingAsTheFullScreenPlayShowsItAndNoMoreThanAStepBeyond()
    {
        for (var side = 480; side <= 1860; side += 7)
        {
            var size = RingArtSize.ForScreen(side * 16 / 9, side);
            var shown = FieldPieces.RingExtent * 2 * side / (2 * Rondo.Game.Gameplay.Field.FieldLayout.ButtonRingRadius);
            Assert.True(size >= shown || size == RingArtSize.Largest, $"{size} < {shown} at {side}");
            Assert.True(size < shown + RingArtSize.Step || size == RingArtSize.Smallest, $"{size} ≫ {shown} at {side}");
            Assert.Equal(0, size % RingArtSize.Step);
        }
    }
}

[Collection(ProcessWideArtCache.Name)]
public sealed class RingArtCacheTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("rondo-ring-art-").FullName;

    public void Dispose()
    {
        ArtCanvas.Cache = null;
        RingArtSize.Pixels = RingArtSize.Largest;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void ARingCachedAtOneSizeIsNotServedForAStartOnAnotherDisplay()
    {
        // A start on a small display paints and keeps its ring.
        var small = new ArtCache(_root, "build-a");
        ArtCanvas.Cache = small;
        RingArtSize.Pixels = 512;
        var first = FieldPieces.Ring("Test/Ring", classic: false);
        Assert.Equal((512, 512), (first.Texture.Width, first.Texture.Height));
        Assert.Equal((0, 1), (small.Hits, small.Misses));

        // The next start, on a larger display, paints it again at its own size instead of stretching the kept one.
        var larger = new ArtCache(_root, "build-a");
        ArtCanvas.Cache = larger;
        RingArtSize.Pixels = 576;
        var second = FieldPieces.Ring("Test/Ring", classic: false);
        Assert.Equal((576, 576), (second.Texture.Width, second.Texture.Height));
        Assert.Equal((0, 1), (larger.Hits, larger.Misses));
        Assert.Equal(576 / (FieldPieces.RingExtent * 2), second.PixelsPerUnit, 3);

        // Back on the small display the first picture is still there and read, not painted.
        var again = new ArtCache(_root, "build-a");
        ArtCanvas.Cache = again;
        RingArtSize.Pixels = 512;
        var third = FieldPieces.Ring("Test/Ring", classic: false);
        Assert.Equal((1, 0), (again.Hits, again.Misses));
        Assert.Equal(512, third.Texture.Width);
    }

    [Fact]
    public void TheRingStylesAndSensorOutlinesFollowTheRingSize()
    {
        RingArtSize.Pixels = 640;
        Assert.Equal(640, RingStyleArt.Thick().Texture.Width);
        Assert.All(RingStyleArt.HandDrawn(), frame => Assert.Equal(640, frame.Texture.Width));
        Assert.Equal(512, FieldPieces.SensorOutlines("Test/Outlines").Texture.Width);
        RingArtSize.Pixels = 2048;
        Assert.Equal(1536, FieldPieces.SensorOutlines("Test/Outlines").Texture.Width);
    }
}
