namespace Rondo.Engine.Text;

/// <summary>
/// A family: a regular face, an optional bold face and fallback faces tried in order for code points
/// the first faces lack (CJK titles). Bold text without a bold face that has the glyph is thickened
/// synthetically. All faces share one glyph atlas.
/// </summary>
public sealed class Font : IDisposable
{
    private readonly FontFace[] _faces; // 0 regular, 1 bold (if any), then fallbacks
    private readonly int _boldIndex;

    public FontFace Regular => _faces[0];
    public FontFace? Bold => _boldIndex >= 0 ? _faces[_boldIndex] : null;
    public GlyphAtlas Atlas { get; } = new();
    public string Name => Regular.Name;

    /// <summary>Ascent, descent and line gap of the regular face, in em.</summary>
    public float Ascent => Regular.Ascent;
    public float Descent => Regular.Descent;
    public float LineHeight => Regular.Ascent - Regular.Descent + Regular.LineGap;

    public Font(FontFace regular, FontFace? bold = null, params FontFace[] fallbacks)
    {
        var faces = new List<FontFace> { regular };
        _boldIndex = -1;
        if (bold is not null)
        {
            _boldIndex = faces.Count;
            faces.Add(bold);
        }
        faces.AddRange(fallbacks);
        _faces = [.. faces];
    }

    /// <summary>The face and glyph that draw a code point; <c>synthetic</c> asks for thickened strokes.</summary>
    internal ResolvedGlyph Resolve(int codepoint, bool bold)
    {
        if (bold && _boldIndex >= 0)
        {
            var g = _faces[_boldIndex].FindGlyph(codepoint);
            if (g != 0) return new ResolvedGlyph(_boldIndex, g, false);
        }
        for (var i = 0; i < _faces.Length; i++)
        {
            if (i == _boldIndex) continue;
            var g = _faces[i].FindGlyph(codepoint);
            if (g != 0) return new ResolvedGlyph(i, g, bold);
        }
        // Nobody has it: the regular face's missing-glyph box.
        return new ResolvedGlyph(0, 0, bold);
    }

    internal FontFace Face(int index) => _faces[index];

    /// <summary>True when some face of the family can draw the code point.</summary>
    public bool CanDraw(int codepoint) => Resolve(codepoint, false).Glyph != 0;

    private static Font? _default;

    /// <summary>
    /// The bundled UI font (Noto Sans regular and bold, with Droid Sans Fallback for CJK and Nanum Gothic for
    /// Hangul) from the assets folder's "fonts".
    /// </summary>
    public static Font Default => _default ??= LoadBundled(FindFontsFolder());

    public static Font LoadBundled(string fontsFolder)
    {
        var fallbacks = new List<FontFace> { FontFace.FromFile(Path.Combine(fontsFolder, "DroidSansFallbackFull.ttf")) };
        // Hangul, which the CJK fallback lacks (the Korean interface and Korean titles).
        var hangul = Path.Combine(fontsFolder, "NanumGothic.ttf");
        if (File.Exists(hangul)) fallbacks.Add(FontFace.FromFile(hangul));
        return new Font(
            FontFace.FromFile(Path.Combine(fontsFolder, "NotoSans-Regular.ttf")),
            FontFace.FromFile(Path.Combine(fontsFolder, "NotoSans-Bold.ttf")),
            [.. fallbacks]);
    }

    public static string FindFontsFolder() =>
        Path.GetDirectoryName(Resources.Assets.Resolve("fonts/NotoSans-Regular.ttf"))!;

    public void Dispose()
    {
        Atlas.Dispose();
        foreach (var f in _faces) f.Dispose();
    }
}

internal readonly record struct ResolvedGlyph(int Face, int Glyph, bool Synthetic);
