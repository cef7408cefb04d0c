/*
 * Checks how TextLayout measures, wraps, aligns and colours text set in the default font. Most
 * tests set MaxWidth from Measure of a sample string rather than a fixed number, so they do not
 * depend on the font's exact widths. They then call Build and inspect LineCount, Size or Quads.
 * Quads come in text order, one for each visible glyph, which lets tests pick glyphs by index.
 */
using System.Numerics;
using Rondo.Engine.Text;

namespace Rondo.Engine.Tests.Text;

public class TextLayoutTests
{
    private static readonly Font Font = Font.Default;

    /// <summary>
    /// A maxWidth of 0 means no wrapping, which also lets Measure return the full width of a
    /// sample.
    /// </summary>
    private static TextLayout Layout(float maxWidth = 0, HorizontalAlignment h = HorizontalAlignment.Left) =>
        new(Font) { FontSize = 10, MaxWidth = maxWidth, Horizontal = h };

    private static string[] Lines(TextLayout layout)
    {
        // Rebuild the visible lines from the quads' baselines (glyphs of one line share a baseline band).
        var text = layout.VisibleText.Replace(" ", "").Replace("\n", "");
        // Quads exist only for visible characters, so once spaces and breaks are removed text[i]
        // belongs to quad i. Y falls down the page, hence the minus sign: dividing the negated
        // centre by the line height and rounding gives a row key that grows from top to bottom.
        var rows = layout.Quads.Select((q, i) => (Row: MathF.Round(-(q.Min.Y + q.Max.Y) / 2 / (10 * Font.LineHeight)), Ch: text[i]))
            .GroupBy(x => x.Row).OrderBy(g => g.Key).Select(g => new string(g.Select(x => x.Ch).ToArray()));
        return [.. rows];
    }

    [Theory]
    [InlineData("alpha beta gamma", "alpha beta", 2)]        // words move whole to the next line
    [InlineData("alpha\nbeta\n\ngamma", "", 4)]              // explicit breaks; an empty line counts
    [InlineData("incomprehensibilities", "incompre", 3)]     // a word wider than the box breaks between letters
    public void LinesBreakAtSpacesNewlinesOrInsideLongWords(string text, string boxText, int expectedLines)
    {
        var layout = Layout();
        // The sample is measured while MaxWidth is still 0. The extra 0.5 keeps rounding from
        // wrapping text that just fits.
        layout.MaxWidth = boxText.Length == 0 ? 0 : layout.Measure(boxText).X + 0.5f;
        layout.Build(text);
        Assert.Equal(expectedLines, layout.LineCount);
        Assert.True(layout.MaxWidth <= 0 || layout.Size.X <= layout.MaxWidth + 1e-3f, $"{layout.Size.X} > {layout.MaxWidth}");
    }

    [Fact]
    public void WrappedWordsStayWhole()
    {
        var layout = Layout();
        layout.MaxWidth = layout.Measure("alpha beta").X + 0.5f;
        layout.Build("alpha beta alpha beta");
        // Lines drops the spaces, so each entry is two whole words run together.
        Assert.Equal(["alphabeta", "alphabeta"], Lines(layout));
    }

    [Fact]
    public void JapaneseWrapsBetweenCharactersButNotBeforeClosingPunctuation()
    {
        var layout = Layout();
        layout.MaxWidth = layout.Measure("あいうえ").X + 0.5f;
        layout.Build("あいうえお。かき");
        // "お。" may not be split, so "お" goes down with its full stop.
        Assert.Equal(["あいうえ", "お。かき"], Lines(layout));
    }

    [Theory]
    [InlineData("朝を待つ街")]
    [InlineData("春の庭")]
    [InlineData("我们的夏天")]
    public void CjkTitlesAreDrawnByTheFallbackFace(string title)
    {
        var layout = Layout();
        layout.Build(title);
        Assert.All(title, c => Assert.True(Font.CanDraw(c), $"no glyph for {c}"));
        Assert.Equal(title.Length, layout.Quads.Count);
        // At font size 10 a five-character title must be wider than 40 units.
        Assert.True(layout.Size.X > title.Length * 10 * 0.8f, "CJK glyphs are about one em wide");
    }

    [Fact]
    public void KerningTightensPairs()
    {
        var layout = Layout();
        var pair = layout.Measure("AV").X;
        var apart = layout.Measure("A").X + layout.Measure("V").X;
        Assert.True(pair < apart - 0.1f, $"AV {pair} vs A+V {apart}");
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left)]
    [InlineData(HorizontalAlignment.Center)]
    [InlineData(HorizontalAlignment.Right)]
    public void AlignmentPlacesEachLineAgainstTheOrigin(HorizontalAlignment alignment)
    {
        var layout = Layout(0, alignment);
        layout.Build("Wide line here\nshort");
        // "Wide line here" has 12 visible glyphs; quads carry the distance-field margin, hence the tolerance.
        var lines = new[] { layout.Quads.Take(12).ToList(), layout.Quads.Skip(12).ToList() };
        // Picks the edge or centre that should sit at x = 0 for the alignment, for each line
        // separately, so a short line placed relative to the wide one would fail.
        var anchor = lines.Select(l => alignment switch
        {
            HorizontalAlignment.Left => l.Min(q => q.Min.X),
            HorizontalAlignment.Center => (l.Min(q => q.Min.X) + l.Max(q => q.Max.X)) / 2,
            _ => l.Max(q => q.Max.X),
        }).ToArray();
        Assert.Equal(0f, anchor[0], 2f);
        Assert.Equal(0f, anchor[1], 2f);
        Assert.True(layout.Size.X > 50, "the wide line sets the width");
    }

    [Fact]
    public void SizeTagsShrinkTheMeasuredTextAndMarkupTakesNoRoom()
    {
        var layout = Layout();
        var full = layout.Measure("99.5000%");
        var smallDecimals = layout.Measure("99<size=7>.5000%");
        Assert.True(smallDecimals.X < full.X * 0.9f);
        Assert.Equal(full.Y, smallDecimals.Y, 3); // the line is as tall as its largest glyphs
        // Tags around nothing must add no width. The second layout is new, so no style left over
        // from the first can affect it.
        Assert.Equal(layout.Measure("<b></b>ab<color=#FFFFFF></color>").X, new TextLayout(Font) { FontSize = 10 }.Measure("ab").X, 3);
    }

    [Fact]
    public void RichColoursReachTheQuads()
    {
        var layout = Layout();
        layout.Build("a<color=#FF0000>b</color>c");
        Assert.Equal(new Rondo.Engine.Graphics.Color(1, 0, 0), layout.Quads[1].Color);
        // The closing tag must bring back the default, so the third glyph is white again.
        Assert.Equal(Rondo.Engine.Graphics.Color.White, layout.Quads[2].Color);
    }

    [Fact]
    public void RebuildingChangingTextAllocatesNothingOnceItsGlyphsAreCached()
    {
        var layout = Layout(100);
        string[] texts = ["Score <b>0123456789</b> 春の庭", "Score <b>9876543210</b> 桜本千", "Score <b>5555555555</b> 千千千"];
        // The first pass puts the glyphs in the atlas and lets the buffers grow; only the second
        // pass is measured.
        foreach (var t in texts) layout.Build(t);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) layout.Build(t);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void MeasuringScalesWithFontSize()
    {
        var small = new TextLayout(Font) { FontSize = 10 }.Measure("Rondo");
        var large = new TextLayout(Font) { FontSize = 20 }.Measure("Rondo");
        // The doubled small size is the expected value, so the comparer scales its tolerance by
        // that vector's length.
        Assert.Equal(small * 2, large, new Vector2Comparer(0.01f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// The tolerance is absolute up to length 1 and relative beyond it: with 0.01, a vector 50
        /// long may be off by 0.5.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance * MathF.Max(1, a.Length());
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so only a constant hash keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
