/*
 * Checks how NoteRecord and BreakNoteRecord turn pushed judgements into counts, points and extras.
 * Push raises the passed count, the count of the grade and the totals, while GetScore gives the
 * worth of one judgement. The break record scores in finer steps than the plain one and also fills
 * Extras.
 */
using Rondo.Core.Scoring;

namespace Rondo.Core.Tests.Scoring;

public class NoteRecordTests
{
    /// <summary>
    /// An offset of 0.07 lies between the tap bounds 0.05 and 0.1, so it is a Great worth 0.8. The
    /// sum is 1 + 0.8 + 0 = 1.8.
    /// </summary>
    [Fact]
    public void TapRecordCountsGradesAndPoints()
    {
        var record = new NoteRecord(3);
        record.Push(JudgementWindows.Tap.Judge(0));
        record.Push(JudgementWindows.Tap.Judge(0.07));
        record.Push(JudgeData.Miss);

        Assert.Equal(3, record.MaxCount);
        Assert.Equal(3, record.PassedCount);
        Assert.Equal(1, record.CriticalCount);
        Assert.Equal(0, record.PerfectCount);
        Assert.Equal(1, record.GreatCount);
        Assert.Equal(0, record.GoodCount);
        Assert.Equal(1, record.MissCount);
        Assert.Equal(1.8, record.Points, 12);
        Assert.Equal(0.0, record.Extras);
    }

    /// <summary>
    /// Break scores change inside a grade. The bonus falls from 0.75 to 0.5 once a Perfect passes
    /// its middle, with 1.5 itself still on the better side, and the points of a Great drop from
    /// 0.8 through 0.6 to 0.5. The last column is a plain note's score, which depends on the grade
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0, 1.0, 1.0)]
    [InlineData(1.5, 1.0, 0.75, 1.0)]
    [InlineData(1.51, 1.0, 0.5, 1.0)]
    [InlineData(2.2, 0.8, 0.4, 0.8)]
    [InlineData(2.5, 0.6, 0.4, 0.8)]
    [InlineData(2.9, 0.5, 0.4, 0.8)]
    [InlineData(3.5, 0.4, 0.3, 0.5)]
    [InlineData(4.0, 0.0, 0.0, 0.0)]
    public void BreakPointsAndBonus(double interpolation, double points, double extras, double ordinaryPoints)
    {
        var data = new JudgeData(interpolation, -0.01);
        var record = new BreakNoteRecord(1);
        record.Push(data);
        Assert.Equal(points, record.Points);
        Assert.Equal(extras, record.Extras);
        Assert.Equal(ordinaryPoints, new NoteRecord(1).GetScore(data));
    }

    /// <summary>
    /// Only grades 0 to 4 exist. The passed count has already gone up when Push throws, while the
    /// points have not, so a record is left half updated after such a failure.
    /// </summary>
    [Theory]
    [InlineData(5.0)]
    [InlineData(-1.0)]
    public void GradeOutsideTheFiveFailsAfterCounting(double interpolation)
    {
        NoteRecord[] records = [new NoteRecord(1), new BreakNoteRecord(1)];
        foreach (var record in records)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => record.Push(new JudgeData(interpolation, 0)));
            Assert.Equal(1, record.PassedCount);
            Assert.Equal(0.0, record.Points);
        }
    }

    /// <summary>
    /// Reset clears what was pushed but not the maximum given to the constructor, so the same
    /// record can serve another run of the same chart.
    /// </summary>
    [Fact]
    public void ResetKeepsMaxCount()
    {
        var record = new BreakNoteRecord(7);
        record.Push(JudgeData.CriticalPerfect);
        record.Push(JudgeData.Good);
        record.Reset();

        Assert.Equal(7, record.MaxCount);
        Assert.Equal(0, record.PassedCount);
        Assert.Equal(0, record.CriticalCount + record.GoodCount);
        Assert.Equal(0.0, record.Points);
        Assert.Equal(0.0, record.Extras);
    }
}
