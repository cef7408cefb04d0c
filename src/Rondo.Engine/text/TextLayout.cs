using System.Globalization;
using System.Numerics;
using System.Text;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Text;

/// <summary>
/// Lays out a string (optionally with markup) into glyph quads: kerning, line breaks at spaces and
/// between CJK characters, words longer than the width broken between letters, alignment. Units are
/// those of <see cref="FontSize"/> (1 em = FontSize). Rebuild only when the text or a setting changes;
/// buffers are reused, so a rebuild of same-length text does not allocate once glyphs are cached.
/// </summary>
public sealed class TextLayout
{
    private readonly StringBuilder _visible = new();
    private readonly List<TextRun> _runs = [];
    private Item[] _items = new Item[64];
    private int _itemCount;
    private readonly List<GlyphQuad> _quads = [];
    private readonly List<LineInfo> _lines = [];
    private readonly List<Vector2> _lineOrigins = []; // start x and baseline y of each line

    public Font Font { get; set; }
    public float FontSize { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    /// <summary>Wrap width; 0 or less means no wrapping.</summary>
    public float MaxWidth { get; set; }
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    public HorizontalAlignment Horizontal { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment Vertical { get; set; } = VerticalAlignment.Top;

    public IReadOnlyList<GlyphQuad> Quads => _quads;
    public int LineCount => _lines.Count;
    /// <summary>The laid-out size: widest line (without trailing spaces) by the sum of line heights.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>The text with markup removed, as last built.</summary>
    public string VisibleText => _visible.ToString();

    public TextLayout(Font font) => Font = font;

    /// <summary>The width and height the text would take (the preferred size of a label).</summary>
    public Vector2 Measure(string text)
    {
        Build(text);
        return Size;
    }

    public void Build(string text) => Build(text.AsSpan());

    public void Build(ReadOnlySpan<char> text)
    {
        _quads.Clear();
        _lines.Clear();
        _lineOrigins.Clear();
        _itemCount = 0;
        if (RichText) Text.RichText.Parse(text, FontSize, _visible, _runs);
        else
        {
            _visible.Clear().Append(text);
            _runs.Clear();
            if (text.Length > 0) _runs.Add(new TextRun(0, text.Length, false, FontSize, null));
        }
        Shape();
        BreakLines();
        Place();
    }

    // 1. Code points → items with face, glyph and advance; kerning within a run of one face and size.
    private void Shape()
    {
        foreach (var run in _runs)
        {
            var prevGlyph = 0;
            var prevFace = -1;
            var end = run.Start + run.Length;
            for (var i = run.Start; i < end; i++)
            {
                int cp = _visible[i];
                if (char.IsHighSurrogate((char)cp) && i + 1 < end && char.IsLowSurrogate(_visible[i + 1]))
                {
                    cp = char.ConvertToUtf32((char)cp, _visible[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                var item = new Item { Codepoint = cp, CharIndex = cp > 0xFFFF ? i - 1 : i, Size = run.Size, Bold = run.Bold, Color = run.Color ?? Color.White };
                if (cp == '\n')
                {
                    item.Glyph = new ResolvedGlyph(-1, 0, false);
                    prevFace = -1;
                }
                else
                {
                    var resolved = Font.Resolve(cp == '\t' ? ' ' : cp, run.Bold);
                    item.Glyph = resolved;
                    var face = Font.Face(resolved.Face);
                    item.Advance = face.Advance(resolved.Glyph) * run.Size * (cp == '\t' ? 4 : 1);
                    if (resolved.Synthetic) item.Advance += run.Size * 0.03f;
                    if (prevFace == resolved.Face) item.Kern = face.Kerning(prevGlyph, resolved.Glyph) * run.Size;
                    prevFace = resolved.Face;
                    prevGlyph = resolved.Glyph;
                }
                Add(item);
            }
        }
    }

    // 2. Pen positions and line breaks.
    private void BreakLines()
    {
        var wrap = MaxWidth > 0;
        var lineStart = 0;
        var lastBreak = -1; // first item of the next line if we break at the last opportunity
        var pen = 0f;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (it.Codepoint == '\n')
            {
                it.X = pen;
                EndLine(lineStart, i + 1, i);
                lineStart = i + 1;
                lastBreak = -1;
                pen = 0;
                continue;
            }
            var kern = i == lineStart ? 0 : it.Kern;
            var x = pen + kern;
            var isSpace = IsSpace(it.Codepoint);
            if (wrap && !isSpace && i > lineStart && x + it.Advance > MaxWidth + 1e-4f)
            {
                var next = lastBreak > lineStart ? lastBreak : i;
                EndLine(lineStart, next, next);
                lineStart = next;
                lastBreak = -1;
                // Re-place the items carried over to the new line.
                pen = 0;
                for (var j = lineStart; j < i; j++)
                {
                    ref var c = ref _items[j];
                    pen += j == lineStart ? 0 : c.Kern;
                    c.X = pen;
                    pen += c.Advance;
                }
                x = pen + (i == lineStart ? 0 : it.Kern);
            }
            it.X = x;
            pen = x + it.Advance;
            if (isSpace) lastBreak = i + 1;
            else if (IsCjk(it.Codepoint))
            {
                // Break before and after ideographs and kana, except before closing punctuation.
                if (i > lineStart && !IsNoBreakBefore(it.Codepoint)) lastBreak = Math.Max(lastBreak, i);
                if (i + 1 < _itemCount && !IsNoBreakBefore(_items[i + 1].Codepoint)) lastBreak = i + 1;
            }
            else if (i + 1 < _itemCount && IsCjk(_items[i + 1].Codepoint) && !IsNoBreakBefore(_items[i + 1].Codepoint))
            {
                lastBreak = i + 1;
            }
        }
        EndLine(lineStart, _itemCount, _itemCount);
    }

    private void EndLine(int start, int end, int contentEnd)
    {
        // Width without trailing spaces or the newline.
        var width = 0f;
        var maxSize = 0f;
        for (var j = start; j < end; j++)
        {
            ref var it = ref _items[j];
            it.Line = _lines.Count;
            maxSize = MathF.Max(maxSize, it.Size);
            if (j < contentEnd && it.Codepoint != '\n' && !IsSpace(it.Codepoint)) width = MathF.Max(width, it.X + it.Advance);
        }
        if (maxSize == 0) maxSize = FontSize;
        _lines.Add(new LineInfo(width, maxSize));
    }

    // 3. Alignment and quads.
    private void Place()
    {
        var totalHeight = 0f;
        var widest = 0f;
        foreach (var line in _lines)
        {
            totalHeight += line.MaxSize * Font.LineHeight * LineSpacing;
            widest = MathF.Max(widest, line.Width);
        }
        Size = new Vector2(widest, totalHeight);
        var top = Vertical switch
        {
            VerticalAlignment.Top => 0f,
            VerticalAlignment.Middle => totalHeight / 2,
            _ => totalHeight,
        };
        Span<float> baselines = _lines.Count <= 256 ? stackalloc float[_lines.Count] : new float[_lines.Count];
        Span<float> starts = _lines.Count <= 256 ? stackalloc float[_lines.Count] : new float[_lines.Count];
        var y = top;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var lineHeight = line.MaxSize * Font.LineHeight * LineSpacing;
            // Extra spacing is shared above and below so single lines stay centred.
            baselines[l] = y - (lineHeight - line.MaxSize * (Font.Ascent - Font.Descent)) / 2 - line.MaxSize * Font.Ascent;
            starts[l] = Horizontal switch
            {
                HorizontalAlignment.Left => 0f,
                HorizontalAlignment.Center => -line.Width / 2,
                _ => -line.Width,
            };
            _lineOrigins.Add(new Vector2(starts[l], baselines[l]));
            y -= lineHeight;
        }
        var atlas = Font.Atlas;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (it.Codepoint == '\n' || IsSpace(it.Codepoint)) continue;
            var face = Font.Face(it.Glyph.Face);
            var entry = atlas.Get(face, it.Glyph.Face, it.Glyph.Glyph, it.Glyph.Synthetic);
            if (entry.Page < 0) continue;
            var origin = new Vector2(starts[it.Line] + it.X, baselines[it.Line]);
            var min = origin + entry.Offset * it.Size;
            _quads.Add(new GlyphQuad(min, min + entry.Size * it.Size, entry.Uv, entry.Page, it.Color));
        }
    }

    /// <summary>
    /// Where a caret before visible character <paramref name="index"/> (0 to the visible length) stands: x on its
    /// line and the line's baseline, in layout units; <paramref name="lineHeight"/> is that line's height.
    /// </summary>
    public Vector2 GetCaretPosition(int index, out float lineHeight)
    {
        if (_lines.Count == 0)
        {
            lineHeight = FontSize * Font.LineHeight * LineSpacing;
            return Vector2.Zero;
        }
        var line = _lines.Count - 1;
        var x = 0f;
        var found = false;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (it.CharIndex < index) continue;
            line = it.Line;
            x = it.X;
            found = true;
            break;
        }
        if (!found)
        {
            // After the last item: the end of the last line (empty after a final line break).
            x = 0;
            for (var i = _itemCount - 1; i >= 0; i--)
            {
                ref var it = ref _items[i];
                if (it.Line != line) break;
                x = MathF.Max(x, it.Codepoint == '\n' ? it.X : it.X + it.Advance);
            }
        }
        lineHeight = _lines[line].MaxSize * Font.LineHeight * LineSpacing;
        return new Vector2(_lineOrigins[line].X + x, _lineOrigins[line].Y);
    }

    /// <summary>The caret index (0 to the visible length) nearest to <paramref name="point"/>, in layout units.</summary>
    public int GetCaretIndexAt(Vector2 point)
    {
        if (_itemCount == 0 || _lines.Count == 0) return 0;
        // The line whose band holds the point (clamped to the first and last line).
        var line = 0;
        for (var l = 0; l < _lines.Count; l++)
        {
            var h = _lines[l].MaxSize * Font.LineHeight * LineSpacing;
            var top = _lineOrigins[l].Y + _lines[l].MaxSize * Font.Ascent + (h - _lines[l].MaxSize * (Font.Ascent - Font.Descent)) / 2;
            line = l;
            if (point.Y >= top - h) break;
        }
        var end = _visible.Length;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var it = ref _items[i];
            if (it.Line < line) continue;
            if (it.Line > line || it.Codepoint == '\n') return it.CharIndex;
            var mid = _lineOrigins[line].X + it.X + it.Advance / 2;
            if (point.X < mid) return it.CharIndex;
        }
        return end;
    }

    /// <summary>Draws the quads through the batch, multiplied by <paramref name="tint"/>.</summary>
    public void Draw(SpriteBatch batch, in Matrix4x4 world, Color tint, Material? material = null, MaterialPropertyBlock? block = null)
    {
        var mat = material ?? BuiltinShaders.TextMaterial;
        var o = new Vector3(world.M41, world.M42, world.M43);
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var i = 0;
        while (i < _quads.Count)
        {
            var page = _quads[i].Page;
            var end = i + 1;
            while (end < _quads.Count && _quads[end].Page == page) end++;
            var n = end - i;
            var v = batch.Reserve(Font.Atlas.Page(page), mat, block, n * 4, n * 6, out var idx, out var b);
            for (var k = 0; k < n; k++)
            {
                var q = _quads[i + k];
                var c = (q.Color * tint).ToPackedRgba();
                v[k * 4] = new Vertex(o + ax * q.Min.X + ay * q.Min.Y, new Vector2(q.Uv.X, q.Uv.Y), c);
                v[k * 4 + 1] = new Vertex(o + ax * q.Max.X + ay * q.Min.Y, new Vector2(q.Uv.Z, q.Uv.Y), c);
                v[k * 4 + 2] = new Vertex(o + ax * q.Max.X + ay * q.Max.Y, new Vector2(q.Uv.Z, q.Uv.W), c);
                v[k * 4 + 3] = new Vertex(o + ax * q.Min.X + ay * q.Max.Y, new Vector2(q.Uv.X, q.Uv.W), c);
                var bv = b + (uint)(k * 4);
                idx[k * 6] = bv; idx[k * 6 + 1] = bv + 1; idx[k * 6 + 2] = bv + 2;
                idx[k * 6 + 3] = bv; idx[k * 6 + 4] = bv + 2; idx[k * 6 + 5] = bv + 3;
            }
            i = end;
        }
    }

    private void Add(in Item item)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = item;
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0xA0;

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF      // radicals, kana, CJK symbols and punctuation, unified ideographs
            or >= 0xAC00 and <= 0xD7AF     // Hangul syllables
            or >= 0xF900 and <= 0xFAFF     // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF     // full-width forms
            or >= 0x20000 and <= 0x3FFFF;  // supplementary ideographs

    private static bool IsNoBreakBefore(int cp) =>
        cp is '、' or '。' or '，' or '．' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》' or '！' or '？'
            or 'ー' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ'
            or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or '・' or '：' or '；'
            or ',' or '.' or ')' or '!' or '?' or ':' or ';';

    private struct Item
    {
        public int Codepoint;
        public int CharIndex; // index of the first UTF-16 unit in the visible text
        public ResolvedGlyph Glyph;
        public float Advance;
        public float Kern;
        public float Size;
        public bool Bold;
        public Color Color;
        public float X;
        public int Line;
    }

    private readonly record struct LineInfo(float Width, float MaxSize);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"TextLayout({LineCount} lines, {Size})");
}
