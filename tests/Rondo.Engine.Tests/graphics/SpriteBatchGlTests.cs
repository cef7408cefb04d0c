/*
 * Draws quads through SpriteBatch on a real GL device and checks single pixels of the result. Both
 * tests take the same path: acquire the device, bind and clear a 32×32 render target, issue quads
 * between Begin and End, then read back before unbinding, because ReadPixels reads whatever target
 * is bound. Pixel slices the returned RGBA bytes for the assertions. The GL collection keeps these
 * tests from running in parallel with others in it.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;

namespace Rondo.Engine.Tests.Graphics;

[Collection("GL")]
public class SpriteBatchGlTests
{
    /// <summary>
    /// Maps one world unit to one pixel with y pointing up, while read-back rows count from the
    /// top: a quad at world y 0 to 16 fills rows 16 to 31 of 32.
    /// </summary>
    private static Matrix4x4 PixelProjection(int w, int h) => Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -1, 1);

    [GlFact]
    public void TintedQuadsLandWherePlaced()
    {
        var device = GlContext.Acquire();
        using var target = new RenderTexture(32, 32);
        device.SetRenderTarget(target);
        device.Clear(Color.Black);
        var batch = new SpriteBatch();
        batch.Begin(PixelProjection(32, 32), device);
        batch.DrawQuad(Texture2D.White, BuiltinShaders.SpriteMaterial, null, Matrix4x4.Identity,
            new Vector2(0, 0), new Vector2(16, 16), new Vector4(0, 0, 1, 1), Color.Red);
        batch.DrawQuad(Texture2D.White, BuiltinShaders.SpriteMaterial, null, Matrix4x4.CreateTranslation(16, 16, 0),
            new Vector2(0, 0), new Vector2(16, 16), new Vector4(0, 0, 1, 1), new Color(0, 0, 1, 0.5f));
        batch.End();
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        // Written before the assertions, so the picture is there to look at when one fails.
        File.WriteAllBytes(GlContext.OutputPath("quads.png"), PngWriter.Encode(px, 32, 32));

        Assert.Equal(1, batch.LastDrawCalls);
        // Rows are top to bottom: the red quad is bottom-left, the half-blue one top-right.
        Assert.Equal([255, 0, 0], Pixel(px, 32, 4, 28)[..3]);
        // Half-opaque blue over black gives about 127.5. Clearing the lowest bit lets both 128 and
        // 129 pass as 128.
        Assert.Equal([0, 0, 128], Pixel(px, 32, 28, 4)[..3].Select(b => (byte)(b / 2 * 2)).ToArray());
        Assert.Equal([0, 0, 0], Pixel(px, 32, 4, 4)[..3]);
    }

    [GlFact]
    public void PerVertexParametersReachTheShaderWithoutSplittingTheBatch()
    {
        var device = GlContext.Acquire();
        var shader = new Shader("ParamsAsColour", """
            #version 330 core
            in vec4 v_params;
            out vec4 fragColor;
            void main() { fragColor = vec4(v_params.xyz, 1.0); }
            """);
        var material = new Material(shader, BlendMode.Opaque);
        using var target = new RenderTexture(32, 32);
        device.SetRenderTarget(target);
        device.Clear(Color.Black);
        var batch = new SpriteBatch();
        batch.Begin(PixelProjection(32, 32), device);
        batch.DrawQuad(Texture2D.White, material, null, Matrix4x4.Identity,
            new Vector2(0, 0), new Vector2(16, 32), new Vector4(0, 0, 1, 1), Color.White, new Vector4(1, 0, 0, 0));
        batch.DrawQuad(Texture2D.White, material, null, Matrix4x4.CreateTranslation(16, 0, 0),
            new Vector2(0, 0), new Vector2(16, 32), new Vector4(0, 0, 1, 1), Color.White, new Vector4(0, 1, 0.5f, 0));
        batch.End();
        var px = device.ReadPixels();
        device.SetRenderTarget(null);

        Assert.Equal(1, batch.LastDrawCalls);
        Assert.Equal([255, 0, 0], Pixel(px, 32, 4, 16)[..3]);
        var right = Pixel(px, 32, 28, 16);
        Assert.Equal(0, right[0]);
        Assert.Equal(255, right[1]);
        // 0.5 × 255 is 127.5, so the range leaves room for rounding either way.
        Assert.InRange(right[2], 126, 129);
    }

    /// <summary>
    /// Four bytes per pixel: x 4, y 28 at width 32 starts at byte (28 × 32 + 4) × 4 = 3600.
    /// </summary>
    internal static byte[] Pixel(byte[] rgba, int width, int x, int y) => rgba.AsSpan((y * width + x) * 4, 4).ToArray();
}
