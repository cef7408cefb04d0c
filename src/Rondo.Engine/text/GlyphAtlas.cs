using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Text;

/// <summary>
/// Signed-distance glyphs rasterised on first use into 1024×1024 pages (a new page opens when one is full).
/// One size serves every font size, since distance fields scale. Pages hold the distance alone
/// (<see cref="TextureFormat.Alpha8"/>, a quarter of RGBA on the CPU and the GPU); they stay readable, since
/// glyphs are added while text is laid out, with or without a GL context, and one font serves every device.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    /// <summary>Rasterisation size: pixels per em.</summary>
    public const float PixelsPerEm = 40f;
    public const int Padding = 5;
    private const float ValuePerPixel = 128f / Padding;
    /// <summary>The change in the page's distance (read as 0 to 1) from one texel to the next, for the text shader.</summary>
    internal const float DistancePerTexel = ValuePerPixel / 255f;
    /// <summary>Synthetic bold moves the outline this many pixels outwards.</summary>
    private const float BoldSpread = 1.2f;

    private readonly List<(Texture2D Texture, ShelfPacker Packer)> _pages = [];
    private readonly Dictionary<GlyphKey, GlyphEntry> _entries = [];

    public int PageCount => _pages.Count;
    public Texture2D Page(int index) => _pages[index].Texture;
    public int GlyphCount => _entries.Count;

    internal GlyphEntry Get(FontFace face, int faceIndex, int glyph, bool syntheticBold)
    {
        var key = new GlyphKey(faceIndex, glyph, syntheticBold);
        if (_entries.TryGetValue(key, out var entry)) return entry;
        entry = Rasterize(face, glyph, syntheticBold);
        _entries.Add(key, entry);
        return entry;
    }

    private GlyphEntry Rasterize(FontFace face, int glyph, bool syntheticBold)
    {
        var edge = (byte)(syntheticBold ? 128 + BoldSpread * ValuePerPixel : 128);
        var bmp = face.RasterizeSdf(glyph, PixelsPerEm, Padding, edge, ValuePerPixel);
        if (bmp.Width == 0 || bmp.Height == 0) return new GlyphEntry(-1, default, default, default);

        var (page, x, y) = Place(bmp.Width, bmp.Height);
        _pages[page].Texture.SetPixels(x, y, bmp.Width, bmp.Height, bmp.Pixels.AsSpan(0, bmp.Width * bmp.Height));

        // UVs: top row of the bitmap is v = y / size (pages are not render targets).
        var uv = new Vector4((float)x / PageSize, (float)(y + bmp.Height) / PageSize,
            (float)(x + bmp.Width) / PageSize, (float)y / PageSize);
        var offset = new Vector2(bmp.OffsetX / PixelsPerEm, -(bmp.OffsetY + bmp.Height) / PixelsPerEm);
        var size = new Vector2(bmp.Width / PixelsPerEm, bmp.Height / PixelsPerEm);
        return new GlyphEntry(page, uv, offset, size);
    }

    private (int Page, int X, int Y) Place(int w, int h)
    {
        for (var i = 0; i < _pages.Count; i++)
            if (_pages[i].Packer.TryPack(w, h, out var x, out var y)) return (i, x, y);
        var texture = new Texture2D(PageSize, PageSize, TextureFormat.Alpha8, readable: true);
        var packer = new ShelfPacker(PageSize, PageSize, 1);
        _pages.Add((texture, packer));
        if (!packer.TryPack(w, h, out var nx, out var ny))
            throw new InvalidOperationException($"glyph {w}×{h} larger than an atlas page");
        return (_pages.Count - 1, nx, ny);
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _pages) texture.Dispose();
        _pages.Clear();
        _entries.Clear();
    }

    private readonly record struct GlyphKey(int Face, int Glyph, bool Bold);
}

/// <summary>
/// A glyph in the atlas. <see cref="Uv"/> = (u left, v bottom, u right, v top); <see cref="Offset"/> is the
/// bottom-left corner relative to the pen on the baseline and <see cref="Size"/> the quad size, both in em.
/// Page −1 means nothing to draw (spaces).
/// </summary>
internal readonly record struct GlyphEntry(int Page, Vector4 Uv, Vector2 Offset, Vector2 Size);
