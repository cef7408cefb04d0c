/*
 * Runs the results screen in a headless fixture to check two things the ticket shows: the cropped
 * song cover, including its return to the image loader when the screen is left, and titles in
 * scripts that need many glyphs.
 */
using System.Text;
using Rondo.Core.Scoring;
using Rondo.Engine.Text;

namespace Rondo.Game.Tests.Scoring.Results;

public sealed class TicketTitleTests
{
    [Fact]
    public void TheCoverIsASquareFromTheMiddleOfThePictureAsLargeAsTheWindowsLargerSideAndIsGivenBack()
    {
        using var f = new ResultsFixture(cover: (40, 20));
        f.Show(f.Play(JudgeData.CriticalPerfect), (1600, 900));
        var m = f.Manager;
        // The picture is decoded off the main thread; wait for it in frames.
        Assert.True(f.Host.StepUntil(() => m.CoverShown, 600));
        // The 40×20 picture is cropped to its height, so the 20-wide square starts at x = (40 −
        // 20) / 2 = 10.
        Assert.Equal(new System.Drawing.RectangleF(10, 0, 20, 20), m.cover.Sprite!.Rect);
        Assert.Equal(new System.Numerics.Vector2(1600, 1600), m.background.Size);
        Assert.Equal(0, Rondo.Game.Hub.Widgets.Images.ImageLoader.UnusedCount);

        m.NavigateNext();
        f.StepThroughTransition();
        Assert.Equal(1, f.HubLoads);
        Assert.Equal(1, Rondo.Game.Hub.Widgets.Images.ImageLoader.UnusedCount);
    }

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
        // Whitespace produces no quad, so only the other runes are counted; a missing or doubled
        // glyph would break the equality.
        Assert.Equal(title.EnumerateRunes().Count(r => !Rune.IsWhiteSpace(r)), label.Layout.Quads.Count);
        Assert.True(label.PreferredSize.X <= label.RectTransform.Width + 0.5f);
    }
}
