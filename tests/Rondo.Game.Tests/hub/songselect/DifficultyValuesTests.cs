/*
 * Tests the pure helpers behind the song selection's labels and order, with no Hub or library
 * involved. DifficultyValues finds the number in a level text and compares such texts, ClearStats
 * turns results into image paths and text, and GroupingViews computes the neighbours in the
 * grouping strip.
 */
using Rondo.Game.Hub.SongSelect;

namespace Rondo.Game.Tests.Hub.SongSelect;

public class DifficultyValuesTests
{
    /// <summary>
    /// In "Lv.12.5+" the first digit is at index 3 and "12.5" is 4 long, so the plus is left out.
    /// "1.2.3" stops before its second point, which gives length 3.
    /// </summary>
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

    /// <summary>
    /// A plus raises the number to the next whole, so 13+ sorts after 13.9 yet before 14. Texts
    /// without digits sort as text.
    /// </summary>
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

public class ClearStatsTests
{
    /// <summary>
    /// Each threshold belongs to the higher grade: 50 is already a C. Values are not rounded first,
    /// so 49.9999 stays a D and 100.4999 an SSS.
    /// </summary>
    [Theory]
    [InlineData(0, "D")]
    [InlineData(49.9999, "D")]
    [InlineData(50, "C")]
    [InlineData(79.99, "BBB")]
    [InlineData(97, "S")]
    [InlineData(98.9, "SPLUS")]
    [InlineData(99.5, "SSPLUS")]
    [InlineData(100.4999, "SSS")]
    [InlineData(100.5, "SSSPLUS")]
    [InlineData(101, "SSSPLUS")]
    public void GradesFollowTheAchievementThresholds(double achievement, string grade) =>
        Assert.Equal("ClearStats/IMG_GRADE_" + grade, ClearStats.GetGradeResourcePath(achievement));

    [Fact]
    public void ClearTypeBadgesNameTheSevenTypesAndRefuseOthers()
    {
        Assert.Equal("ClearStats/IMG_BADGE_APPLUS", ClearStats.GetClearTypeResourcePath(Rondo.Core.Scoring.ClearType.AllPerfectPlus));
        Assert.Equal("ClearStats/IMG_BADGE_NONE", ClearStats.GetClearTypeResourcePath(Rondo.Core.Scoring.ClearType.NotPlayed));
        Assert.Throws<ArgumentOutOfRangeException>(() => ClearStats.GetClearTypeResourcePath((Rondo.Core.Scoring.ClearType)7));
    }

    /// <summary>
    /// The size tag opens before the decimal point and is not closed, so the fraction and the
    /// percent sign are both small. Four decimals are written even for 100.5.
    /// </summary>
    [Fact]
    public void TheAchievementShowsItsDecimalsSmaller() =>
        Assert.Equal("100<size=14>.5000%", ClearStats.AchievementText(100.5));

    /// <summary>
    /// With five groups, a step back from 0 gives 4 and a step on from 4 gives 0. A single group is
    /// its own neighbour, and an empty strip yields -1 as there is no index to return.
    /// </summary>
    [Theory]
    [InlineData(0, 5, -1, 4)]
    [InlineData(4, 5, 1, 0)]
    [InlineData(2, 5, 1, 3)]
    [InlineData(0, 1, 1, 0)]
    [InlineData(0, 0, 1, -1)]
    public void TheStripsNeighboursWrapAround(int index, int count, int step, int expected) =>
        Assert.Equal(expected, GroupingViews.Neighbour(index, count, step));
}
