using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Tests.Graphics;

public class NineSliceTests
{
    // A 100×40 px sprite at 100 px/unit with borders L10 B5 R20 T5 on a 200×80 texture.
    private static readonly Sprite Framed = new(new Texture2D(200, 80), new System.Drawing.RectangleF(0, 0, 100, 40),
        new Vector2(0.5f), 100f, new Vector4(10, 5, 20, 5));

    [Theory]
    // size, expected xs, expected ys
    [InlineData(2f, 1f, new[] { -1f, -0.9f, 0.8f, 1f }, new[] { -0.5f, -0.45f, 0.45f, 0.5f })]   // stretched: borders keep size
    [InlineData(0.15f, 0.05f, new[] { -0.075f, -0.025f, -0.025f, 0.075f }, new[] { -0.025f, 0f, 0f, 0.025f })] // too small: borders shrink in proportion
    public void BordersKeepTheirSizeUntilTheyWouldOverlap(float w, float h, float[] xs, float[] ys)
    {
        Span<float> gx = stackalloc float[4], gy = stackalloc float[4], gu = stackalloc float[4], gv = stackalloc float[4];
        NineSlice.Compute(Framed, new Vector2(w, h), gx, gy, gu, gv);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(xs[i], gx[i], 4);
            Assert.Equal(ys[i], gy[i], 4);
        }
    }

    [Fact]
    public void TextureCoordinatesFollowTheBorderPixels()
    {
        Span<float> gx = stackalloc float[4], gy = stackalloc float[4], gu = stackalloc float[4], gv = stackalloc float[4];
        NineSlice.Compute(Framed, new Vector2(3, 3), gx, gy, gu, gv);
        // u: 0, 10/200, (100-20)/200, 100/200. v runs from the sprite's bottom row (40/80) up to its top (0).
        Assert.Equal([0f, 0.05f, 0.4f, 0.5f], gu.ToArray().Select(v => MathF.Round(v, 4)));
        Assert.Equal([0.5f, 0.4375f, 0.0625f, 0f], gv.ToArray().Select(v => MathF.Round(v, 4)));
    }
}
