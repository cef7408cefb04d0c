/*
 * Pins the timing tables of JudgementWindows and the JudgeData made from them. An offset in
 * seconds becomes an interpolation value whose whole part is the grade, from 0 for CriticalPerfect
 * to 4 for Miss, and whose fraction is the progress through that grade's window. Theory rows name
 * a table by string, and Table turns the name into the object.
 */
using System.Globalization;
using Rondo.Core.Scoring;

namespace Rondo.Core.Tests.Scoring;

public class JudgementWindowsTests
{
    /// <summary>
    /// The bounds are in the order critical, perfect, great, good. A perfect bound of 0 means the
    /// table has no separate perfect range: past the critical bound, an offset falls straight into
    /// great, measured from 0.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Tables => new()
    {
        { nameof(JudgementWindows.Tap), "0.01667", "0.05", "0.1", "0.15" },
        { nameof(JudgementWindows.Touch), "0.15", "0.21667", "0.25", "0.3" },
        { nameof(JudgementWindows.HoldBody), "0.35", "0", "0.55", "0.75" },
        { nameof(JudgementWindows.TouchHoldBody), "0.25", "0", "0.5", "0.75" },
        { nameof(JudgementWindows.SlideFinish), "0.23333", "0", "0.43333", "0.6" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void BoundsAreTheNearestDoublesToTheirDecimals(string name, string critical, string perfect, string great, string good)
    {
        var table = Table(name);
        string[] literals = [critical, perfect, great, good];
        // Compares bit patterns, so a bound that is off by its last bit fails. Parsing with the
        // invariant culture keeps the decimal point independent of the machine.
        Assert.Equal(
            literals.Select(l => BitConverter.DoubleToInt64Bits(double.Parse(l, CultureInfo.InvariantCulture))),
            table.windows.Select(BitConverter.DoubleToInt64Bits));
    }

    [Fact]
    public void ShortestHoldDurationIsTheFiveDecimalLiteral()
    {
        Assert.Equal(JudgementWindows.ShortestHoldDuration, double.Parse("0.13333", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Past the critical range, the value is the grade's number plus the share of its window
    /// already used. Tap at -0.12 lies between 0.1 and 0.15, giving 3 + 0.02 / 0.05 = 3.4, a Good.
    /// An offset exactly on a bound belongs to the next, worse grade, so 0.05 gives 2.0. HoldBody
    /// at 0.4 skips perfect and gives 2 + 0.4 / 0.55.
    /// </summary>
    [Theory]
    [InlineData("Tap", 0.0, 0.0, JudgeGrade.CriticalPerfect, JudgeState.Exact)]
    [InlineData("Tap", -0.01, 0.01 / 0.01667, JudgeGrade.CriticalPerfect, JudgeState.Exact)]
    [InlineData("Tap", 0.01667, 1.0, JudgeGrade.Perfect, JudgeState.Late)]
    [InlineData("Tap", -0.03, 1 + (0.03 - 0.01667) / (0.05 - 0.01667), JudgeGrade.Perfect, JudgeState.Early)]
    [InlineData("Tap", 0.05, 2.0, JudgeGrade.Great, JudgeState.Late)]
    [InlineData("Tap", -0.12, 3.4, JudgeGrade.Good, JudgeState.Early)]
    [InlineData("Tap", 0.15, 4.0, JudgeGrade.Miss, JudgeState.Late)]
    [InlineData("Tap", 0.2, 4.0, JudgeGrade.Miss, JudgeState.Late)]
    [InlineData("HoldBody", 0.35, 1.0, JudgeGrade.Perfect, JudgeState.Late)]
    [InlineData("HoldBody", 0.4, 2 + 0.4 / 0.55, JudgeGrade.Great, JudgeState.Late)]
    [InlineData("HoldBody", 0.6, 3 + (0.6 - 0.55) / (0.75 - 0.55), JudgeGrade.Good, JudgeState.Late)]
    [InlineData("HoldBody", 0.8, 4.0, JudgeGrade.Miss, JudgeState.Late)]
    [InlineData("TouchHoldBody", 0.3, 2 + 0.3 / 0.5, JudgeGrade.Great, JudgeState.Late)]
    [InlineData("SlideFinish", 0.3, 2 + 0.3 / 0.43333, JudgeGrade.Great, JudgeState.Late)]
    [InlineData("SlideFinish", -0.5, 3 + (0.5 - 0.43333) / (0.6 - 0.43333), JudgeGrade.Good, JudgeState.Early)]
    [InlineData("Touch", 0.1, 0.1 / 0.15, JudgeGrade.CriticalPerfect, JudgeState.Exact)]
    [InlineData("Touch", -0.2, 1 + (0.2 - 0.15) / (0.21667 - 0.15), JudgeGrade.Perfect, JudgeState.Early)]
    public void Judge(string table, double offset, double interpolation, JudgeGrade grade, JudgeState state)
    {
        var data = Table(table).Judge(offset);
        // Compared to 12 decimals because the divisions round; the offset below must come back
        // unchanged, sign included.
        Assert.Equal(interpolation, data.interpolation, 12);
        Assert.Equal(offset, data.offset);
        Assert.Equal(grade, data.Grade);
        Assert.Equal(state, data.State);
    }

    /// <summary>
    /// Interpolate ignores the sign; only the state tells early from late. The last offset, 0.2,
    /// covers the range beyond the good bound.
    /// </summary>
    [Fact]
    public void EarlyAndLateOffsetsOfOneSizeJudgeTheSame()
    {
        foreach (var offset in new[] { 0.01, 0.03, 0.07, 0.12, 0.2 })
        {
            Assert.Equal(JudgementWindows.Tap.Interpolate(offset), JudgementWindows.Tap.Interpolate(-offset));
        }
    }

    /// <summary>
    /// The bound itself is in range although Judge grades an offset of 0.15 as a Miss, so InRange
    /// cannot be used to mean "not a miss".
    /// </summary>
    [Theory]
    [InlineData(0.2, false)]
    [InlineData(-0.15, true)]
    [InlineData(0.15, true)]
    [InlineData(0.1500001, false)]
    public void InRangeIsClosedAtTheGoodBound(double offset, bool expected)
    {
        Assert.Equal(expected, JudgementWindows.Tap.InRange(offset));
    }

    [Fact]
    public void ProgressIsTheFraction()
    {
        Assert.Equal(0.5, new JudgeData(2.5, 0).Progress);
        Assert.Equal(0.0, new JudgeData(4, 0).Progress);
    }

    /// <summary>
    /// What is lost is the fraction: 2.7 becomes 3.0, the very start of Good. The offset of -0.4
    /// survives, and with it the Early state.
    /// </summary>
    [Fact]
    public void SetGradeLossyKeepsTheOffset()
    {
        var data = new JudgeData(2.7, -0.4);
        data.SetGradeLossy(JudgeGrade.Good);
        Assert.Equal(new JudgeData(3.0, -0.4), data);
        Assert.Equal(JudgeGrade.Good, data.Grade);
        Assert.Equal(0.0, data.Progress);
        Assert.Equal(JudgeState.Early, data.State);
    }

    [Fact]
    public void SharedValues()
    {
        Assert.Equal(JudgeState.Exact, JudgeData.CriticalPerfect.State);
        Assert.Equal(JudgeState.Late, JudgeData.Perfect.State);
        Assert.Equal(JudgeState.Late, JudgeData.Miss.State);
        Assert.Equal(JudgeGrade.Miss, JudgeData.Miss.Grade);
        Assert.Equal(JudgeGrade.Good, JudgeData.Good.Grade);
    }

    /// <summary>
    /// The flag is 1 shifted left by the grade's number, so Great, number 2, gives 4.
    /// </summary>
    [Theory]
    [InlineData(JudgeGrade.CriticalPerfect, 1)]
    [InlineData(JudgeGrade.Great, 4)]
    [InlineData(JudgeGrade.Miss, 16)]
    public void AsFlag(JudgeGrade grade, int flag)
    {
        Assert.Equal(flag, grade.AsFlag());
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry names instead of tables. A misspelt
    /// name throws and cannot pass silently.
    /// </summary>
    private static JudgementWindows Table(string name) => name switch
    {
        nameof(JudgementWindows.Tap) => JudgementWindows.Tap,
        nameof(JudgementWindows.Touch) => JudgementWindows.Touch,
        nameof(JudgementWindows.HoldBody) => JudgementWindows.HoldBody,
        nameof(JudgementWindows.TouchHoldBody) => JudgementWindows.TouchHoldBody,
        nameof(JudgementWindows.SlideFinish) => JudgementWindows.SlideFinish,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
