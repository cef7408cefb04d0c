/*
 * Checks values that the settings groups compute from their stored members: durations, which
 * judgements are heard or shown, a sprite path, the render scale and the list of refresh rates. A
 * test takes a new Settings from Fresh, sets some members and reads the derived value afterwards,
 * so it also shows that the value follows a later Set. Nothing here saves or loads a document. The
 * display is a FakeDisplay, which lets the refresh-rate test choose the modes and count how often
 * they are asked for.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

using Settings = Rondo.Core.Settings.Settings;

public class DerivedSettingsTests
{
    /// <summary>
    /// Without an argument the display is a 60 Hz desktop, so results do not depend on the monitor
    /// of the machine that runs the tests.
    /// </summary>
    private static Settings Fresh(IDisplayModeSource? display = null) => new(Path.GetTempPath(), display ?? FakeDisplay.Desktop(60));

    [Fact]
    public void DurationsFollowTheNoteSpeeds()
    {
        var settings = Fresh();

        // These numbers hold for the default note speeds with the speed mod off, so changing a
        // default breaks them even when the formula is right.
        Assert.Equal(0.3642857, settings.Gameplay.TapDuration, 6);
        Assert.Equal(0.2512315, settings.Gameplay.IntroDuration, 6);
        Assert.Equal(0.51, settings.Gameplay.TouchDuration, 6);
        settings.Judgement.JudgementOffset.Set(0.05f);
        Assert.Equal(10.05f, settings.Judgement.Offset(10.0), 5);
    }

    /// <summary>
    /// The two filters are set against each other to show which one decides. A touch note is silent
    /// when VolumeFilter lacks its grade, although the break filter allows all; a break note
    /// follows BreakVolumeFilter, even when the other filter is None.
    /// </summary>
    [Theory]
    [InlineData(NoteCategory.Touch, JudgeGrade.CriticalPerfect, JudgementSelections.Perfect | JudgementSelections.Great, JudgementSelections.All, false)]
    [InlineData(NoteCategory.Touch, JudgeGrade.Perfect, JudgementSelections.Perfect | JudgementSelections.Great, JudgementSelections.All, true)]
    [InlineData(NoteCategory.Break, JudgeGrade.Miss, JudgementSelections.All, JudgementSelections.Base & ~JudgementSelections.Miss, false)]
    [InlineData(NoteCategory.Break, JudgeGrade.Good, JudgementSelections.None, JudgementSelections.Good, true)]
    public void JudgementSoundsFollowTheFilterOfTheNotesKind(NoteCategory category, JudgeGrade grade, JudgementSelections filter, JudgementSelections breakFilter, bool audible)
    {
        var mixer = Fresh().Mixer;
        mixer.VolumeFilter.Set(filter);
        mixer.BreakVolumeFilter.Set(breakFilter);

        // The added 0.5 lands between two grades: Perfect is 1, so 1.5 must still count as
        // Perfect. The fraction must not move the judgement to the next grade.
        Assert.Equal(audible, mixer.IsAudible(new Note { category = category, location = 0xA1 }, new JudgeData((int)grade + 0.5, -0.01)));
    }

    /// <summary>
    /// Under FollowPreference the default text preference decides, which shows Perfect and Miss but
    /// not CriticalPerfect. The break switch overrides Hidden for a break note, yet with the switch
    /// off even a break Miss stays hidden.
    /// </summary>
    [Theory]
    // location, category, tap visibility, touch visibility, break always, grade → visible
    [InlineData(0x02, NoteCategory.Tap, JudgementVisibility.FollowPreference, JudgementVisibility.Hidden, false, JudgeGrade.Perfect, true)]
    [InlineData(0x02, NoteCategory.Tap, JudgementVisibility.FollowPreference, JudgementVisibility.Hidden, false, JudgeGrade.CriticalPerfect, false)]
    [InlineData(0xB3, NoteCategory.Touch, JudgementVisibility.AlwaysVisible, JudgementVisibility.Hidden, false, JudgeGrade.Great, false)]
    [InlineData(0xC0, NoteCategory.Touch, JudgementVisibility.Hidden, JudgementVisibility.AlwaysVisible, false, JudgeGrade.CriticalPerfect, true)]
    [InlineData(0x05, NoteCategory.Break, JudgementVisibility.Hidden, JudgementVisibility.Hidden, true, JudgeGrade.CriticalPerfect, true)]
    [InlineData(0x05, NoteCategory.Break, JudgementVisibility.Hidden, JudgementVisibility.Hidden, false, JudgeGrade.Miss, false)]
    [InlineData(0x05, NoteCategory.Hold, JudgementVisibility.FollowPreference, JudgementVisibility.Hidden, true, JudgeGrade.Miss, true)]
    public void NoteJudgementTextVisibility(int location, NoteCategory category, JudgementVisibility tap, JudgementVisibility touch, bool breakAlways, JudgeGrade grade, bool visible)
    {
        var metrics = Fresh().Metrics;
        metrics.TapJudgementVisibility.Set(tap);
        metrics.TouchJudgementVisibility.Set(touch);
        metrics.AlwaysShowBreakFluctuation.Set(breakAlways);

        Assert.Equal(visible, metrics.NoteJudgementVisible(new Note { category = category, location = location }, new JudgeData((int)grade, 0.02)));
    }

    [Fact]
    public void FluctuationGradesAlsoShowText()
    {
        var metrics = Fresh().Metrics;
        metrics.FluctuationVisibility.Set(JudgementSelections.Critical);
        // The default text grades leave out Critical; choosing it for the fluctuation adds it, so
        // the union becomes All.
        Assert.Equal(JudgementSelections.All, metrics.TextVisibility);
        Assert.True(metrics.SlideJudgementVisible(false, JudgeData.CriticalPerfect));

        metrics.SlideJudgementVisibility.Set(JudgementVisibility.Hidden);
        Assert.False(metrics.SlideJudgementVisible(false, JudgeData.Miss));
        metrics.AlwaysShowBreakFluctuation.Set(true);
        // The first argument marks a break slide, so the switch lifts Hidden for this call and not
        // for the next one.
        Assert.True(metrics.SlideJudgementVisible(true, JudgeData.Miss));
        Assert.False(metrics.SlideJudgementVisible(false, JudgeData.Miss));
    }

    /// <summary>
    /// None gives null instead of a path, and number 0 belongs to Simple, the first style with a
    /// picture.
    /// </summary>
    [Theory]
    [InlineData(RingAppearance.None, null)]
    [InlineData(RingAppearance.Simple, "Rings/IMG_GAME_RING_STYLE_0")]
    [InlineData(RingAppearance.HandDrawn, "Rings/IMG_GAME_RING_STYLE_3")]
    public void RingPicturesStartAtStyleZero(RingAppearance ring, string? path)
    {
        var theme = Fresh().Theme;
        theme.RingAppearance.Set(ring);
        Assert.Equal(path, theme.RingSpritePath);
    }

    [Fact]
    public void SlideColoringReachesTheRendererNowAndOnEveryChange()
    {
        var gameplay = Fresh().Gameplay;
        var applied = new List<bool>();
        gameplay.BindSlideColoring(applied.Add);
        gameplay.SlideColoring.Set(true);
        gameplay.SlideColoring.Set(true);

        // Binding calls the action at once with the current false. The second Set(true) is
        // reported too, although the value stays the same.
        Assert.Equal([false, true, true], applied);
    }

    [Fact]
    public void QualityLevelSetsTheRenderScale()
    {
        var graphics = Fresh().Graphics;
        Assert.Equal(1.0f, graphics.RenderScale);
        graphics.QualityLevel.Set(QualityLevelType.Performance);
        Assert.Equal(0.5f, graphics.RenderScale);
    }

    /// <summary>
    /// Columns are mobile, modes, rates and labels. Fractions are rounded with halves going to the
    /// even number: 60000/1001 gives 60, 121/2 = 60.5 gives 60, and 123/2 = 61.5 gives 62. The mode
    /// 0/0 is ignored, and no modes at all count as 60. Unlimited, stored as -1, is offered on
    /// desktop displays and not on mobile ones.
    /// </summary>
    public static TheoryData<bool, RefreshRate[], int[], string[]> Displays => new()
    {
        { false, [new(120, 1), new(60, 1)], [120, 90, 60, 30, -1], ["120FPS", "90FPS", "60FPS", "30FPS", "Unlimited"] },
        { true, [new(60, 1)], [60, 30], ["60FPS", "30FPS"] },
        { true, [new(60000, 1001)], [60, 30], ["60FPS", "30FPS"] },
        { true, [new(121, 2), new(0, 0)], [60, 30], ["60FPS", "30FPS"] },
        { true, [new(123, 2)], [62, 60, 30], ["62FPS", "60FPS", "30FPS"] },
        { true, [new(500, 1)], [500, 480, 240, 144, 120, 90, 60, 30], ["500FPS", "480FPS", "240FPS", "144FPS", "120FPS", "90FPS", "60FPS", "30FPS"] },
        { false, [], [60, 30, -1], ["60FPS", "30FPS", "Unlimited"] },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void RefreshRatesStartWithTheDisplaysHighest(bool mobile, RefreshRate[] modes, int[] rates, string[] labels)
    {
        var display = new FakeDisplay(mobile, modes);
        var graphics = Fresh(display).Graphics;

        Assert.Equal(rates, graphics.RefreshRates);
        Assert.Equal(labels, graphics.FrameRateOptions.Select(o => o.DisplayText));
        Assert.Equal(Enumerable.Range(0, rates.Length), graphics.FrameRateOptions.Select(o => o.Index));
        // The default index is 0, so an untouched setting means the display's highest rate.
        Assert.Equal(rates[0], graphics.GetSelectedRefreshRate());
        graphics.FrameRate.Set(rates.Length - 1);
        Assert.Equal(rates[^1], graphics.GetSelectedRefreshRate());
        // The list was read several times by now, but the display may be asked just once, so the
        // result has to be kept.
        Assert.Equal(1, display.Asked);
    }
}
