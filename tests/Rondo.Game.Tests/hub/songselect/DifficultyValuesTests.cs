using Rondo.Game.Hub.SongSelect;

namespace Rondo.Game.Tests.Hub.SongSelect;

public class DifficultyValuesTests
{
    [Theory]
    [InlineData("13+", 0, 2)]
    [InlineData("Lv.12.5+", 3, 4)]
    [InlineData("1.2.3", 0, 3)]
    [InlineData("x7y", 1, 1)]
    public void TheNumberRangeStartsAtTheFirstDigitAndTakesOnePoint(string text, int start, int length)
    {
        Assert.True(DifficultyValues.FindNumberRange(text, out var s, out var l));
        Assert.Equal((start, length), (s, l));
    }

    [Fact]
    public void ATextWithoutADigitHasNoNumberRange() => Assert.False(DifficultyValues.FindNumberRange("EX", out _, out _));

    [Theory]
    [InlineData("13.9 14 13+ 13 2 10", "2 10 13 13.9 13+ 14")]
    [InlineData("14 13+ 14+ 13", "13 13+ 14 14+")]
    [InlineData("b A c", "A b c")]
    public void ValuesSortAsNumbersWithAPlusJustBelowTheNextWhole(string input, string sorted)
    {
        var values = input.Split(' ').ToList();
        values.Sort(DifficultyValues.CompareDifficultyValues);
        Assert.Equal(sorted, string.Join(' ', values));
    }

    [Fact]
    public void APlusComesBeforeTheSameNumberWithoutOne()
    {
        // 13+ counts as 14: on that tie the "+" goes first.
        Assert.True(DifficultyValues.CompareDifficultyValues("13+", "14") < 0);
        Assert.True(DifficultyValues.CompareDifficultyValues("14", "13+") > 0);
        Assert.Equal(0, DifficultyValues.CompareDifficultyValues("13", "13"));
    }
}
