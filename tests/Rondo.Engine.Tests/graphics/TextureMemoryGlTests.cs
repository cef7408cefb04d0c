/*
 * Follows a texture's pixels from CPU memory to the GPU and checks both the bytes still held and
 * the picture drawn. The first draw uploads the pixels; after it a texture that is not readable
 * has given up its CPU copy, while a readable one keeps it until disposed. Draw renders a texture
 * into a fresh target and returns the pixels, so tests can sample points or compare whole
 * pictures. The Alpha8 tests draw a one-byte texture and its white RGBA twin, built by Ramp, and
 * require identical output.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Tests.Graphics;

/// <summary>Where a texture's pixels live once it is drawn, and the one-byte format the glyph pages use.</summary>
[Collection("GL")]
public class TextureMemoryGlTests
{
    private static readonly byte[] Red2X2 = [255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255];

    /// <summary>
    /// Stretches the texture over a whole w×h target and returns RGBA rows from the top. The
    /// background is not black and the default tint is not white, so a difference in blending or
    /// tinting shows up when two pictures are compared.
    /// </summary>
    private static byte[] Draw(GraphicsDevice device, Texture texture, Material material, int w, int h, Vector4 uv, Color? tint = null)
    {
        using var target = new RenderTexture(w, h);
        device.SetRenderTarget(target);
        device.Clear(new Color(0.2f, 0.1f, 0.3f));
        var batch = new SpriteBatch();
        batch.Begin(Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -1, 1), device);
        batch.DrawQuad(texture, material, null, Matrix4x4.Identity, Vector2.Zero, new Vector2(w, h), uv, tint ?? new Color(0.9f, 0.8f, 0.4f));
        batch.End();
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        return px;
    }

    [GlTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUploadedTextureKeepsItsCpuPixelsOnlyWhenReadableAndStillDrawsAndTakesChanges(bool readable)
    {
        var device = GlContext.Acquire();
        // Point filtering makes each texel a flat 4×4 block in the 8×8 picture, so a sample inside
        // a block has the texel's exact colour.
        var texture = new Texture2D(2, 2, Red2X2, readable) { Filter = FilterMode.Point };
        Assert.True(texture.HasCpuPixels);
        // V runs from 1 to 0, which puts row 0 of the pixel data at the top of the picture.
        var uv = new Vector4(0, 1, 1, 0);

        var first = Draw(device, texture, BuiltinShaders.OpaqueMaterial, 8, 8, uv, Color.White);
        Assert.Equal(readable, texture.HasCpuPixels);
        Assert.Equal(readable ? Red2X2 : null, texture.GetPixels());
        // Row 1, column 6 of the picture: inside the block of texel (1, 0), the one changed below.
        Assert.Equal([255, 0, 0], first.AsSpan((1 * 8 + 6) * 4, 3).ToArray());

        // Without a CPU copy the change goes to the GPU at once; with one, at the next draw.
        texture.SetPixels(1, 0, 1, 1, [0, 255, 0, 255]);
        var second = Draw(device, texture, BuiltinShaders.OpaqueMaterial, 8, 8, uv, Color.White);
        Assert.Equal([0, 255, 0], second.AsSpan((1 * 8 + 6) * 4, 3).ToArray());  // top-right: the new texel
        Assert.Equal([255, 0, 0], second.AsSpan((6 * 8 + 1) * 4, 3).ToArray());  // bottom-left: as it was
        // Texel (1, 0) is the second in the data, so its four bytes start at offset 4.
        if (readable) Assert.Equal([0, 255, 0, 255], texture.GetPixels()!.AsSpan(4, 4).ToArray());
        texture.Dispose();
    }

    [GlTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATextureFromAPixelBufferFreesItOnceUploadedUnlessReadable(bool readable)
    {
        var device = GlContext.Acquire();
        // No using here: the texture takes over the buffer, and the assertions below follow when
        // it is released.
        var pixels = new PixelBuffer(Red2X2.Length);
        Red2X2.CopyTo(pixels.Span);
        var texture = Texture2D.FromPixelBuffer(2, 2, pixels, readable: readable);
        texture.Filter = FilterMode.Point;
        Assert.True(texture.HasCpuPixels);
        Assert.Equal(Red2X2, texture.GetPixels());
        // A change before the upload goes into the buffer.
        texture.SetPixels(0, 1, 1, 1, [0, 0, 255, 255]);
        var uv = new Vector4(0, 1, 1, 0);

        var drawn = Draw(device, texture, BuiltinShaders.OpaqueMaterial, 8, 8, uv, Color.White);
        // Without readable, the upload during the draw is what disposes the buffer. With it, the
        // buffer stays alive as the CPU copy until the texture itself is disposed.
        Assert.Equal(!readable, pixels.IsDisposed);
        Assert.Equal(readable, texture.HasCpuPixels);
        Assert.Equal([255, 0, 0], drawn.AsSpan((1 * 8 + 6) * 4, 3).ToArray());  // top-right
        Assert.Equal([0, 0, 255], drawn.AsSpan((6 * 8 + 1) * 4, 3).ToArray());  // bottom-left: the change
        texture.Dispose();
        Assert.True(pixels.IsDisposed);
    }

    [Fact]
    public void APixelBufferOfTheWrongSizeIsRefused()
    {
        // A 2×2 RGBA texture needs 16 bytes, so 15 is one short.
        using var pixels = new PixelBuffer(15);
        Assert.Throws<ArgumentException>(() => Texture2D.FromPixelBuffer(2, 2, pixels));
        // A refused buffer still belongs to the caller, whose using statement then disposes it.
        Assert.False(pixels.IsDisposed);
    }

    /// <summary>A 5×3 alpha ramp (an odd width, so rows are not four-byte aligned) and the same as white RGBA.</summary>
    private static (byte[] Alpha, byte[] Rgba) Ramp()
    {
        var alpha = new byte[5 * 3];
        // Runs from 3 to 14 × 17 + 3 = 241 without overflowing a byte, so the 15 texels all differ
        // and a shifted row or column would show.
        for (var i = 0; i < alpha.Length; i++) alpha[i] = (byte)(i * 17 + 3);
        var rgba = new byte[alpha.Length * 4];
        for (var i = 0; i < alpha.Length; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = ((byte)255, (byte)255, (byte)255, alpha[i]);
        return (alpha, rgba);
    }

    public static TheoryData<string> Materials => ["Sprite", "Text", "Opaque", "Additive"];

    /// <summary>
    /// Additive is reached through the default arm, so a new name in Materials needs an arm of its
    /// own here.
    /// </summary>
    private static Material MaterialNamed(string name) => name switch
    {
        "Sprite" => BuiltinShaders.SpriteMaterial,
        "Text" => BuiltinShaders.TextMaterial,
        "Opaque" => BuiltinShaders.OpaqueMaterial,
        _ => BuiltinShaders.AdditiveMaterial,
    };

    [GlTheory]
    [MemberData(nameof(Materials))]
    public void AnAlphaTextureDrawsExactlyAsWhiteRgbaWithThatAlpha(string materialName)
    {
        var device = GlContext.Acquire();
        var material = MaterialNamed(materialName);
        var (alpha, rgba) = Ramp();
        using var one = new Texture2D(5, 3, TextureFormat.Alpha8, alpha);
        using var four = new Texture2D(5, 3, rgba);
        Assert.Equal(1, one.BytesPerPixel);
        // Magnified and bilinear, so filtering between texels is compared as well.
        var uv = new Vector4(0, 1, 1, 0);
        // 37×23 is no multiple of 5×3, so sample points fall at many different places between
        // texels. Whole pictures are compared byte for byte.
        Assert.Equal(Draw(device, four, material, 37, 23, uv), Draw(device, one, material, 37, 23, uv));

        // A region changed after upload (the glyph atlas's way) lands the same in both.
        one.SetPixels(1, 1, 3, 1, [250, 0, 128]);
        // The same three alphas with white in front: 12 bytes here against 3 for the one-byte
        // texture.
        four.SetPixels(1, 1, 3, 1, [255, 255, 255, 250, 255, 255, 255, 0, 255, 255, 255, 128]);
        Assert.Equal(Draw(device, four, material, 37, 23, uv), Draw(device, one, material, 37, 23, uv));
    }

    [GlFact]
    public void AReadableAlphaTextureKeepsOneBytePerPixelAndSendsChangesAtTheNextDraw()
    {
        var device = GlContext.Acquire();
        var (alpha, rgba) = Ramp();
        using var one = new Texture2D(5, 3, TextureFormat.Alpha8, alpha, readable: true);
        using var four = new Texture2D(5, 3, rgba, readable: true);
        var uv = new Vector4(0, 1, 1, 0);
        // Its result is dropped: this draw only gets the texture uploaded, so that the next
        // SetPixels changes one already on the GPU.
        Draw(device, one, BuiltinShaders.SpriteMaterial, 10, 6, uv);
        one.SetPixels(4, 2, 1, 1, [77]);
        four.SetPixels(4, 2, 1, 1, [255, 255, 255, 77]);
        // Texel (4, 2) is byte 2 × 5 + 4 = 14, the last one; the expected array gets the same
        // change.
        alpha[14] = 77;
        Assert.Equal(alpha, one.GetPixels());
        Assert.Equal(Draw(device, four, BuiltinShaders.SpriteMaterial, 10, 6, uv), Draw(device, one, BuiltinShaders.SpriteMaterial, 10, 6, uv));
    }
}
