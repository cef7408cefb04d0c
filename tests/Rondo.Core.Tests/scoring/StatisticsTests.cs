/*
 * Checks Statistics by pushing judgements against a small generated chart and reading the
 * achievement, clear type, combo, DX score and fluctuation that result. The chart fixes the
 * maximum counts, so its note numbers decide what a single judgement is worth. Most tests build
 * their subject with Play and fill it with PushAll; the later ones cover the order of
 * notification, what Reset keeps, and how extensions are registered, found and removed. The small
 * IReactiveStatistic classes at the end are the extensions those tests register.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;

namespace Rondo.Core.Tests.Scoring;

public class StatisticsTests
{
    /// <summary>
    /// Grade bits as the fluctuation filter reads them. Bit 1, critical perfect, is left out.
    /// </summary>
    private const int PerfectGreatGood = 2 | 4 | 8;

    /// <summary>
    /// With the default of 0 no grade passes the fluctuation filter. The function is asked again
    /// during play, so a test that changes the filter builds Statistics itself.
    /// </summary>
    private static Statistics Play(SimaiChart chart, int fluctuation = 0) => new(chart, () => fluctuation);

    private static void PushAll(Statistics statistics, NoteCategory type, int count, JudgeData data)
    {
        for (var i = 0; i < count; i++)
            statistics.Push(type, data);
    }

    [Fact]
    public void ChartCountsTakeSlidesByPathAndBreakSlidesAsBreaks()
    {
        var chart = Charts.With(taps: 3, breaks: 1, touches: 2, holds: 4, slides: 2, breakSlides: 1);
        // A note labelled as a slide is not a note of its own.
        chart.noteFrames[0].notes.Add(new Note { category = NoteCategory.Slide });
        var j = new JudgementStats(chart);

        // The tap maximum is the 3 taps plus 3 more, matching the two slides and the break slide.
        // The break maximum is the break and the break slide, and the parts add up to 6 + 2 + 4 +
        // 2 + 2 = 16.
        Assert.Equal((3 + 3, 2, 4, 2, 2), (j.MaxTapCount, j.MaxTouchCount, j.MaxHoldCount, j.MaxSlideCount, j.MaxBreakCount));
        Assert.Equal(16, j.MaxNoteCount);
        Assert.Equal(2, j.BreakRecord.MaxCount);
    }

    /// <summary>
    /// 101 is 100 for the base plus 1 of bonus shared by the breaks. Each of the 12 notes gives 3
    /// DX points, a break no more than a tap, hence 36.
    /// </summary>
    [Fact]
    public void AllCriticalWithBreaksReachesTheMaximum()
    {
        var s = Play(Charts.With(taps: 10, breaks: 2));
        PushAll(s, NoteCategory.Tap, 10, JudgeData.CriticalPerfect);
        PushAll(s, NoteCategory.Break, 2, JudgeData.CriticalPerfect);

        Assert.Equal(101, s.AchievementStats.GetAchievement(precise: true), 12);
        Assert.Equal(101, s.AchievementStats.MaxAchievableWithExtra, 12);
        Assert.Equal((36, 36), (s.DxScoreStats.DxScore, s.DxScoreStats.TotalDxScore));
        Assert.Equal(ClearType.AllPerfectPlus, s.AchievementStats.EvaluateClearType(whilePlaying: false));
    }

    [Fact]
    public void APerfectBreakKeepsTheBaseButLosesBonusAndAllPerfectPlus()
    {
        var s = Play(Charts.With(taps: 10, breaks: 2));
        PushAll(s, NoteCategory.Tap, 10, JudgeData.CriticalPerfect);
        s.Push(NoteCategory.Break, JudgeData.CriticalPerfect);
        s.Push(NoteCategory.Break, new JudgeData(1.3, -0.02));

        // Each of the two breaks can earn 0.5 of the bonus. The critical one gets it whole and the
        // perfect at 1.3 gets 0.375, so 100 + 0.5 + 0.375 = 100.875. In DX points the perfect
        // gives 2 instead of 3: 11 * 3 + 2 = 35.
        Assert.Equal(100.875, s.AchievementStats.GetAchievement(precise: true), 12);
        Assert.Equal(ClearType.AllPerfect, s.AchievementStats.EvaluateClearType(whilePlaying: false));
        Assert.Equal(35, s.DxScoreStats.DxScore);
    }

    [Fact]
    public void OneGreatInTenTaps()
    {
        var s = Play(Charts.With(taps: 10));
        PushAll(s, NoteCategory.Tap, 9, JudgeData.CriticalPerfect);
        s.Push(NoteCategory.Tap, JudgeData.Great);

        // A great is worth 0.8 of a tap: (9 + 0.8) / 10 is 98 percent. It gives 1 DX point, so 9 *
        // 3 + 1 = 28 of 30.
        Assert.Equal(98, s.AchievementStats.GetAchievement(precise: false));
        Assert.Equal(ClearType.FullComboPlus, s.AchievementStats.EvaluateClearType(whilePlaying: false));
        Assert.Equal((28, 30), (s.DxScoreStats.DxScore, s.DxScoreStats.TotalDxScore));
    }

    /// <summary>
    /// A good still extends the combo, so three of them make 3; the miss then clears LastCombo and
    /// leaves MaxCombo alone.
    /// </summary>
    [Fact]
    public void AMissEndsTheComboButKeepsTheBest()
    {
        var s = Play(Charts.With(taps: 4));
        PushAll(s, NoteCategory.Tap, 3, JudgeData.Good);
        s.Push(NoteCategory.Tap, JudgeData.Miss);

        Assert.Equal((0L, 3L), (s.ComboStats.LastCombo, s.ComboStats.MaxCombo));
    }

    [Theory]
    // The clear type reads the achievement rounded to four places: 79.99995… is 80.0000 and passes,
    // 79.99986… is 79.9999 and fails. Both charts have one break, judged Good (0.4 points, 0.3 bonus).
    [InlineData(2028, 1617, 1, 1, 79.99995081, ClearType.Clear)]
    [InlineData(728, 579, 4, 0, 79.99986357, ClearType.Failed)]
    public void ClearTypeAtTheEndUsesTheRoundedAchievement(int taps, int criticals, int greats, int goods, double precise, ClearType expected)
    {
        // A break weighs as much as five taps. First row: 1617 + 0.8 + 0.5 + 5 * 0.4 = 1620.3
        // points of 2033 make 79.69995 percent, and the bonus of 0.3 lifts that to 79.99995.
        // Second row: 584.2 of 733 make 79.69986, with the bonus 79.99986.
        var s = Play(Charts.With(taps: taps, breaks: 1));
        PushAll(s, NoteCategory.Tap, criticals, JudgeData.CriticalPerfect);
        PushAll(s, NoteCategory.Tap, greats, JudgeData.Great);
        PushAll(s, NoteCategory.Tap, goods, JudgeData.Good);
        // The taps left over are misses, 409 in the first row and 145 in the second, so that each
        // note of the chart is judged before the clear type is read.
        PushAll(s, NoteCategory.Tap, taps - criticals - greats - goods, JudgeData.Miss);
        s.Push(NoteCategory.Break, JudgeData.Good);

        Assert.Equal(precise, s.AchievementStats.GetAchievement(precise: true), 8);
        Assert.Equal(expected, s.AchievementStats.EvaluateClearType(whilePlaying: false));
        // While playing a failure is never shown: the best clear type still reachable is.
        Assert.Equal(ClearType.Clear, s.AchievementStats.EvaluateClearType(whilePlaying: true));
    }

    /// <summary>
    /// One tap is still open. Read as the end of play that is a failure; read while playing, the
    /// open tap counts at its best, and without breaks the best is AllPerfect.
    /// </summary>
    [Fact]
    public void NotAllNotesJudgedIsAFailureAtTheEnd()
    {
        var s = Play(Charts.With(taps: 2));
        s.Push(NoteCategory.Tap, JudgeData.CriticalPerfect);
        Assert.Equal(ClearType.Failed, s.AchievementStats.EvaluateClearType(whilePlaying: false));
        Assert.Equal(ClearType.AllPerfect, s.AchievementStats.EvaluateClearType(whilePlaying: true));
    }

    [Theory]
    // Before any note the best reachable type is shown; without breaks the top is AllPerfect.
    [InlineData(1, ClearType.AllPerfectPlus)]
    [InlineData(0, ClearType.AllPerfect)]
    public void BeforeAnyNote(int breaks, ClearType expected)
    {
        var s = Play(Charts.With(taps: 3, breaks: breaks));
        Assert.Equal(expected, s.AchievementStats.EvaluateClearType(whilePlaying: true));
    }

    /// <summary>
    /// A perfect tap earns the full base points, so it costs DX score but no achievement.
    /// AllPerfectPlus depends on the breaks, as the perfect break further up shows by losing it.
    /// </summary>
    [Fact]
    public void PerfectTapsDoNotPreventAllPerfectPlus()
    {
        var s = Play(Charts.With(taps: 2, breaks: 1));
        PushAll(s, NoteCategory.Tap, 2, JudgeData.Perfect);
        s.Push(NoteCategory.Break, JudgeData.CriticalPerfect);
        Assert.Equal(ClearType.AllPerfectPlus, s.AchievementStats.EvaluateClearType(whilePlaying: false));
    }

    /// <summary>
    /// With no notes the maxima are zero, and the ratios must come out as 0 instead of NaN, even
    /// after a stray push. The stored form reports grade 0 with the whole step remaining.
    /// </summary>
    [Fact]
    public void AChartWithoutNotesStaysAtZero()
    {
        var s = Play(new SimaiChart());
        s.Push(NoteCategory.Tap, JudgeData.CriticalPerfect);
        Assert.Equal(0, s.AchievementStats.GetAchievement(precise: true));
        Assert.Equal(0, s.AchievementStats.MaxAchievable);
        Assert.Equal(0, s.DxScoreStats.GetGrade());
        Assert.Equal((0, 1f), DxScoreStats.GetGrade(0, 0));
    }

    [Theory]
    // Exactly on a threshold: the live form takes the higher star, the stored form the lower one with nothing remaining.
    [InlineData(51, 20, 1, 0, 0f)]
    [InlineData(60, 20, 5, 5, 0f)]
    [InlineData(0, 20, 0, 0, 1f)]
    [InlineData(55, 20, 2, 2, 0.444444f)]
    public void DxStars(int dxScore, int notes, int liveGrade, int storedGrade, float remaining)
    {
        var s = Play(Charts.With(taps: notes));
        // Spends the wanted score greedily, 3 points a note until it runs out. 55 becomes 18
        // critical perfects, one great and one miss; 51 becomes 17 critical perfects and three
        // misses. The score must not exceed 3 * notes, or the rest is never spent.
        var left = dxScore;
        for (var i = 0; i < notes; i++)
        {
            var weight = Math.Min(3, left);
            left -= weight;
            s.Push(NoteCategory.Tap, weight switch { 3 => JudgeData.CriticalPerfect, 2 => JudgeData.Perfect, 1 => JudgeData.Great, _ => JudgeData.Miss });
        }
        Assert.Equal(dxScore, s.DxScoreStats.DxScore);
        Assert.Equal(liveGrade, s.DxScoreStats.GetGrade());

        // Remaining is the share of the current step still missing to the next star: 1 at a score
        // of zero, 0 on a threshold or at the top.
        var (grade, rest) = DxScoreStats.GetGrade(dxScore, notes);
        Assert.Equal(storedGrade, grade);
        Assert.Equal(remaining, rest, 5);
    }

    /// <summary>
    /// With nothing counted the mean has no notes to divide by, and Deviation must still read 0.
    /// </summary>
    [Fact]
    public void FluctuationCountsNothingWithTheDefaultFilter()
    {
        var s = Play(Charts.With(taps: 2));
        s.Push(NoteCategory.Tap, JudgementWindows.Tap.Judge(-0.03));
        s.Push(NoteCategory.Tap, JudgementWindows.Tap.Judge(0.07));
        Assert.Equal((0u, 0u, 0u, 0.0), (s.FluctuationStats.NotesCounted, s.FluctuationStats.EarlyCount, s.FluctuationStats.LateCount, s.FluctuationStats.Deviation));
    }

    [Fact]
    public void FluctuationFollowsTheFilterAndSkipsPlainSlides()
    {
        // The lambda below captures this variable, not its value, so setting it to 0 later changes
        // what the same Statistics counts.
        var filter = PerfectGreatGood;
        var s = new Statistics(Charts.With(taps: 3, slides: 1, breakSlides: 1), () => filter);
        s.Push(NoteCategory.Tap, JudgementWindows.Tap.Judge(0.005));     // critical: not in the filter
        s.Push(NoteCategory.Tap, JudgementWindows.Tap.Judge(-0.03));     // perfect, early
        s.Push(NoteCategory.Slide, new JudgeData(2.5, 0.3));             // plain slide: never counted
        s.Push(NoteCategory.Break, new JudgeData(2.5, 0.3));             // break slide, great, late
        filter = 0;                                                       // read at every push
        s.Push(NoteCategory.Tap, JudgementWindows.Tap.Judge(-0.03));

        var f = s.FluctuationStats;
        Assert.Equal((2u, 1u, 1u), (f.NotesCounted, f.EarlyCount, f.LateCount));
        // Offsets are summed with their sign: -0.03 + 0.3 = 0.27, and over the two counted notes
        // the mean is 0.135.
        Assert.Equal(0.27, f.TotalDeviation, 12);
        Assert.Equal(0.135, f.Deviation, 12);
    }

    [Fact]
    public void PushOrderAndEvent()
    {
        var s = Play(Charts.With(taps: 1));
        var seen = new List<string>();
        // The probe reads the achievement and DX score at the moment it is called, so its log
        // lines show how far the update had got by then.
        var probe = new Probe(s, seen);
        s.RegisterExtension(probe);
        s.OnJudgementReceived += () => seen.Add("event");

        s.Push(NoteCategory.Tap, JudgeData.CriticalPerfect);
        s.Reset();

        // The extension sees the built-in statistics already updated (and already reset).
        Assert.Equal(["update 100 3", "event", "reset 0 0", "event"], seen);
        Assert.Equal(1, s.JudgementStats.MaxTapCount);
    }

    /// <summary>
    /// Reset clears what was played but not the chart's counts. Valid stays false as well, so a run
    /// once marked invalid cannot become valid again by restarting.
    /// </summary>
    [Fact]
    public void ResetKeepsCountsAndValidity()
    {
        var s = Play(Charts.With(taps: 2));
        s.Push(NoteCategory.Tap, JudgeData.Good);
        s.SetInvalid();
        s.Reset();
        Assert.False(s.Valid);
        Assert.Equal((0, 0L, 0, 2), (s.JudgementStats.JudgedNoteCount, s.ComboStats.MaxCombo, s.DxScoreStats.DxScore, s.JudgementStats.MaxNoteCount));
    }

    [Fact]
    public void UnknownCategoryFailsNamingTheType()
    {
        var s = Play(Charts.With(taps: 1));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => s.Push((NoteCategory)9, JudgeData.Perfect));
        Assert.Equal("type", e.ParamName);
    }

    [Fact]
    public void ExtensionsRemoveBySwapAndMatchTheExactType()
    {
        var s = Play(Charts.With(taps: 1));
        var first = new Counter();
        var second = new DerivedCounter();
        var third = new Counter();
        var handle = s.RegisterExtension(first);
        // The handle's index is the extension's position in the list at registration.
        Assert.Equal(1, s.RegisterExtension(second).index);
        s.RegisterExtension(third);

        // The last extension moves into the freed slot: third goes from index 2 to 0, and second
        // stays at 1. The order of registration is therefore not kept.
        s.UnregisterExtension(handle);

        Assert.Same(third, s.Extensions[0]);
        Assert.Same(second, s.Extensions[1]);
        Assert.Same(third, s.GetExtensionOrDefault<Counter>());
        Assert.Same(second, s.GetExtensionOrDefault<DerivedCounter>());
        Assert.Null(s.GetExtensionOrDefault<Probe>());
        // Two extensions are left, so index 2 is out of range and must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.UnregisterExtension(new RegistrationHandle(2)));
    }

    private class Counter : IReactiveStatistic
    {
        public int Updates;
        public void OnUpdate(NoteCategory type, JudgeData data) => Updates++;
        public void Reset() => Updates = 0;
    }

    /// <summary>
    /// Gives the lookup a subclass to find by its own type beside two plain Counters.
    /// </summary>
    private sealed class DerivedCounter : Counter;

    /// <summary>
    /// Holds the Statistics it is registered with, because OnUpdate passes the judgement alone and
    /// not the totals it led to.
    /// </summary>
    private sealed class Probe(Statistics statistics, List<string> seen) : IReactiveStatistic
    {
        public void OnUpdate(NoteCategory type, JudgeData data) =>
            seen.Add($"update {statistics.AchievementStats.GetAchievement(false)} {statistics.DxScoreStats.DxScore}");
        public void Reset() =>
            seen.Add($"reset {statistics.AchievementStats.GetAchievement(false)} {statistics.DxScoreStats.DxScore}");
    }
}
