using System.Numerics;
using System.Runtime.InteropServices;
using Rondo.Engine.Text;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// The signed distance to a line of text, in units (negative inside the letters), built from the bundled
/// bold face's glyph distance fields. Lets judgement words get outlines, glows and gradients of any width.
/// </summary>
public sealed class TextField
{
    private readonly Layout _layout;
    private readonly int _width;
    private readonly int _height;
    private readonly float _pixelsPerUnit;
    private readonly float _reach;
    private float[]? _values;

    /// <summary>Width and height of the text's box in units (the baseline-to-cap box, centred on the origin).</summary>
    public Vector2 Size { get; }

    /// <summary>
    /// True once the glyphs' distance fields were made (on the first <see cref="Distance"/>): a picture read from
    /// the art cache needs only the size, and the costly fields are then never made.
    /// </summary>
    public bool IsRasterised => Volatile.Read(ref _values) is not null;

    private TextField(Layout layout, int width, int height, float pixelsPerUnit, float reach, Vector2 size)
    {
        _layout = layout;
        _width = width;
        _height = height;
        _pixelsPerUnit = pixelsPerUnit;
        _reach = reach;
        Size = size;
    }

    /// <summary>Distance at <paramref name="p"/> (units, origin at the text's centre); far outside it is the reach.</summary>
    public float Distance(Vector2 p)
    {
        var values = Volatile.Read(ref _values) ?? Rasterise();
        var x = p.X * _pixelsPerUnit + _width / 2f - 0.5f;
        var y = _height / 2f - p.Y * _pixelsPerUnit - 0.5f;
        if (x < 0 || y < 0 || x > _width - 1 || y > _height - 1) return _reach;
        var x0 = (int)x;
        var y0 = (int)y;
        var x1 = Math.Min(x0 + 1, _width - 1);
        var y1 = Math.Min(y0 + 1, _height - 1);
        var fx = x - x0;
        var fy = y - y0;
        var a = values[y0 * _width + x0] + (values[y0 * _width + x1] - values[y0 * _width + x0]) * fx;
        var b = values[y1 * _width + x0] + (values[y1 * _width + x1] - values[y1 * _width + x0]) * fx;
        return a + (b - a) * fy;
    }

    /// <summary>
    /// Lays out <paramref name="text"/> with a cap height of <paramref name="capHeight"/> units and
    /// <paramref name="tracking"/> em of extra letter spacing; <paramref name="reach"/> is how far outside
    /// the letters distances stay exact.
    /// </summary>
    public static unsafe TextField Create(string text, float capHeight, float pixelsPerUnit, float tracking = 0.02f, float reach = 0.2f)
    {
        var font = BoldFace.Value;
        var info = font.Info;
        var capUnits = font.CapHeight;
        var pixelsPerEm = capHeight * pixelsPerUnit / (capUnits * font.UnitsToEm);
        var scale = stbtt_ScaleForMappingEmToPixels(info, pixelsPerEm);
        var pad = (int)MathF.Ceiling(reach * pixelsPerUnit) + 2;
        var valuePerPixel = 127f / pad;

        // Lay the glyphs out first to know the box.
        var glyphs = new List<(int Glyph, float X)>();
        var pen = 0f;
        var previous = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = stbtt_FindGlyphIndex(info, rune.Value);
            if (previous != 0) pen += stbtt_GetGlyphKernAdvance(info, previous, g) * scale;
            glyphs.Add((g, pen));
            int advance, bearing;
            stbtt_GetGlyphHMetrics(info, g, &advance, &bearing);
            pen += advance * scale + tracking * pixelsPerEm;
            previous = g;
        }
        pen -= tracking * pixelsPerEm;
        var capPx = capUnits * scale;
        var width = (int)MathF.Ceiling(pen) + pad * 2 + 8;
        var height = (int)MathF.Ceiling(capPx) + pad * 2 + 8;
        var layout = new Layout(glyphs, scale, pad, valuePerPixel, pad + 4f, pad + 4f + capPx);
        return new TextField(layout, width, height, pixelsPerUnit, reach, new Vector2(pen / pixelsPerUnit, capPx / pixelsPerUnit));
    }

    /// <summary>Where each glyph goes and how its distance field is made; kept until the field is.</summary>
    private sealed record Layout(List<(int Glyph, float X)> Glyphs, float Scale, int Pad, float ValuePerPixel, float OriginX, float Baseline);

    private float[] Rasterise()
    {
        // One field at a time for the whole process: the glyph rasteriser shares the face's tables.
        lock (Rasterising)
        {
            if (_values is { } done) return done;
            var values = Rasterise(_layout, _width, _height, _pixelsPerUnit, _reach);
            Volatile.Write(ref _values, values);
            return values;
        }
    }

    private static unsafe float[] Rasterise(Layout layout, int width, int height, float pixelsPerUnit, float reach)
    {
        var info = BoldFace.Value.Info;
        var (glyphs, scale, pad, valuePerPixel, originX, baseline) = layout;
        var values = new float[width * height];
        Array.Fill(values, float.MinValue);

        foreach (var (g, x) in glyphs)
        {
            int w, h, xoff, yoff;
            var bitmap = stbtt_GetGlyphSDF(info, scale, g, pad, 128, valuePerPixel, &w, &h, &xoff, &yoff);
            if (bitmap == null) continue;
            var left = (int)MathF.Round(originX + x) + xoff;
            var top = (int)MathF.Round(baseline) + yoff;
            for (var row = 0; row < h; row++)
            {
                var ty = top + row;
                if (ty < 0 || ty >= height) continue;
                for (var col = 0; col < w; col++)
                {
                    var tx = left + col;
                    if (tx < 0 || tx >= width) continue;
                    // Inside-ness in pixels: positive inside. The union of glyphs keeps the largest.
                    var v = (bitmap[row * w + col] - 128f) / valuePerPixel;
                    ref var slot = ref values[ty * width + tx];
                    if (v > slot) slot = v;
                }
            }
            stbtt_FreeSDF(bitmap, null);
        }
        for (var i = 0; i < values.Length; i++)
            values[i] = values[i] == float.MinValue ? reach : -values[i] / pixelsPerUnit;
        return values;
    }

    private static readonly Lock Rasterising = new();

    /// <summary>The bold face's file, which the words are painted from (part of the art cache's fingerprint).</summary>
    public static ReadOnlySpan<byte> BoldFaceBytes() => BoldFaceFile.Value;

    private static readonly Lazy<byte[]> BoldFaceFile = new(() => File.ReadAllBytes(Path.Combine(Font.FindFontsFolder(), "NotoSans-Bold.ttf")));

    private static readonly Lazy<LoadedFace> BoldFace = new(() => LoadedFace.Load(BoldFaceFile.Value));

    /// <summary>The face's bytes pinned for the process (stb reads them in place).</summary>
    private sealed unsafe class LoadedFace
    {
        public stbtt_fontinfo Info { get; } = new();
        public float UnitsToEm { get; private set; }
        public float CapHeight { get; private set; }

        public static LoadedFace Load(byte[] bytes)
        {
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            var face = new LoadedFace();
            if (stbtt_InitFont(face.Info, data, stbtt_GetFontOffsetForIndex(data, 0)) == 0)
                throw new InvalidDataException("NotoSans-Bold.ttf: not a TrueType font");
            face.UnitsToEm = stbtt_ScaleForMappingEmToPixels(face.Info, 1f);
            int x0, y0, x1, y1;
            stbtt_GetCodepointBox(face.Info, 'H', &x0, &y0, &x1, &y1);
            face.CapHeight = y1;
            return face;
        }
    }
}
