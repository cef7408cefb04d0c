using System.Text;
using Rondo.Core.Scoring;
using Rondo.Engine.Text;

namespace Rondo.Game.Tests.Scoring.Results;

public sealed class TicketTitleTests
{
    [Theory]
    [InlineData("夜明けのランタン")]
    [InlineData("玻璃轨道之歌")]
    [InlineData("유리 궤도의 노래")]
    public void TitlesInJapaneseChineseAndKoreanAreDrawnGlyphForGlyph(string title)
    {
        using var f = new ResultsFixture(title);
        f.Show(f.Play(JudgeData.CriticalPerfect));
        var label = f.Ticket.title;
        Assert.Equal(title, label.Text);
        foreach (var rune in title.EnumerateRunes())
            Assert.True(label.Font.CanDraw(rune.Value), $"no glyph for U+{rune.Value:X4}");
        Assert.Equal(title.EnumerateRunes().Count(r => !Rune.IsWhiteSpace(r)), label.Layout.Quads.Count);
        Assert.True(label.PreferredSize.X <= label.RectTransform.Width + 0.5f);
    }
}
