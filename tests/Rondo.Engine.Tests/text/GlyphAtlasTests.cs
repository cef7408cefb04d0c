using Rondo.Engine.Graphics;
using Rondo.Engine.Text;

namespace Rondo.Engine.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void PagesKeepOneDistanceBytePerPixelWithTheGlyphsInside()
    {
        // A family of its own for an empty atlas (its face is the default font's, so only the atlas is disposed).
        var font = new Font(Font.Default.Regular);
        using var atlas = font.Atlas;
        var layout = new TextLayout(font) { FontSize = 10 };
        layout.Build("Ag");
        var page = font.Atlas.Page(0);
        Assert.Equal(1, font.Atlas.PageCount);
        Assert.Equal(TextureFormat.Alpha8, page.Format);
        Assert.True(page.IsReadable);
        var px = page.GetPixels()!;
        Assert.Equal(GlyphAtlas.PageSize * GlyphAtlas.PageSize, px.Length);
        // Inside the outlines (above 128) and far outside (0); the rest of the page is empty.
        Assert.Contains(px, b => b > 150);
        Assert.InRange(px.Count(b => b != 0), 200, 20_000);
    }
}
