using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

/// <summary>
/// Circles and rings are worked out only near their edge; every pixel is still the one the edge's formula gives,
/// worked out for every pixel as the sprites were before.
/// </summary>
public sealed class UISpritesTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(10, 50)]
    [InlineData(2, 5)]
    [InlineData(5, 2)]
    [InlineData(11, 0)]
    [InlineData(40, 0)]
    [InlineData(100, 10)]
    [InlineData(280, 1)]
    [InlineData(320, 3)]
    public void ACircleHasThePixelsOfTheFormulaEverywhere(int radius, int stroke)
    {
        var pixels = UISprites.CirclePixels(radius, stroke, out var size);
        var expected = Reference(radius, stroke, out var expectedSize);
        Assert.Equal(expectedSize, size);
        var first = Enumerable.Range(0, expected.Length).FirstOrDefault(i => pixels[i] != expected[i], -1);
        Assert.True(first < 0, first < 0 ? "" : $"pixel ({first / 4 % size}, {first / 4 / size}) byte {first % 4}: {pixels[first]}, expected {expected[first]}");
        // What the large ring is there for: an outline, clear inside.
        if (stroke > 0 && radius > 2 * stroke + 2)
            Assert.Equal(0, pixels[(size / 2 * size + size / 2) * 4 + 3]);
    }

    // The formula for every pixel, as the sprites were painted before.
    private static byte[] Reference(int radius, int stroke, out int size)
    {
        const float supersample = 2f;
        var r = radius * supersample;
        var side = size = (int)MathF.Ceiling(r * 2 + 2);
        var px = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var i = (y * side + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(side / 2f)) - r;
                var a = Math.Clamp(0.5f - distance, 0f, 1f);
                if (stroke * supersample > 0) a *= Math.Clamp(distance + stroke * supersample + 0.5f, 0f, 1f);
                px[i + 3] = (byte)(a * 255f + 0.5f);
            }
        return px;
    }
}
