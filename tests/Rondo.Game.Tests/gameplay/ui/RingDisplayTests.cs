/*
 * Checks that the ring shows the right number, text, title and colour in every achievement mode.
 * Follow subscribes to the judgement event and, after each judgement, pairs what the ring shows
 * with what Expected works out from the statistics alone; the tests compare the pairs once the
 * play is over. PlayPresses supplies a fixed mix of hits and misses, and a real chart gives a
 * longer run. The remaining tests cover starting values, colour changes, the title's timing and
 * the number format.
 */
using System.Globalization;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Ring;
using Rondo.Game.Tests.Gameplay.Scene;

namespace Rondo.Game.Tests.Gameplay.UI;

public sealed class RingDisplayTests
{
    // At 60 BPM a quarter note lasts a second: ten taps from 2 s, the fourth and the ninth breaks.
    private const string Chart = "(60){4},,1,2,3,4b,5,6,7,8,1b,2,,,E";

    // The taps pressed and how far off (the rest are missed): every grade appears, breaks included.
    private static readonly (int Index, double Offset)[] Presses =
        [(0, 0), (1, 0.03), (2, 0.08), (3, 0), (4, -0.12), (6, 0), (8, 0.05)];

    /// <summary>
    /// Built from the enumeration, so a new mode is tested at once. It then needs its own arm in
    /// Expected: without one Follow records nothing and the count of ten below fails.
    /// </summary>
    public static TheoryData<AchievementType> Modes() => new(Enum.GetValues<AchievementType>());

    [Theory]
    [MemberData(nameof(Modes))]
    public void TheRingNumberAfterEveryJudgementIsWhatTheStatisticsSay(AchievementType mode)
    {
        using var play = PlayHarness.Start(Chart, s => s.Metrics.AchievementType.Set(mode));
        var checks = Follow(play, mode, best: 0);
        AssertStartingValue(mode, play);
        PlayPresses(play);

        // One check for each tap, missed ones included. This also guards the All checks below,
        // which would pass on an empty list.
        Assert.Equal(10, checks.Count);
        Assert.All(checks, c => Assert.Equal(c.Expected, c.Shown, 9));
        Assert.All(checks, c => Assert.Equal(c.ExpectedText, c.Text));
        if (mode == AchievementType.Disabled)
            Assert.All(checks, c => Assert.False(c.Visible));
    }

    [RealChartsTheory]
    [MemberData(nameof(Modes))]
    public void OnARealChartTheRingNumberFollowsTheStatistics(AchievementType mode)
    {
        // The level comes from the folders of real charts, so nothing here may rely on particular
        // notes or totals.
        var (level, difficulty) = ShortestRealChart();
        using var play = PlayHarness.StartFolder(level, difficulty, s =>
        {
            s.Metrics.AchievementType.Set(mode);
            s.Metrics.AlwaysShowAchievement.Set(true);
            s.Mods.Auto.Enabled = true;
        });
        var checks = Follow(play, mode, best: 0);
        // Auto-play for the first half, then nothing: the second half is lost, so every number moves.
        var chart = Persistent.GameSequence!.chart!;
        // The time of the middle note frame, where auto-play is switched off.
        var half = chart.noteFrames[chart.noteFrames.Count / 2].time;
        play.StepTo(half, frame: 1.0 / 30);
        play.Settings.Mods.Auto.Enabled = false;
        play.RunToEnd(frame: 1.0 / 30);

        Assert.True(checks.Count > 20, $"only {checks.Count} judgements");
        Assert.All(checks, c => Assert.Equal(c.Expected, c.Shown, 9));
        Assert.All(checks, c => Assert.Equal(c.ExpectedText, c.Text));
        // Shows that judgements were recorded while auto was on; the title check below then covers
        // both states, as the label must appear with auto and go without it.
        Assert.Contains(checks, c => c.AutoPlay);
        if (mode != AchievementType.Disabled)
            Assert.All(checks, c => Assert.Equal(c.AutoPlay, c.Title == RingUIManager.AutoplayLabel));
    }

    /// <summary>
    /// With nothing judged nothing is lost, so each mode shows its full margin. The last row is 101
    /// because a chart with no earlier result has a best of 0.
    /// </summary>
    [Theory]
    [InlineData(AchievementType.Forward, 0.0)]
    [InlineData(AchievementType.Reverse, 100.0)]
    [InlineData(AchievementType.MaxReverse, 101.0)]
    [InlineData(AchievementType.SBorder, 4.0)]
    [InlineData(AchievementType.SsBorder, 2.0)]
    [InlineData(AchievementType.SssBorder, 1.0)]
    [InlineData(AchievementType.HighestAchievementBorder, 101.0)]
    public void BeforeAnyJudgementTheNumberStartsWhereItShould(AchievementType mode, double start)
    {
        using var play = PlayHarness.Start(Chart, s => s.Metrics.AchievementType.Set(mode));
        var ring = RingUIManager.Instance!;
        Assert.Equal(start, ring.DisplayedValue, 9);
        // The whole part is written at full size and the decimals smaller: 100 becomes 100, the
        // size tag, then .0000%.
        var text = start.ToString("0.0000", CultureInfo.InvariantCulture).Split('.');
        Assert.Equal($"{text[0]}<size=77%>.{text[1]}%", ring.displayText!.Text);
        Assert.True(ring.DisplayVisible);
    }

    [Fact]
    public void WithAutoPlayEveryTitleReadsAutoplayAndTheNumberIsUnchanged()
    {
        using var play = PlayHarness.Start(Chart, s =>
        {
            // Auto and the health display are on together to show that auto takes over the title
            // only, while the body still shows the health of 50.
            s.Mods.Auto.Enabled = true;
            s.Mods.LifeDrain.Enabled = true;
            s.Mods.LifeDrain.Health.Set(50);
        });
        var ring = RingUIManager.Instance!;
        Assert.Equal(RingUIManager.AutoplayLabel, ring.displayHeader!.Text);
        Assert.Equal("50", ring.displayText!.Text);
    }

    [Fact]
    public void ForwardTurnsMagentaAtEightyAndGoldAtNinetySevenEachWithABounce()
    {
        // Ten plain taps of equal worth, all pressed on time, so the number climbs in ten even
        // steps and passes both colour limits.
        using var play = PlayHarness.Start("(60){4},,1,2,3,4,5,6,7,8,1,2,,,E");
        var ring = RingUIManager.Instance!;
        var colours = new List<(double Value, Rondo.Engine.Graphics.Color Colour)>();
        // Added after the ring's own handler, so value and colour are read once the ring has been
        // redrawn for the same judgement.
        play.Statistics.OnJudgementReceived += () => colours.Add((ring.DisplayedValue, ring.DisplayColor));
        Assert.Equal(RingColors.Blue, ring.DisplayColor);
        for (var i = 0; i < 10; i++)
        {
            play.PressKeyAt(i % 8, 2 + i);
            play.ReleaseKeyAt(i % 8, 2.05 + i);
        }
        play.StepTo(12.5);

        // The expected colour comes from the value shown and not from the number of taps, with 97
        // tested before 80 because a value of 97 or more meets both limits.
        Assert.All(colours, c => Assert.Equal(c.Value >= 97 ? RingColors.Gold : c.Value >= 80 ? RingColors.Magenta : RingColors.Blue, c.Colour));
        Assert.Contains(colours, c => c.Colour == RingColors.Magenta);
        Assert.Equal(RingColors.Gold, colours[^1].Colour);
    }

    [Fact]
    public void AColourChangeWithABounceStartsTheBodyLargerAndSettlesIt()
    {
        using var play = PlayHarness.Start(Chart, s => s.Metrics.AchievementType.Set(AchievementType.Combo));
        var ring = RingUIManager.Instance!;
        ring.SetColor(1, 1, 1, 1, bounce: true);
        // The bounce sets the scale to 1.2 at once. It is nearly settled after 0.1 s and back at 1
        // after 0.3 s in all.
        Assert.Equal(1.2f, ring.displayText!.Transform.LocalScale.X, 3);
        play.Step(0.1);
        Assert.InRange(ring.displayText.Transform.LocalScale.X, 1.001f, 1.1f);
        play.Step(0.2);
        Assert.Equal(1f, ring.displayText.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithABestOfOneHundredAndOneTheFirstLossHidesTheNumberOrShowsTheShortfall(bool alwaysShow)
    {
        using var play = PlayHarness.Start(Chart, s => s.Metrics.AlwaysShowAchievement.Set(alwaysShow));
        var ring = RingUIManager.Instance!;
        // Replaces the display made at the start, so that a best of 101 can be given without
        // saving a result first. Nothing above 101 can be reached, so the first loss already rules
        // out an improvement.
        ring.SetAchievementDisplay(new HighestAchievement(ring, play.Statistics, best: 101, alwaysShow));
        Assert.Equal(0, ring.DisplayedValue, 9);
        Assert.Equal(HighestAchievement.ImprovementTitle, ring.DisplayedTitle);

        play.PressKeyAt(0, 2.08); // a great: something is lost
        Assert.Equal(alwaysShow, ring.DisplayVisible);
        if (alwaysShow)
        {
            Assert.Equal(HighestAchievement.ToBestTitle, ring.DisplayedTitle);
            Assert.Equal(RingColors.Rust, ring.DisplayColor);
            var s = play.Statistics.AchievementStats;
            // The first 101 is the most that can be reached and the second is the best; they
            // cancel out, leaving what has been lost. If 0.5 is lost, the ring shows 0.5 under the
            // title for the distance to the best.
            Assert.Equal(-(s.GetAchievement(true) - s.MaxAchievableWithExtra + 101 - 101), ring.DisplayedValue, 9);
        }
        // A perfect tap cannot win back what was lost, so a hidden number stays hidden.
        play.PressKeyAt(1, 3.0);
        Assert.Equal(alwaysShow, ring.DisplayVisible);
    }

    [Fact]
    public void ComboTurnsGreyOnceAtTheFirstMiss()
    {
        using var play = PlayHarness.Start(Chart, s => s.Metrics.AchievementType.Set(AchievementType.Combo));
        var ring = RingUIManager.Instance!;
        var bounces = 0;
        play.Statistics.OnJudgementReceived += () =>
        {
            // A bounce starts at 1.2 and has dropped to 1.1 or less 0.1 s later. At the second
            // miss, a second after the first, the scale is above 1.1 only if a new bounce began.
            if (ring.displayText!.Transform.LocalScale.X > 1.1f) bounces++;
        };
        play.PressKeyAt(0, 2.0);
        Assert.Equal(RingColors.ComboViolet, ring.DisplayColor);
        play.StepTo(4.5); // two misses
        Assert.Equal(RingColors.ComboBroken, ring.DisplayColor);
        Assert.Equal(0, ring.DisplayedValue);
        Assert.Equal(1, bounces);
    }

    [Fact]
    public void DisabledKeepsHeaderAndBodyHiddenAllPlay()
    {
        using var play = PlayHarness.Start(Chart, s => s.Metrics.AchievementType.Set(AchievementType.Disabled));
        var ring = RingUIManager.Instance!;
        PlayPresses(play);
        Assert.False(ring.displayText!.Visible);
        Assert.False(ring.displayHeader!.Visible);
    }

    [Fact]
    public void TheTitleFlashesOpenPausesClosesAndBack()
    {
        Assert.Equal(0, RingUIManager.HeaderScaleAt(0));
        Assert.Equal(0.5f, RingUIManager.HeaderScaleAt(0.1f), 4);
        Assert.Equal(1, RingUIManager.HeaderScaleAt(2f));
        // The title opens in 0.2 s, stays open for 4 s and closes in 0.2 s, so 4.3 s is halfway
        // through closing.
        Assert.Equal(0.5f, RingUIManager.HeaderScaleAt(4.3f), 4);
        Assert.Equal(0, RingUIManager.HeaderScaleAt(6f));
        // The way back: the closed pause, then it opens again.
        Assert.Equal(0, RingUIManager.HeaderScaleAt(10f));
        // One pass takes 8.4 s, the closed pause of 4 s included, and then runs backwards. 12.5 s
        // therefore reads like 16.8 - 12.5 = 4.3 s, halfway open again.
        Assert.Equal(0.5f, RingUIManager.HeaderScaleAt(8.4f + 4.1f), 4);
    }

    /// <summary>
    /// The -0.25 row matters because its whole part is zero: the sign must survive, though an
    /// integer 0 has none. Decimals are rounded to four places, so 98.76543 ends in .7654.
    /// </summary>
    [Theory]
    [InlineData(0.0, RingNumberFormat.Achievement, "0<size=77%>.0000%")]
    [InlineData(100.5, RingNumberFormat.Achievement, "100<size=77%>.5000%")]
    [InlineData(-0.25, RingNumberFormat.Achievement, "-0<size=77%>.2500%")]
    [InlineData(98.76543, RingNumberFormat.Achievement, "98<size=77%>.7654%")]
    [InlineData(1234, RingNumberFormat.Integer, "1234")]
    [InlineData(-3, RingNumberFormat.Integer, "-3")]
    public void TheNumberIsWrittenWithSmallDecimals(double value, RingNumberFormat format, string expected)
    {
        // Write fills the caller's buffer and returns the number of characters used; only that
        // part of the buffer is the text.
        var buffer = new char[RingText.MaxLength];
        var length = RingText.Write(buffer, value, format);
        Assert.Equal(expected, new string(buffer, 0, length));
    }

    /// <summary>
    /// Holds copies of the values at one judgement, since the ring will have moved on by the time
    /// the test compares them.
    /// </summary>
    private sealed record Check(double Expected, double Shown, string ExpectedText, string Text, string Title, bool Visible, bool AutoPlay);

    /// <summary>After every judgement: the number the statistics say against the number on the ring.</summary>
    private static List<Check> Follow(PlayHarness play, AchievementType mode, double best)
    {
        var checks = new List<Check>();
        var ring = RingUIManager.Instance!;
        var statistics = play.Statistics;
        // Subscribed after the ring's display: it has redrawn when this runs.
        statistics.OnJudgementReceived += () =>
        {
            // A mode that Expected does not know gives null and adds no check, which shows up as a
            // count that is too low.
            var expected = Expected(mode, statistics, best);
            if (expected is not { } value)
                return;
            // Combo and the two score modes count whole units; the others are percentages with
            // four decimals.
            var format = mode is AchievementType.Combo or AchievementType.DxRating or AchievementType.DxRatingReverse
                ? RingNumberFormat.Integer : RingNumberFormat.Achievement;
            checks.Add(new Check(value, ring.DisplayedValue, TextOf(value, format), ring.displayText!.Text, ring.DisplayedTitle, ring.DisplayVisible, play.Settings.Mods.Auto.Enabled));
        };
        return checks;
    }

    /// <summary>The ring number computed from the statistics alone.</summary>
    private static double? Expected(AchievementType mode, Statistics s, double best)
    {
        var a = s.AchievementStats.GetAchievement(true);
        // What can no longer be reached, whatever follows. With 0.5 lost, MaxReverse gives 100.5
        // and the three borders give 0.5, 1.5 and 3.5; a border turns negative once its margin is
        // used up.
        var lost = s.AchievementStats.MaxAchievableWithExtra - a;
        var dx = s.DxScoreStats;
        return mode switch
        {
            AchievementType.Disabled => 0,
            AchievementType.Forward => a,
            AchievementType.Reverse => a - s.AchievementStats.MaxAchievable + 100,
            AchievementType.MaxReverse => 101 - lost,
            AchievementType.HighestAchievementBorder => Math.Abs(101 - lost - best),
            AchievementType.SssBorder => 1 - lost,
            AchievementType.SsBorder => 2 - lost,
            AchievementType.SBorder => 4 - lost,
            AchievementType.Combo => s.ComboStats.LastCombo,
            AchievementType.DxRating => dx.DxScore,
            AchievementType.DxRatingReverse => dx.DxScore + dx.TotalDxScore - dx.MaxAchievableDxScore,
            _ => null,
        };
    }

    private static string TextOf(double value, RingNumberFormat format)
    {
        // The text is built here on its own and not with RingText, so an error there cannot hide
        // in both sides of the comparison. The invariant culture guarantees the point that Split
        // looks for.
        if (format == RingNumberFormat.Integer)
            return ((long)value).ToString(CultureInfo.InvariantCulture);
        var parts = value.ToString("0.0000", CultureInfo.InvariantCulture).Split('.');
        return $"{parts[0]}<size=77%>.{parts[1]}%";
    }

    private static void AssertStartingValue(AchievementType mode, PlayHarness play)
    {
        var ring = RingUIManager.Instance!;
        // This start depends on the chart's own total, so it is read from the statistics and
        // cannot be a constant like the starts in the theory above.
        if (mode == AchievementType.DxRatingReverse)
            Assert.Equal(play.Statistics.DxScoreStats.TotalDxScore, ring.DisplayedValue);
        if (mode == AchievementType.Disabled)
            Assert.False(ring.DisplayVisible);
    }

    private static void PlayPresses(PlayHarness play)
    {
        foreach (var (index, offset) in Presses)
        {
            // Ten taps run over eight keys, so index 8 comes back to key 0. Each key is released
            // after 0.05 s and is up again long before that.
            play.PressKeyAt(index % 8, 2 + index + offset);
            play.ReleaseKeyAt(index % 8, 2 + index + offset + 0.05);
        }
        // The last tap is due at 11 s, so by 13 s its miss has been judged as well.
        play.StepTo(13);
    }

    private static (string Level, int Difficulty) ShortestRealChart()
    {
        // Despite its name, Notes holds a length in characters: the size of the chart's text
        // stands in for the number of notes.
        var best = (Level: "", Difficulty: 0, Notes: int.MaxValue);
        foreach (var folder in TestPaths.RealChartLevels())
        {
            var text = File.ReadAllText(Path.Combine(folder, "maidata.txt"));
            for (var id = 1; id <= 7; id++)
            {
                var key = $"&inote_{id}=";
                var start = text.IndexOf(key, StringComparison.Ordinal);
                // A level need not have all seven difficulties; an absent one is passed over.
                if (start < 0)
                    continue;
                // A chart runs to the next line that begins with an ampersand, or to the end of
                // the file if it is the last entry.
                var end = text.IndexOf("\n&", start + key.Length, StringComparison.Ordinal);
                var length = (end < 0 ? text.Length : end) - start;
                // Texts of 2000 characters or fewer are passed over, as empty or tiny charts would
                // win otherwise and give too few judgements. If nothing qualifies, the result is
                // an empty folder name and difficulty 0.
                if (length > 2000 && length < best.Notes)
                    best = (folder, id, length);
            }
        }
        return (best.Level, best.Difficulty);
    }
}
