/*
 * Checks how StatisticsTally turns judged notes and slides into statistics, text effects and
 * sounds. The static JudgeSlide and ChooseSound are called directly with table rows, while most
 * instance tests go through Make, which wires a tally to a recording Effects and an adjustable
 * Options. Make hands back both helpers with the tally, so a test can change a setting between two
 * calls and then read what was shown, in call order, from the log. The allocation test builds its
 * own tally with silent effects, because recording would itself allocate.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;

namespace Rondo.Core.Tests.Scoring;

public class StatisticsTallyTests
{
    private sealed class Options : ITallySettings
    {
        /// <summary>
        /// One bit per grade: 1 critical perfect, 2 perfect, 4 great, 8 good, 16 miss. 31 therefore
        /// lets all five through, and a test narrows the mask to silence some.
        /// </summary>
        public int Filter = 31;
        public int BreakFilter = 31;
        /// <summary>
        /// Null means no auto play. A value makes TryGetAutoJudgement succeed, and the tally then
        /// uses it in place of its own judgement.
        /// </summary>
        public JudgeData? Auto;
        public float TouchVolume { get; set; } = 0.5f;
        public float BreakJudgeVolume { get; set; } = 0.25f;
        public float ExVolume { get; set; } = 0.75f;
        public float EffectsVolume { get; set; } = 0.5f;

        public bool IsAudible(Note note, JudgeData data) =>
            ((note.category == NoteCategory.Break ? BreakFilter : Filter) & data.Grade.AsFlag()) != 0;

        public bool TryGetAutoJudgement(out JudgeData data)
        {
            data = Auto ?? default;
            return Auto is not null;
        }
    }

    private sealed class Effects : IJudgementEffects
    {
        public readonly List<string> Log = [];
        public void SpawnText(Note note, JudgeData data, double timing) => Log.Add($"text {note.category} {data.Grade} {timing}");
        public void SpawnSlideText(bool isBreak, Vector2 endPosition, float endRotation, SlideType endSegmentType, JudgeData data) =>
            Log.Add($"slide text {isBreak} {endPosition.X} {endRotation} {endSegmentType} {data.Grade}");
        public void PlaySound(JudgementSound sound, float volume) => Log.Add($"sound {sound} {volume}");
    }

    /// <summary>
    /// The fluctuation filter is fixed at 0, so these tallies count notes without gathering timing
    /// deviation.
    /// </summary>
    private static (StatisticsTally tally, Effects effects, Options options) Make(SimaiChart? chart = null)
    {
        var options = new Options();
        var effects = new Effects();
        return (new StatisticsTally(new Statistics(chart ?? Charts.With(taps: 4, slides: 2), () => 0), options, effects), effects, options);
    }

    /// <summary>
    /// The whole part of the expected interpolation is the grade, the fraction the place within
    /// that grade's window. The third row gives 3 + 0.06667 / 0.16667, about 3.4, a good; the
    /// fourth 0.1 / 0.23333, about 0.43, a critical perfect.
    /// </summary>
    [Theory]
    // Completed early: close behind the star lifts the grade (progress dropped), far behind does not lower it.
    [InlineData(5.0f, -0.5, false, 0.0)]
    [InlineData(8.0f, -0.5, false, 2.0)]
    [InlineData(20.0f, -0.5, false, 3 + (0.5 - 0.43333) / (0.6 - 0.43333))]
    [InlineData(20.0f, -0.1, false, 0.1 / 0.23333)]
    // Incomplete: judged late, a little left is good, more is a miss.
    [InlineData(4.0f, 0.2, true, 3.0)]
    [InlineData(4.5f, 0.2, true, 4.0)]
    // Incomplete but judged at the end time: the early rule applies to the miss it starts as.
    [InlineData(5.0f, 0.0, true, 0.0)]
    // Completed late: the timing grade stands.
    [InlineData(1.0f, 0.3, false, 2 + 0.3 / 0.43333)]
    public void SlideDistanceRules(float distance, double timeFromEnd, bool incomplete, double interpolation)
    {
        var data = StatisticsTally.JudgeSlide(distance, timeFromEnd, incomplete);
        Assert.Equal(interpolation, data.interpolation, 9);
        // An incomplete slide has no finishing moment to measure, so its offset is 0 even when
        // judged 0.2 late. A completed one keeps its signed time, negative for early.
        Assert.Equal(incomplete ? 0 : timeFromEnd, data.offset);
    }

    /// <summary>
    /// The volume is the sound's own setting times EffectsVolume, here 0.5: touch 0.5 gives 0.25,
    /// break 0.25 gives 0.125, ex 0.75 gives 0.375. A plain tap chooses no sound, and a miss (grade
    /// 4) is silent although the filter of 31 lets it through.
    /// </summary>
    [Theory]
    [InlineData(NoteCategory.Touch, NoteStyles.None, 0, "Touch", 0.25f)]
    [InlineData(NoteCategory.Break, NoteStyles.None, 0, "Break", 0.125f)]
    [InlineData(NoteCategory.Tap, NoteStyles.Ex, 1, "Ex", 0.375f)]
    [InlineData(NoteCategory.Hold, NoteStyles.Ex | NoteStyles.Hold, 2, "Ex", 0.375f)]
    [InlineData(NoteCategory.Tap, NoteStyles.None, 0, null, 0f)]
    [InlineData(NoteCategory.Touch, NoteStyles.None, 4, null, 0f)]
    public void JudgementSounds(NoteCategory category, NoteStyles styles, int grade, string? sound, float volume)
    {
        var options = new Options();
        var choice = StatisticsTally.ChooseSound(new Note { category = category, styles = styles }, new JudgeData(grade, 0), options);
        Assert.Equal(sound, choice?.sound.ToString());
        Assert.Equal(volume, choice?.volume ?? 0f);
    }

    [Fact]
    public void FiltersSilenceByNoteKind()
    {
        // Non-break filter: perfect and great only; breaks keep their own filter.
        var options = new Options { Filter = 2 | 4, BreakFilter = 1 };
        // Critical perfect is bit 1, which 2 | 4 lacks, so the touch is silent. The same grade on
        // a break is heard below, because there BreakFilter decides.
        Assert.Null(StatisticsTally.ChooseSound(new Note { category = NoteCategory.Touch }, JudgeData.CriticalPerfect, options));
        Assert.NotNull(StatisticsTally.ChooseSound(new Note { category = NoteCategory.Touch }, JudgeData.Perfect, options));
        Assert.NotNull(StatisticsTally.ChooseSound(new Note { category = NoteCategory.Break }, JudgeData.CriticalPerfect, options));
        Assert.Null(StatisticsTally.ChooseSound(new Note { category = NoteCategory.Break }, JudgeData.Perfect, options));
    }

    [Fact]
    public void NotesAreCountedShownAndHeardUntilTheFinish()
    {
        var (tally, effects, _) = Make();
        tally.TallyNote(new Note { category = NoteCategory.Touch }, JudgeData.Great, 1.5);
        // From here both tally calls must neither count, show nor sound anything, so the count
        // stays at 1 and the log at two lines.
        tally.Finished = true;
        tally.TallyNote(new Note { category = NoteCategory.Tap }, JudgeData.Great, 2);
        tally.TallySlide(new SlidePath(), 0, 0, Vector2.Zero, 0, SlideType.StraightLine, false);

        Assert.Equal(1, tally.Statistics.JudgementStats.JudgedNoteCount);
        Assert.Equal(["text Touch Great 1.5", "sound Touch 0.25"], effects.Log);
    }

    [Fact]
    public void SlidesAreCountedByKindAndAutoPlayOverridesThem()
    {
        var (tally, effects, options) = Make(Charts.With(slides: 1, breakSlides: 1));
        // Distance 5 at half a second early is the first row of SlideDistanceRules, hence the
        // critical perfect.
        tally.TallySlide(new SlidePath(), 5f, -0.5, new Vector2(2, 0), 90, SlideType.StraightLine, incomplete: false);
        // Set after the first slide, so the override reaches just the second. That one is a break
        // slide and lands in BreakRecord, not SlideRecord; neither slide logs a sound.
        options.Auto = JudgeData.Good;
        tally.TallySlide(new SlidePath { isBreak = true }, 0f, 0, Vector2.Zero, 0, SlideType.Fan, incomplete: true);

        var j = tally.Statistics.JudgementStats;
        Assert.Equal((1, 1), (j.SlideRecord.CriticalCount, j.BreakRecord.GoodCount));
        Assert.Equal(["slide text False 2 90 StraightLine CriticalPerfect", "slide text True 0 0 Fan Good"], effects.Log);
    }

    [Fact]
    public void IndicatorsChangeOnlyWithTheReachableClearType()
    {
        // RefreshStatus returns true when the indicators differ from those it last reported. The
        // call with indicators switched off must not use up the first report, which the next call
        // still has to deliver.
        var (tally, _, _) = Make(Charts.With(taps: 3, breaks: 1));
        Assert.False(tally.RefreshStatus(showClearTypeIndicators: false, out _));
        Assert.True(tally.RefreshStatus(true, out var start));
        Assert.Equal(new ClearTypeIndicators(IndicatorIcon.FullComboPlus, IndicatorIcon.AllPerfectPlus), start);
        Assert.False(tally.RefreshStatus(true, out _));

        // A good keeps the combo but puts FullComboPlus and both all perfect types out of reach,
        // so the first indicator drops a step and the second disappears.
        tally.TallyNote(new Note { category = NoteCategory.Tap }, JudgeData.Good, 0);
        Assert.True(tally.RefreshStatus(true, out var afterGood));
        Assert.Equal(new ClearTypeIndicators(IndicatorIcon.FullCombo, IndicatorIcon.Hidden), afterGood);

        tally.TallyNote(new Note { category = NoteCategory.Tap }, JudgeData.Miss, 0);
        Assert.True(tally.RefreshStatus(true, out var afterMiss));
        Assert.Equal(default, afterMiss);
    }

    /// <summary>
    /// The first indicator stands for the full combo, the second for all perfect. AllPerfect still
    /// shows FullComboPlus in the first, since the higher type includes the lower one.
    /// </summary>
    [Theory]
    [InlineData(ClearType.NotPlayed, IndicatorIcon.Hidden, IndicatorIcon.Hidden)]
    [InlineData(ClearType.Clear, IndicatorIcon.Hidden, IndicatorIcon.Hidden)]
    [InlineData(ClearType.FullComboPlus, IndicatorIcon.FullComboPlus, IndicatorIcon.Hidden)]
    [InlineData(ClearType.AllPerfect, IndicatorIcon.FullComboPlus, IndicatorIcon.AllPerfect)]
    public void IndicatorTable(ClearType clearType, IndicatorIcon fc, IndicatorIcon ap)
    {
        Assert.Equal(new ClearTypeIndicators(fc, ap), ClearTypeIndicators.For(clearType));
    }

    [Fact]
    public void UnknownClearTypeIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ClearTypeIndicators.For((ClearType)7));

    [Fact]
    public void TallyingDoesNotAllocate()
    {
        var options = new Options();
        var tally = new StatisticsTally(new Statistics(Charts.With(taps: 1000, slides: 1000), () => 31), options, new SilentEffects());
        var note = new Note { category = NoteCategory.Touch };
        var slide = new SlidePath();
        // One call of each kind runs before measuring, so that one-time allocations of a first
        // call stay out of the count. With the 500 rounds that makes 501 notes and 501 slides,
        // within the chart's 1000 of each.
        tally.TallyNote(note, JudgeData.Perfect, 0);
        tally.TallySlide(slide, 1, -0.1, Vector2.Zero, 0, SlideType.StraightLine, false);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            // The remainders walk through grades 0 to 4 and distances 0 to 11, so the silent,
            // audible and differently judged paths are all measured.
            tally.TallyNote(note, new JudgeData(i % 5, -0.01), 0);
            tally.TallySlide(slide, i % 12, -0.1, Vector2.Zero, 0, SlideType.StraightLine, false);
            tally.RefreshStatus(true, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class SilentEffects : IJudgementEffects
    {
        public void SpawnText(Note note, JudgeData data, double timing) { }
        public void SpawnSlideText(bool isBreak, Vector2 endPosition, float endRotation, SlideType endSegmentType, JudgeData data) { }
        public void PlaySound(JudgementSound sound, float volume) { }
    }
}
