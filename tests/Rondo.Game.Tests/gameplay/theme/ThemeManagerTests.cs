/*
 * Pins the rules by which the theme manager turns a note, its frame and the player's settings into
 * sprites, colours and gradients. Small factories build bare notes and frames, a manager is
 * created over the scene's own settings document, and its answers are compared with its own public
 * fields or configuration. The order of the rules is what matters: a note often matches several,
 * and the first match wins. Skin and star-colour settings are made before CreateTheme, while the
 * critical display is switched afterwards and must still take effect.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Theme;
using NoteStyles = Rondo.Core.Chart.NoteStyles;

namespace Rondo.Game.Tests.Gameplay.Theme;

public class ThemeManagerTests : ThemeScene
{
    /// <summary>
    /// The defaults describe a plain tap at location 0, so a test names only the property its rule
    /// depends on.
    /// </summary>
    private static Note N(NoteStyles styles = NoteStyles.None, NoteCategory category = NoteCategory.Tap, int location = 0) =>
        new() { styles = styles, category = category, location = location };

    /// <summary>
    /// The each flag and the number of slides are set independently, because the colour of a note
    /// follows the flag and that of a slide follows the count. The paths are left blank as only
    /// their number counts here.
    /// </summary>
    private static NoteFrame F(bool each = false, int slides = 0)
    {
        var frame = new NoteFrame { isEach = each };
        for (var i = 0; i < slides; i++) frame.slidePaths.Add(new SlidePath());
        return frame;
    }

    [Fact]
    public void SkinSettingPicksTheConfigurationAndBothSkinsDiffer()
    {
        Settings.Theme.SkinType.Set(SkinType.Classic);
        var theme = CreateTheme();
        Assert.Same(ThemeManager.Instance, theme);
        Assert.Equal(SkinType.Classic, theme.SelectedConfiguration.skin);
        Assert.Same(ThemeArt.Configuration(SkinType.Classic), theme.SelectedConfiguration);
        // Guards against both skins sharing one tap sprite, in which case the checks above could
        // pass with the wrong artwork.
        Assert.NotSame(ThemeArt.Configuration(SkinType.Modern).tapSprite, theme.SelectedConfiguration.tapSprite);
        Assert.Same(theme.SelectedConfiguration.normalTouchSprite, theme.normalTouchSprite);
        Assert.Equal(11, theme.FanArrowSprites.Count);
        // Starts at 1 since each sprite is compared with the one before it; the width must grow
        // strictly, so two equal neighbours fail.
        for (var i = 1; i < 11; i++) Assert.True(theme.FanArrowSprites[i].Size.X > theme.FanArrowSprites[i - 1].Size.X, "the fan widens step by step");
        Assert.Equal(4, theme.TouchHoldFragmentSprites.Count);
    }

    [Fact]
    public void SpritesFollowHoldThenStarThenTap()
    {
        var theme = CreateTheme();
        var c = theme.SelectedConfiguration;
        // The note carries both styles on purpose: Hold has to win over Star, here and for the Ex
        // overlay below. The Ex style itself does not change the base sprite.
        Assert.Same(c.holdSprite, theme.IdentifyTapSprite(N(NoteStyles.Hold | NoteStyles.Star)));
        Assert.Same(c.starSprite, theme.IdentifyTapSprite(N(NoteStyles.Star | NoteStyles.Ex)));
        Assert.Same(c.tapSprite, theme.IdentifyTapSprite(N(NoteStyles.Ex)));
        Assert.Same(c.exHoldSprite, theme.IdentifyExOverlaySprite(N(NoteStyles.Hold | NoteStyles.Star)));
        Assert.Same(c.exStarSprite, theme.IdentifyExOverlaySprite(N(NoteStyles.Star)));
        Assert.Same(c.exTapSprite, theme.IdentifyExOverlaySprite(N()));
        Assert.Same(theme.starTouchSprite, theme.IdentifyTouchSprite(N(NoteStyles.Star, location: 0xC0)));
        Assert.Same(theme.normalTouchTimingSprite, theme.IdentifyTouchTimingSprite(N(location: 0xB3)));
    }

    /// <summary>
    /// Each row drops the property that won in the row before it, down to the plain tap. In the
    /// touch row the two results part: the colour is single, yet the gradient stays star even with
    /// the alternative star colour on.
    /// </summary>
    public static TheoryData<NoteStyles, NoteCategory, bool, int, bool, string, string> ColourCases => new()
    {
        // styles, category, each, location, alt star colour → tap colour, gradient
        { NoteStyles.Mine | NoteStyles.Star, NoteCategory.Break, true, 0, false, "mine", "mine" },
        { NoteStyles.Star, NoteCategory.Break, true, 0, false, "break", "break" },
        { NoteStyles.Star, NoteCategory.Tap, true, 0, false, "each", "each" },
        { NoteStyles.Star, NoteCategory.Tap, false, 0, false, "star", "star" },
        { NoteStyles.Star, NoteCategory.Tap, false, 0, true, "single", "single" },
        { NoteStyles.None, NoteCategory.Touch, false, 0xB2, true, "single", "star" },
        { NoteStyles.None, NoteCategory.Tap, false, 3, false, "single", "single" },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void ColoursAndGradientsTakeTheFirstMatchingRule(NoteStyles styles, NoteCategory category, bool each, int location,
        bool alt, string colour, string gradient)
    {
        Settings.Theme.UseAltStarColor.Set(alt);
        var theme = CreateTheme();
        // The rows name colours by key because the theme, which owns the real values, exists only
        // once the test runs.
        var colours = new Dictionary<string, Color>
        {
            ["mine"] = theme.mineColor, ["break"] = theme.breakColor, ["each"] = theme.eachColor,
            ["star"] = theme.starColor, ["single"] = theme.singleColor,
        };
        var maps = new Dictionary<string, Texture>
        {
            ["mine"] = theme.mineGradient, ["break"] = theme.breakGradient, ["each"] = theme.eachGradient,
            ["star"] = theme.starGradient, ["single"] = theme.singleGradient,
        };
        var note = N(styles, category, location);
        // Colours are compared by value but gradients by identity, so a copy of the right texture
        // would fail.
        Assert.Equal(colours[colour], theme.IdentifyTapColor(note, F(each)));
        Assert.Same(maps[gradient], theme.IdentifyNoteGradient(note, F(each)));
    }

    /// <summary>
    /// With isEach left false by the factory, two paths alone make the slide an each, while one
    /// path falls through to the star rule. There the alternative setting swaps star for single.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false, "break")]
    [InlineData(false, 2, false, "each")]
    [InlineData(false, 1, true, "single")]
    [InlineData(false, 1, false, "star")]
    public void SlideGradientIsBreakThenEachThenByStarColour(bool isBreak, int slides, bool alt, string expected)
    {
        Settings.Theme.UseAltStarColor.Set(alt);
        var theme = CreateTheme();
        var maps = new Dictionary<string, Texture>
        {
            ["break"] = theme.breakGradient, ["each"] = theme.eachGradient, ["star"] = theme.starGradient, ["single"] = theme.singleGradient,
        };
        Assert.Same(maps[expected], theme.IdentifySlideGradient(new SlidePath { isBreak = isBreak }, F(slides: slides)));
    }

    [Fact]
    public void TouchCentreIsBreakThenEachThenStarColour()
    {
        var theme = CreateTheme();
        // The frame is an each as well, so this line proves that break comes first.
        Assert.Equal(theme.breakColor, theme.TouchCenterColor(N(category: NoteCategory.Break, location: 0xC0), F(each: true)));
        Assert.Equal(theme.eachColor, theme.TouchCenterColor(N(location: 0xC0), F(each: true)));
        Assert.Equal(theme.starColor, theme.TouchCenterColor(N(location: 0xC0), F()));
    }

    [Fact]
    public void CriticalShowsAsPerfectUnlessCriticalIsShown()
    {
        var theme = CreateTheme();
        // Index 0 of the colour tables belongs to critical and index 1 to perfect. Passing false
        // therefore folds a critical into the perfect entry, and passing true keeps its own.
        Assert.Equal(ThemeManager.PrimaryColors[1], ThemeManager.GetJudgementColors(JudgeGrade.CriticalPerfect, false).Primary);
        Assert.Equal(ThemeManager.SecondaryColors[0], ThemeManager.GetJudgementColors(JudgeGrade.CriticalPerfect, true).Secondary);
        // Without the second argument the setting decides. It is off in a fresh settings document,
        // so the critical grade gets the perfect sprite until the next line turns it on.
        Assert.Same(theme.perfect, theme.GetJudgementSprite(JudgeGrade.CriticalPerfect));
        Settings.Metrics.ShowCritical.Set(true);
        Assert.Same(theme.criticalPerfect, theme.GetJudgementSprite(JudgeGrade.CriticalPerfect));
        Assert.Equal(ThemeManager.PrimaryColors[0], ThemeManager.GetJudgementColors(JudgeGrade.CriticalPerfect).Primary);
        // A grade outside the known range must throw instead of falling back to some sprite.
        Assert.Throws<ArgumentOutOfRangeException>(() => theme.GetJudgementSprite((JudgeGrade)5));
        Assert.Equal(ThemeManager.LateColors, ThemeManager.GetFluctuationColors(JudgeState.Late));
        Assert.Equal(ThemeManager.PrimaryColors[0], ThemeManager.GetFluctuationColors(JudgeState.Exact).Primary);
    }
}
