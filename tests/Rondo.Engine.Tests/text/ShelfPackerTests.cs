/*
 * Fills a ShelfPacker until it refuses a rectangle, checking bounds and overlaps on the way, then
 * tests sizes that must be refused outright.
 */
using Rondo.Engine.Text;

namespace Rondo.Engine.Tests.Text;

public class ShelfPackerTests
{
    [Fact]
    public void PackedRectanglesStayInsideAndNeverOverlap()
    {
        var packer = new ShelfPacker(128, 128, spacing: 1);
        // The fixed seed repeats the same sizes on each run of a given runtime.
        var rng = new Random(7);
        var placed = new List<(int X, int Y, int W, int H)>();
        while (true)
        {
            int w = rng.Next(4, 30), h = rng.Next(10, 24);
            if (!packer.TryPack(w, h, out var x, out var y)) break;
            Assert.InRange(x, 0, 128 - w);
            Assert.InRange(y, 0, 128 - h);
            // The comparisons are strict, so rectangles that merely touch do not count as
            // overlapping.
            foreach (var p in placed)
                Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h, $"({x},{y},{w},{h}) overlaps {p}");
            placed.Add((x, y, w, h));
        }
        // The page is well used before it reports full.
        Assert.True(placed.Sum(p => p.W * p.H) > 128 * 128 / 2, $"only {placed.Count} rectangles fitted");
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(65, 5)]
    [InlineData(5, 65)]
    public void RectanglesThatCannotFitAreRefused(int w, int h)
    {
        // Zero width is refused, and so is 65 on either side of a 64-pixel page.
        Assert.False(new ShelfPacker(64, 64).TryPack(w, h, out _, out _));
    }
}
