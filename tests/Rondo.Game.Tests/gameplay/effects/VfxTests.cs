/*
 * Checks the judgement texts, slide texts and particles that Vfx takes from its pools and gives
 * back. A test usually sets what may be shown, creates the effects, spawns for a judgement and
 * then looks at the live object. Time passes either through Host.Step, which runs whole frames and
 * lets objects return to their pools, or through a text's own Step, which allows exact checks of
 * its animation. In JudgeData the first number settles the grade (1.5 is Perfect, 2.3 Great, 3.5
 * Good) and the second is the timing, negative when early.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Tests.Gameplay.Theme;

namespace Rondo.Game.Tests.Gameplay.Effects;

public class VfxTests : ThemeScene
{
    private static Note Tap(int location = 2, NoteCategory category = NoteCategory.Tap) => new() { location = location, category = category };

    [Fact]
    public void ASecondJudgementAtALocationRestartsTheTextShownThere()
    {
        var vfx = CreateEffects();
        vfx.SpawnText(Tap(), JudgeData.Great, 0.05);
        var first = vfx.TextAt(2)!;
        // Short enough that the first text is still showing when the second judgement arrives at
        // the same location.
        Host.Step(0.2f);
        vfx.SpawnText(Tap(), JudgeData.Good, 0.08);
        Assert.Same(first, vfx.TextAt(2));
        Assert.Equal(1, vfx.JudgementTexts.CountActive);
        Assert.Same(ThemeManager.Instance!.good, first.judgeSprite.Sprite);
        // A full countdown shows that the text started over and did not just change its sprite.
        Assert.Equal(JudgeText.MaxCountdown, first.Countdown);

        // Half a second outlasts the text, which then leaves its location and goes back to the
        // pool.
        Host.Step(10, 0.05f);
        Assert.Null(vfx.TextAt(2));
        Assert.Equal(0, vfx.JudgementTexts.CountActive);
    }

    [Fact]
    public void ExactHidesEarlyLateAndAFluctuationAloneTakesTheGradesPlace()
    {
        // The two selections overlap only in Perfect: Critical may show just its grade, Good just
        // its timing, and Perfect both. The three spawns below take one case each.
        Settings.Metrics.JudgementVisibility.Set(JudgementSelections.Critical | JudgementSelections.Perfect | JudgementSelections.Great);
        Settings.Metrics.FluctuationVisibility.Set(JudgementSelections.Good | JudgementSelections.Perfect);
        var vfx = CreateEffects();

        vfx.SpawnText(Tap(1), new JudgeData(0.4, -0.01), -0.01);
        var exact = vfx.TextAt(1)!;
        Assert.False(exact.ShowsFluctuation);

        vfx.SpawnText(Tap(3), new JudgeData(3.5, -0.1), -0.1);
        var early = vfx.TextAt(3)!;
        Assert.True(early.ShowsFluctuation);
        Assert.False(early.ShowsJudgement);
        Assert.Same(ThemeManager.Instance!.early, early.earlyLateSprite.Sprite);
        // With no grade to sit under, the timing word moves to the middle at full size; beside a
        // grade it sits 0.46 lower.
        Assert.Equal(Vector3.Zero, early.earlyLateSprite.Transform.LocalPosition);
        Assert.Equal(Vector3.One, early.earlyLateSprite.Transform.LocalScale);

        vfx.SpawnText(Tap(4), new JudgeData(1.5, 0.03), 0.03);
        var late = vfx.TextAt(4)!;
        Assert.True(late.ShowsFluctuation && late.ShowsJudgement);
        Assert.Same(ThemeManager.Instance!.late, late.earlyLateSprite.Sprite);
        Assert.Equal(new Vector3(0, -0.46f, 0), late.earlyLateSprite.Transform.LocalPosition);
    }

    [Fact]
    public void TextPopsFromLargeFadesInHoldsAndReadsAlongTheRadius()
    {
        var vfx = CreateEffects();
        vfx.SpawnText(Tap(0), JudgeData.Perfect, 0);
        var text = vfx.TextAt(0)!;
        // Button 1 sits at 67.5°; the text moves 1 unit towards the centre and turns to read along the radius.
        var p = text.Transform.LocalPosition;
        // The button ring has a radius of 4.33, so one unit inwards leaves 3.33.
        Assert.Equal(4.33f - 1f, new Vector2(p.X, p.Y).Length(), 3);
        Assert.Equal(67.5f - 90f, text.Transform.LocalEulerZ, 2);

        // Each step draws the state of the countdown it starts from, then counts down.
        text.Step(0.05f);
        // Drawn with the countdown still full: at its largest and fully transparent.
        Assert.Equal(1.5f, text.Transform.LocalScale.X, 3);
        Assert.Equal(0f, text.judgeSprite.Color.A, 3);
        text.Step(0.05f);
        // Drawn at 0.05 s, halfway through the fade in.
        Assert.Equal(0.5f, text.judgeSprite.Color.A, 3);
        // Draws the state at 0.1 s, settled and opaque, and only then moves on to 0.25 s.
        text.Step(0.15f);
        Assert.Equal(1.1f, text.Transform.LocalScale.X, 3);
        Assert.Equal(1f, text.judgeSprite.Color.A, 3);
        // A step of zero draws the state at 0.25 s without moving on, and the text is already half
        // faded out.
        text.Step(0f);
        Assert.Equal(0.5f, text.judgeSprite.Color.A, 3);
    }

    [Fact]
    public void CriticalReadsAsPerfectUnlessCriticalIsShown()
    {
        Settings.Metrics.JudgementVisibility.Set(JudgementSelections.All);
        var vfx = CreateEffects();
        vfx.SpawnText(Tap(), JudgeData.CriticalPerfect, 0);
        Assert.Same(ThemeManager.Instance!.perfect, vfx.TextAt(2)!.judgeSprite.Sprite);

        vfx.SpawnSlideText(false, Vector3.Zero, 0, SlideType.StraightLine, JudgeData.CriticalPerfect);
        var slide = Assert.Single(ActiveSlideTexts(vfx, SlideType.StraightLine));
        Assert.Equal(JudgeSlideText.Perfect, slide.descText.Text);
        Assert.Equal(JudgeSlideText.Just, slide.judgeText.Text);
        Assert.Equal(ThemeManager.PrimaryColors[1], slide.descText.Color);

        // The setting is read when a text is spawned, so changing it after the effects were
        // created still counts for the next one.
        Settings.Metrics.ShowCritical.Set(true);
        vfx.SpawnText(Tap(5), JudgeData.CriticalPerfect, 0);
        Assert.Same(ThemeManager.Instance!.criticalPerfect, vfx.TextAt(5)!.judgeSprite.Sprite);
    }

    [Fact]
    public void ACriticalBreakFlashesBetweenItsWordAndTheShineWord()
    {
        Settings.Metrics.JudgementVisibility.Set(JudgementSelections.All);
        var vfx = CreateEffects();
        var theme = ThemeManager.Instance!;
        vfx.SpawnText(Tap(category: NoteCategory.Break), JudgeData.CriticalPerfect, 0);
        var text = vfx.TextAt(2)!;
        // Eight frames are enough for both words to appear; the set keeps each sprite once, so a
        // third one or a missing one fails the comparison.
        var seen = new HashSet<Rondo.Engine.Graphics.Sprite>();
        for (var i = 0; i < 8; i++)
        {
            text.Step(1f / 60f);
            seen.Add(text.judgeSprite.Sprite!);
        }
        Assert.Equal(new HashSet<Rondo.Engine.Graphics.Sprite> { theme.perfect, theme.perfectShine }, seen);

        // The same location reuses the same text object, so the flashing of the break must not
        // carry over to a plain tap.
        vfx.SpawnText(Tap(), JudgeData.CriticalPerfect, 0);
        for (var i = 0; i < 8; i++) text.Step(1f / 60f);
        Assert.Same(theme.perfect, text.judgeSprite.Sprite);
    }

    [Theory]
    [InlineData(SlideType.Fan)]
    [InlineData(SlideType.RingCw)]
    [InlineData(SlideType.RingCcw)]
    [InlineData(SlideType.ZigZagS)]
    public void SlideTextsComeFromThePoolOfTheirLastSegmentAndGoBack(SlideType type)
    {
        var vfx = CreateEffects();
        // The angle goes in as radians and the text is turned back a quarter: π/2 is 90°, which
        // leaves a rotation of 0.
        vfx.SpawnSlideText(false, new Vector3(1, 2, 0), MathF.PI / 2, type, new JudgeData(2.3, 0.2));
        var pool = vfx.GetSlideTextPool(type);
        Assert.Equal(1, pool.CountActive);
        // Slide types may share a pool, so only pools that differ from the one used have to be
        // empty.
        foreach (var other in new[] { SlideType.Fan, SlideType.RingCw, SlideType.RingCcw, SlideType.StraightLine })
            if (vfx.GetSlideTextPool(other) != pool) Assert.Equal(0, vfx.GetSlideTextPool(other).CountActive);
        var text = Assert.Single(ActiveSlideTexts(vfx, type));
        Assert.Equal(JudgeSlideText.Late, text.judgeText.Text);
        Assert.Equal(JudgeSlideText.Great, text.descText.Text);
        Assert.Equal(0f, text.Transform.LocalEulerZ, 3);

        Host.Step(30, 1f / 60f);
        Assert.Equal(0, pool.CountActive);
    }

    [Fact]
    public void SlideFluctuationShowsTheTimingWordAlone()
    {
        // Good is selected for timing but not for grades, so a 3.2 judged 0.4 s early shows Early
        // and leaves the grade word empty.
        Settings.Metrics.JudgementVisibility.Set(JudgementSelections.Miss);
        Settings.Metrics.FluctuationVisibility.Set(JudgementSelections.Good);
        var vfx = CreateEffects();
        vfx.SpawnSlideText(false, Vector3.Zero, 0, SlideType.StraightLine, new JudgeData(3.2, -0.4));
        var text = Assert.Single(ActiveSlideTexts(vfx, SlideType.StraightLine));
        Assert.Equal((JudgeSlideText.Early, ""), (text.judgeText.Text, text.descText.Text));
        // A value outside the known grades throws, so it cannot show up as a wrong word.
        Assert.Throws<ArgumentOutOfRangeException>(() => JudgeSlideText.GradeWord((JudgeGrade)7, false));
    }

    [Fact]
    public void ParticlesNeedVisualEffectsExceptFireworksAndGoBackWhenDone()
    {
        // Turning visual effects off stops tap, touch and reaction particles, while the firework
        // plays regardless.
        Settings.Graphics.VisualEffects.Set(false);
        var vfx = CreateEffects();
        vfx.SpawnTapParticles(Tap(), JudgeData.Great);
        vfx.SpawnTouchParticles(Tap(0xC0), JudgeData.Great);
        vfx.Spawn(Vector3.Zero);
        vfx.PlayFirework(Vector3.Zero);
        Assert.Equal((0, 0, 0, 1), (vfx.TapParticles.CountActive, vfx.TouchParticles.CountActive, vfx.ReactionParticles.CountActive, vfx.Fireworks.CountActive));

        Settings.Graphics.VisualEffects.Set(true);
        // The category picks the pool: a break does not draw on the tap particles.
        vfx.SpawnTapParticles(Tap(category: NoteCategory.Break), JudgeData.Good);
        vfx.SpawnTapParticles(Tap(), JudgeData.Good);
        Assert.Equal((1, 1), (vfx.BreakParticles.CountActive, vfx.TapParticles.CountActive));
        var effects = new List<ParticleEffectBehaviour>();
        vfx.EffectRoot.GameObject.GetComponentsInChildren(effects);
        var playing = effects.FindAll(e => e.IsPlaying);
        // The break, the tap and the firework started earlier, which is still playing because no
        // frame has run since.
        Assert.Equal(3, playing.Count);
        // Both bursts take the colour of the Good grade; the firework keeps its own, so it is left
        // out.
        Assert.All(playing.FindAll(e => e.GameObject.Name != "Firework"),
            e => Assert.Equal(ThemeManager.PrimaryColors[3], e.particles[0].Emitter.StartColor));

        // Two seconds outlast the longest of these effects, and each must have returned to its
        // pool by itself.
        Host.Step(120, 1f / 60f);
        Assert.Equal((0, 0, 0), (vfx.BreakParticles.CountActive, vfx.TapParticles.CountActive, vfx.Fireworks.CountActive));
    }

    /// <summary>
    /// Finds the texts in use by searching below the effect root, which leaves out inactive objects
    /// such as pooled texts at rest, and keeps those that belong to the type's pool. Types that
    /// share a pool therefore give the same list.
    /// </summary>
    private static List<JudgeSlideText> ActiveSlideTexts(Vfx vfx, SlideType type)
    {
        var all = new List<JudgeSlideText>();
        vfx.EffectRoot.GameObject.GetComponentsInChildren(all);
        var pool = vfx.GetSlideTextPool(type);
        return all.FindAll(t => t.pool == pool);
    }
}
