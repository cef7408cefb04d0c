using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;
using Rondo.Engine.Tests.Graphics;
using Rondo.Engine.Text;

namespace Rondo.Engine.Tests.Text;

[Collection("GL")]
public class SmallTextGlTests
{
    private const int Cell = 16, Steps = 10;

    /// <summary>
    /// A glyph drawn at a caption's size (the results ticket's 16-unit captions scaled into a 720-pixel window)
    /// at ten sub-pixel positions: a thin stroke, the H's crossbar or the T's stem, lies between pixel centres
    /// at some of them. Each position must show about the same amount of ink, so no stroke drops out.
    /// </summary>
    [GlTheory]
    [InlineData("H", 8f)]
    [InlineData("T", 8f)]
    [InlineData("E", 8f)]
    [InlineData("H", 11f)]
    public void ThinStrokesKeepTheirInkAtEverySubPixelPosition(string glyph, float size)
    {
        var device = GlContext.Acquire();
        using var target = new RenderTexture(Cell * Steps, Cell * 2);
        device.SetRenderTarget(target);
        device.Clear(Color.Black);
        var batch = new SpriteBatch();
        batch.Begin(Matrix4x4.CreateOrthographicOffCenter(0, target.Width, 0, target.Height, -1, 1), device);
        var text = new TextLayout(Font.Default) { FontSize = size };
        text.Build(glyph);
        // Row 0 moves the glyph down in tenths of a pixel, row 1 moves it sideways.
        for (var i = 0; i < Steps; i++)
        {
            text.Draw(batch, Matrix4x4.CreateTranslation(i * Cell + 3, Cell * 2 - 2 - i / (float)Steps, 0), Color.White);
            text.Draw(batch, Matrix4x4.CreateTranslation(i * Cell + 3 + i / (float)Steps, Cell - 2, 0), Color.White);
        }
        batch.End();
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        File.WriteAllBytes(GlContext.OutputPath($"small-{glyph}-{size}.png"), PngWriter.Encode(px, target.Width, target.Height));

        // ReadPixels gives rows bottom first: row 1 of cells (moved sideways) is the lower one.
        for (var row = 0; row < 2; row++)
        {
            var ink = new double[Steps];
            for (var i = 0; i < Steps; i++)
                for (var y = row * Cell; y < (row + 1) * Cell; y++)
                    for (var x = i * Cell; x < (i + 1) * Cell; x++)
                        ink[i] += px[(y * target.Width + x) * 4];
            var least = ink.Min();
            var most = ink.Max();
            Assert.True(least > 0.85 * most,
                $"{glyph} at {size}: ink per position {string.Join(", ", ink.Select(v => (v / 255).ToString("F1")))}");
        }
    }
}
