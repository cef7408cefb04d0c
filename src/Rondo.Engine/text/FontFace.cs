using System.Runtime.InteropServices;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Rondo.Engine.Text;

/// <summary>One TrueType/OpenType (glyf) face. Metrics are in font units; <see cref="UnitsToEm"/> converts.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly stbtt_fontinfo _info = new();
    private byte* _data;
    private readonly Dictionary<int, int> _glyphOfCodepoint = [];
    private readonly Dictionary<int, float> _advanceOfGlyph = [];
    private readonly bool _hasKerning;

    public string Name { get; }
    /// <summary>Multiply font units by this to get em units (1 em = the font size).</summary>
    public float UnitsToEm { get; }
    /// <summary>Ascent above the baseline, in em.</summary>
    public float Ascent { get; }
    /// <summary>Descent below the baseline, in em (negative).</summary>
    public float Descent { get; }
    public float LineGap { get; }

    public FontFace(ReadOnlySpan<byte> data, string name)
    {
        Name = name;
        _data = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(_data, data.Length));
        var offset = stbtt_GetFontOffsetForIndex(_data, 0);
        if (offset < 0 || stbtt_InitFont(_info, _data, offset) == 0)
        {
            NativeMemory.Free(_data);
            _data = null;
            throw new InvalidDataException($"{name}: not a TrueType font");
        }
        UnitsToEm = stbtt_ScaleForMappingEmToPixels(_info, 1f);
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent * UnitsToEm;
        Descent = descent * UnitsToEm;
        LineGap = lineGap * UnitsToEm;
        _hasKerning = _info.kern != 0 || _info.gpos != 0;
    }

    public static FontFace FromFile(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>The glyph index of a code point, 0 when the face lacks it.</summary>
    public int FindGlyph(int codepoint)
    {
        if (_glyphOfCodepoint.TryGetValue(codepoint, out var g)) return g;
        g = stbtt_FindGlyphIndex(_info, codepoint);
        _glyphOfCodepoint[codepoint] = g;
        return g;
    }

    public bool HasGlyph(int codepoint) => FindGlyph(codepoint) != 0;

    /// <summary>Horizontal advance in em.</summary>
    public float Advance(int glyph)
    {
        if (_advanceOfGlyph.TryGetValue(glyph, out var a)) return a;
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        a = advance * UnitsToEm;
        _advanceOfGlyph[glyph] = a;
        return a;
    }

    /// <summary>Kerning between two glyphs in em (usually negative or zero).</summary>
    public float Kerning(int left, int right)
    {
        // Not cached: the lookup is a binary search, and a cache of pairs would grow with every new pair.
        if (!_hasKerning || left == 0 || right == 0) return 0f;
        return stbtt_GetGlyphKernAdvance(_info, left, right) * UnitsToEm;
    }

    /// <summary>
    /// A signed-distance bitmap of a glyph: 128 on the outline, falling by <paramref name="valuePerPixel"/>
    /// per pixel outwards; <paramref name="edgeValue"/> above 128 thickens the strokes (synthetic bold).
    /// </summary>
    internal GlyphBitmap RasterizeSdf(int glyph, float pixelsPerEm, int padding, byte edgeValue, float valuePerPixel)
    {
        int w, h, xoff, yoff;
        var scale = pixelsPerEm * UnitsToEm;
        var bitmap = stbtt_GetGlyphSDF(_info, scale, glyph, padding, edgeValue, valuePerPixel, &w, &h, &xoff, &yoff);
        if (bitmap == null) return new GlyphBitmap([], 0, 0, 0, 0);
        var bytes = new ReadOnlySpan<byte>(bitmap, w * h).ToArray();
        stbtt_FreeSDF(bitmap, null);
        return new GlyphBitmap(bytes, w, h, xoff, yoff);
    }

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}

/// <summary>A single-channel glyph picture; offsets are from the pen position, y down, in pixels.</summary>
internal readonly record struct GlyphBitmap(byte[] Pixels, int Width, int Height, int OffsetX, int OffsetY);
