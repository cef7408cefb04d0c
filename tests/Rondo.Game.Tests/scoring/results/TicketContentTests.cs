/*
 * Checks the text, grade word, bar fill and layout choice of a results ticket by calling static
 * functions on plain values, so no screen or fixture is involved.
 */
using Rondo.Core.Scoring;
using Rondo.Game.Scoring.Results;

namespace Rondo.Game.Tests.Scoring.Results;

public sealed class TicketContentTests
{
    /// <summary>
    /// Rounding happens before the text is split, so 99.99996 carries into the whole part and reads
    /// 100; a pattern without decimals yields neither size tag nor percent sign.
    /// </summary>
    [Theory]
    [InlineData(99.99996, "0.0000", 19.6f, "100<size=19.6>.0000%")]
    [InlineData(97.12345, "0.0000", 19.6f, "97<size=19.6>.1235%")]
    [InlineData(0, "0.0000", 19.6f, "0<size=19.6>.0000%")]
    [InlineData(1.5, "+0.0000", 10f, "+1<size=10>.5000%")]
    [InlineData(100.1234567, "0.000000", 39.2f, "100<size=39.2>.123457%")]
    [InlineData(42, "0", 10f, "42")]
    public void AchievementsAreWrittenWithSmallerDecimalsAndPercent(double value, string pattern, float smaller, string expected) =>
        Assert.Equal(expected, AchievementText.Format(value, pattern, smaller));

    [Fact]
    public void AnAchievementThatRoundsUpKeepsTheGradeOfItsUnroundedValue()
    {
        // At size 64 the decimals are written at 44.8, which is 0.7 of it.
        Assert.Equal("100<size=44.8>.0000%", AchievementText.FormatAt(99.99996, AchievementText.FourDecimals, 64));
        Assert.Equal(ScoreResourcePaths.GetGradeResourcePath(99.5), ScoreResourcePaths.GetGradeResourcePath(99.99996));
        Assert.Equal("SS+", TicketContent.GradeWord(ScoreResourcePaths.GetGradeResourcePath(99.99996)));
        Assert.Equal("SSS+", TicketContent.GradeWord(ScoreResourcePaths.GetGradeResourcePath(100.5)));
    }

    /// <summary>
    /// The fill runs from 0.01 to 1: half the score gives 0.01 + 0.99 × 0.25 = 0.2575, and a total
    /// of zero gives the floor.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 0.01f)]
    [InlineData(300, 300, 1f)]
    [InlineData(150, 300, 0.2575f)]
    [InlineData(0, 0, 0.01f)]
    public void TheDxBarIsFilledToTheSquareOfTheShare(int score, int total, float fill) =>
        Assert.Equal(fill, TicketContent.DxBarFill(score, total), 5);

    /// <summary>
    /// Exactly 2:1 still counts as vertical.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, TicketShape.Vertical)]
    [InlineData(2400, 1000, TicketShape.Horizontal)]
    [InlineData(2000, 1000, TicketShape.Vertical)]
    [InlineData(1080, 1920, TicketShape.Vertical)]
    public void TheHorizontalTicketIsForScreensMoreThanTwiceAsWideAsHigh(int width, int height, TicketShape shape) =>
        Assert.Equal(shape, TicketShapes.For(width, height));
}
