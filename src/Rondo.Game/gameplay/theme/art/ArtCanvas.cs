using System.Globalization;
using System.Runtime.CompilerServices;
using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>Colour of one pixel at <paramref name="p"/> (units, y up); <paramref name="pixel"/> is one pixel's size in units.</summary>
public delegate Vector4 PixelShader(Vector2 p, float pixel);

/// <summary>
/// Rasterises shading functions into textures and sprites. A canvas spans <c>width × height</c> pixels at
/// <c>pixelsPerUnit</c>, with the unit origin at its centre (or wherever the pivot puts it). Rows run in
/// parallel: every function passed here must be free of shared mutable state.
/// </summary>
public static class ArtCanvas
{
    /// <summary>Pixels per world unit the note art is drawn at: about one texel per screen pixel at 4K.</summary>
    public const float NotePixelsPerUnit = 200f;

    /// <summary>
    /// Paints a texture. The unit origin lies at <paramref name="pivot"/> (0..1, bottom-left origin) of the picture;
    /// <paramref name="bleed"/> is the colour kept under fully transparent pixels, so bilinear filtering fades
    /// edges towards it instead of towards black.
    /// </summary>
    /// <remarks>
    /// <paramref name="name"/> names the picture in <see cref="Cache"/>: with a cache, a picture painted by an
    /// earlier start of this build is read from it instead of painted. Names are unique among the pictures.
    /// </remarks>
    public static Texture2D Texture(string name, int width, int height, float pixelsPerUnit, PixelShader shade, Vector2? pivot = null, Vector3? bleed = null)
    {
        var origin = pivot ?? new Vector2(0.5f);
        var under = bleed ?? Vector3.One;
        if (Cache is { } kept && s_filling)
        {
            // Only the file is wanted (FillCache): a picture already kept is neither read nor painted, a painted one's
            // pixels go at once, and the caller drops the stand-in.
            var key = CacheKey(name, width, height, pixelsPerUnit, origin, under);
            if (!kept.Holds(key))
                kept.GetOrPaint(key, width, height, target => Paint(target, width, height, pixelsPerUnit, shade, origin, under)).Dispose();
            return new Texture2D(1, 1);
        }
        PixelBuffer pixels;
        if (Cache is { } cache)
        {
            pixels = cache.GetOrPaint(CacheKey(name, width, height, pixelsPerUnit, origin, under), width, height,
                target => Paint(target, width, height, pixelsPerUnit, shade, origin, under));
        }
        else
        {
            pixels = new PixelBuffer(checked(width * height * 4));
            Paint(pixels, width, height, pixelsPerUnit, shade, origin, under);
        }
        // The texture keeps the painted (or read) pixels themselves, in native memory it frees once they are uploaded:
        // a copy would hold a large picture twice until upload, and an array would stay until a full collection.
        return Texture2D.FromPixelBuffer(width, height, pixels);
    }

    [ThreadStatic] private static bool s_filling;

    /// <summary>
    /// Runs <paramref name="paint"/> only to put its pictures into <see cref="Cache"/>: pictures already kept there
    /// are neither read nor painted, and what <paramref name="paint"/> returns is meant to be dropped (its textures
    /// may be empty stand-ins). Art that a play shows only sometimes (the clear animations) is made ready on disk
    /// this way without being held. Without a cache it does nothing.
    /// </summary>
    public static void FillCache<T>(Func<T> paint)
    {
        if (Cache is null)
            return;
        s_filling = true;
        try
        {
            _ = paint();
        }
        finally
        {
            s_filling = false;
        }
    }

    /// <summary>Where painted pictures are kept between starts; null paints every picture (tests, samples).</summary>
    public static ArtCache? Cache { get; set; }

    /// <summary>The name and everything else a picture is painted from besides the code itself.</summary>
    public static string CacheKey(string name, int width, int height, float pixelsPerUnit, Vector2 origin, Vector3 bleed) =>
        string.Create(CultureInfo.InvariantCulture, $"{name}|{width}x{height}|{pixelsPerUnit:R}|{origin.X:R},{origin.Y:R}|{bleed.X:R},{bleed.Y:R},{bleed.Z:R}");

    private static void Paint(PixelBuffer pixels, int width, int height, float pixelsPerUnit, PixelShader shade, Vector2 origin, Vector3 under)
    {
        var unit = 1f / pixelsPerUnit;
        Parallel.For(0, height, row => PaintRow(pixels.Span.Slice(row * width * 4, width * 4), row, width, height, unit, origin, under, shade));
    }

    // Painting runs once at start-up, before tiered compilation would have optimised it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRow(Span<byte> bytes, int row, int width, int height, float unit, Vector2 origin, Vector3 under, PixelShader shade)
    {
        // Row 0 is the top of the picture.
        var y = (height - row - 0.5f - origin.Y * height) * unit;
        for (var col = 0; col < width; col++)
        {
            var x = (col + 0.5f - origin.X * width) * unit;
            var c = shade(new Vector2(x, y), unit);
            if (c.W <= 1f / 512f) c = new Vector4(under, 0);
            var i = col * 4;
            bytes[i] = ToByte(c.X);
            bytes[i + 1] = ToByte(c.Y);
            bytes[i + 2] = ToByte(c.Z);
            bytes[i + 3] = ToByte(c.W);
        }
    }

    /// <summary>A sprite of <paramref name="widthUnits"/> × <paramref name="heightUnits"/> painted at <paramref name="pixelsPerUnit"/>.</summary>
    public static Sprite Sprite(string name, float widthUnits, float heightUnits, float pixelsPerUnit, PixelShader shade,
        Vector2? pivot = null, Vector4 border = default, Vector3? bleed = null)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(widthUnits * pixelsPerUnit));
        var h = Math.Max(1, (int)MathF.Ceiling(heightUnits * pixelsPerUnit));
        var origin = pivot ?? new Vector2(0.5f);
        var texture = Texture(name, w, h, pixelsPerUnit, shade, origin, bleed);
        return new Sprite(texture, new RectangleF(0, 0, w, h), origin, pixelsPerUnit, border) { Name = name };
    }

    /// <summary>A small white sprite of the given size in units, for shaders that draw everything themselves from the UVs.</summary>
    public static Sprite ShaderQuad(string name, float widthUnits, float heightUnits, Vector2? pivot = null)
    {
        const int w = 4;
        var h = Math.Max(1, (int)MathF.Round(w * heightUnits / widthUnits));
        var px = new byte[w * h * 4];
        Array.Fill(px, (byte)255);
        return new Sprite(new Texture2D(w, h, px), new RectangleF(0, 0, w, h), pivot ?? new Vector2(0.5f), w / widthUnits) { Name = name };
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
