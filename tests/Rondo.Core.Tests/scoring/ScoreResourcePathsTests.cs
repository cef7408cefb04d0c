/*
 * Pins the picture paths chosen for an achievement and a clear type, and the star thresholds of
 * DxGradeThresholds. The expected words are written out in the rows, so a renamed picture or a
 * moved limit fails here.
 */
using Rondo.Core.Scoring;

namespace Rondo.Core.Tests.Scoring;

public class ScoreResourcePathsTests
{
    /// <summary>
    /// Lower limits are inclusive: 100.5 is already SSSPLUS, while 100.4999 stays at SSS without
    /// being rounded up. Nothing below 50 gets better than D, and there is no upper limit, as 101
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(101.0, "SSSPLUS")]
    [InlineData(100.5, "SSSPLUS")]
    [InlineData(100.4999, "SSS")]
    [InlineData(100.0, "SSS")]
    [InlineData(99.5, "SSPLUS")]
    [InlineData(99.0, "SS")]
    [InlineData(98.0, "SPLUS")]
    [InlineData(97.0, "S")]
    [InlineData(96.99, "AAA")]
    [InlineData(90.0, "AA")]
    [InlineData(80.0, "A")]
    [InlineData(79.9999, "BBB")]
    [InlineData(70.0, "BB")]
    [InlineData(60.0, "B")]
    [InlineData(50.0, "C")]
    [InlineData(49.9, "D")]
    [InlineData(0.0, "D")]
    public void GradePicture(double achievement, string word)
    {
        Assert.Equal("ClearStats/IMG_GRADE_" + word, ScoreResourcePaths.GetGradeResourcePath(achievement));
    }

    [Theory]
    [InlineData(ClearType.NotPlayed, "NONE")]
    [InlineData(ClearType.Failed, "FAIL")]
    [InlineData(ClearType.Clear, "CLEAR")]
    [InlineData(ClearType.FullCombo, "FC")]
    [InlineData(ClearType.FullComboPlus, "FCPLUS")]
    [InlineData(ClearType.AllPerfect, "AP")]
    [InlineData(ClearType.AllPerfectPlus, "APPLUS")]
    public void BadgePicture(ClearType clearType, string word)
    {
        Assert.Equal("ClearStats/IMG_BADGE_" + word, ScoreResourcePaths.GetClearTypeResourcePath(clearType));
    }

    /// <summary>
    /// The two values lie just outside the known clear types. C# does not check a cast from int to
    /// an enum, so the method has to reject them itself. A new clear type with the value 7 would
    /// need this row moved.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void UnknownClearTypeNamesTheArgument(int value)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ScoreResourcePaths.GetClearTypeResourcePath((ClearType)value));
        Assert.Equal("clearType", error.ParamName);
    }

    [Fact]
    public void DxStarThresholds()
    {
        // Ascending order is part of the check, and the floats must match exactly.
        Assert.Equal([0.85f, 0.90f, 0.93f, 0.95f, 0.97f], DxGradeThresholds.Thresholds.ToArray());
    }
}
