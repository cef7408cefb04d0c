using System.Globalization;
using System.Text;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Text;

/// <summary>A stretch of visible text with one style.</summary>
/// <param name="Size">Font size of the run, in the same units as the base size.</param>
/// <param name="Color">Colour set by a tag, or null for the renderer's colour.</param>
public readonly record struct TextRun(int Start, int Length, bool Bold, float Size, Color? Color);

/// <summary>
/// The markup subset: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;size=N&gt;</c> (absolute, or <c>N%</c> of the base size),
/// <c>&lt;color=#RRGGBB[AA]&gt;</c> and their closing tags. Tags nest; an unclosed tag runs to the end, a
/// stray closing tag is ignored, and anything that is not one of these tags stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>Strips the tags into <paramref name="visible"/> and fills <paramref name="runs"/> (both cleared first).</summary>
    public static void Parse(ReadOnlySpan<char> text, float baseSize, StringBuilder visible, List<TextRun> runs)
    {
        visible.Clear();
        runs.Clear();
        var bold = 0;
        Span<float> sizes = stackalloc float[16];
        var sizeDepth = 0;
        Span<Color> colors = stackalloc Color[16];
        var colorDepth = 0;
        var runStart = 0;

        void Flush(StringBuilder sb, List<TextRun> list, int start, bool b, float size, Color? color)
        {
            if (sb.Length <= start) return;
            // Tags that do not change the style leave one run, so kerning carries across them.
            if (list.Count > 0 && list[^1] is var last && last.Start + last.Length == start && last.Bold == b
                && last.Size == size && last.Color == color)
                list[^1] = last with { Length = last.Length + sb.Length - start };
            else
                list.Add(new TextRun(start, sb.Length - start, b, size, color));
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<' && TryReadTag(text[i..], out var tag, out var value, out var closing, out var length))
            {
                var curSize = sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize;
                Color? curColor = colorDepth > 0 ? colors[colorDepth - 1] : null;
                var handled = false;
                switch (tag)
                {
                    case "b" when value.IsEmpty:
                        Flush(visible, runs, runStart, bold > 0, curSize, curColor);
                        bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                        handled = true;
                        break;
                    case "size" when closing:
                        Flush(visible, runs, runStart, bold > 0, curSize, curColor);
                        if (sizeDepth > 0) sizeDepth--;
                        handled = true;
                        break;
                    case "size" when TryParseSize(value, baseSize, out var size) && sizeDepth < sizes.Length:
                        Flush(visible, runs, runStart, bold > 0, curSize, curColor);
                        sizes[sizeDepth++] = size;
                        handled = true;
                        break;
                    case "color" when closing:
                        Flush(visible, runs, runStart, bold > 0, curSize, curColor);
                        if (colorDepth > 0) colorDepth--;
                        handled = true;
                        break;
                    case "color" when Color.TryParseHex(Unquote(value), out var color) && colorDepth < colors.Length:
                        Flush(visible, runs, runStart, bold > 0, curSize, curColor);
                        colors[colorDepth++] = color;
                        handled = true;
                        break;
                }
                if (handled)
                {
                    runStart = visible.Length;
                    i += length;
                    continue;
                }
            }
            visible.Append(c);
            i++;
        }
        Flush(visible, runs, runStart, bold > 0, sizeDepth > 0 ? sizes[sizeDepth - 1] : baseSize,
            colorDepth > 0 ? colors[colorDepth - 1] : null);
    }

    private static bool TryReadTag(ReadOnlySpan<char> s, out string tag, out ReadOnlySpan<char> value, out bool closing, out int length)
    {
        tag = "";
        value = default;
        closing = false;
        length = 0;
        var end = s.IndexOf('>');
        if (end < 2) return false;
        var body = s[1..end];
        if (body.IndexOf('<') >= 0) return false;
        if (body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        var eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq] : body;
        if (closing && eq >= 0) return false;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) tag = "b";
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) tag = "size";
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) tag = "color";
        else return false;
        if (!closing && tag != "b" && eq < 0) return false;
        value = eq >= 0 ? body[(eq + 1)..].Trim() : default;
        length = end + 1;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;

    private static bool TryParseSize(ReadOnlySpan<char> v, float baseSize, out float size)
    {
        v = Unquote(v);
        var percent = v.Length > 0 && v[^1] == '%';
        if (percent) v = v[..^1];
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size) || size <= 0)
            return false;
        if (percent) size = baseSize * size / 100f;
        return true;
    }
}
