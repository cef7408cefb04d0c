/*
 * Checks the meter that shows how early or late each hit was, from the bare arithmetic to a whole
 * play. The first tests cover the mapping from offset to position and the bounded store of marks
 * without any scene. Others run a play through the harness with the setting switched on, press
 * keys at chosen times and read the mark renderers. The layout tests need only the camera's
 * fitting formula and the ring's radius. A last test measures memory per frame on a dense chart.
 * The play is disposed at the end of each test that starts one, as the meter is reached through a
 * static instance.
 */
using System.Numerics;
using Rondo.Game.Gameplay.Field;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI;
using Rondo.Game.Gameplay.UI.Pause;
using Rondo.Game.Tests.Gameplay.Scene;

namespace Rondo.Game.Tests.Gameplay.UI;

/// <summary>The hit-error meter: early marks left of the centre and late ones right, by grade colour, the mean, and no allocation.</summary>
public sealed class HitErrorMeterTests
{
    // Taps on button 1 at 2, 3 and 4 s.
    private const string ThreeTaps = "(60){4},,1,1,1,,,,E";

    /// <summary>
    /// Only the sign is compared, so the scale may change freely. The 0.5 ms row makes sure that a
    /// tiny error still leaves the centre, and zero must sit exactly on it.
    /// </summary>
    [Theory]
    [InlineData(-0.010, -1)]
    [InlineData(-0.149, -1)]
    [InlineData(0.0005, 1)]
    [InlineData(0.120, 1)]
    [InlineData(0.0, 0)]
    public void AnOffsetSitsOnItsSideOfTheCentre(double offset, int side)
    {
        Assert.Equal(side, Math.Sign(HitErrorMarks.Position(offset)));
        Assert.Equal(side, Math.Sign(HitErrorMeter.XOf(offset)));
    }

    [Fact]
    public void OffsetsBeyondTheGoodWindowStayAtTheEnds()
    {
        // Position is a share of the half width, clamped to -1…1, so a full second late lands at
        // the same end as 0.25 s.
        Assert.Equal(-1f, HitErrorMarks.Position(-0.4));
        Assert.Equal(1f, HitErrorMarks.Position(0.25));
        Assert.Equal(HitErrorMeter.Width / 2, HitErrorMeter.XOf(1.0));
    }

    [Fact]
    public void TheMarksKeepTheLastJudgementsAndTheirMeanAndSkipMisses()
    {
        // A capacity of three with four valid offsets forces the oldest, -0.04, out; index 0 is
        // then the oldest one kept.
        var marks = new HitErrorMarks(3);
        Assert.False(marks.Add(JudgeData.Miss, 0));
        // An offset that is not a number is refused as well, since one such value would turn the
        // mean into NaN.
        Assert.False(marks.Add(new JudgeData(1.5, double.NaN), 0));
        foreach (var offset in new[] { -0.04, 0.01, 0.03, 0.06 })
            Assert.True(marks.Add(JudgementWindows.Tap.Judge(offset), offset));
        Assert.Equal(3, marks.Count);
        Assert.Equal([0.01, 0.03, 0.06], Enumerable.Range(0, 3).Select(marks.OffsetAt));
        Assert.Equal([JudgeGrade.CriticalPerfect, JudgeGrade.Perfect, JudgeGrade.Great], Enumerable.Range(0, 3).Select(marks.GradeAt));
        // The mean covers the kept marks only: (0.01 + 0.03 + 0.06) / 3. Had the dropped offset
        // still counted, it would be 0.06 / 4 = 0.015.
        Assert.Equal(0.1 / 3, marks.Mean, 9);
    }

    [Fact]
    public void InAPlayAnEarlyPressIsMarkedLeftAndALateOneRightInTheirGradesColours()
    {
        using var play = PlayHarness.Start(ThreeTaps, s => s.Metrics.ShowHitErrorMeter.Set(true));
        var meter = HitErrorMeter.Instance!;
        Assert.NotNull(meter);
        play.PressKeyAt(0, 2.0 - 0.010);
        // The key must be let go before the next note, otherwise the second press would not be a
        // new one.
        play.ReleaseKeyAt(0, 2.3);
        play.PressKeyAt(0, 3.0 + 0.070);
        play.ReleaseKeyAt(0, 3.3);
        // Stops before the third note at 4 s, so exactly two marks exist when the renderers are
        // read.
        play.StepTo(3.5);

        Assert.Equal(2, meter.Marks.Count);
        var early = meter.MarkRenderer(0);
        var late = meter.MarkRenderer(1);
        Assert.True(early.Visible && late.Visible);
        Assert.Equal(HitErrorMeter.XOf(-0.010), early.Transform.LocalPosition.X, 3);
        Assert.True(early.Transform.LocalPosition.X < 0);
        Assert.True(late.Transform.LocalPosition.X > 0);
        // The renderer's own alpha is put into the expected colour, so only the hue of the grade
        // is tested, not the opacity.
        Assert.Equal(HitErrorMeter.CriticalColor.WithAlpha(early.Color.A), early.Color);
        Assert.Equal(HitErrorMeter.GreatColor.WithAlpha(late.Color.A), late.Color);
        Assert.False(meter.MarkRenderer(2).Visible);
        // The mean of 10 ms early and 70 ms late is (-0.010 + 0.070) / 2 = 0.030.
        Assert.Equal(HitErrorMeter.XOf(0.030), meter.MeanRenderer!.Transform.LocalPosition.X, 3);

        // The missed third note adds no mark.
        play.StepTo(4.5);
        Assert.Equal(2, meter.Marks.Count);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void InAPlayTheMeterClearsTheRingAndStaysInsideTheView(int width, int height)
    {
        using var play = PlayHarness.Start(ThreeTaps, s => s.Metrics.ShowHitErrorMeter.Set(true), screen: (width, height));
        play.Step();
        var meter = HitErrorMeter.Instance!;
        var camera = CameraManager.MainCamera!;
        var at = new Vector2(meter.Transform.Position.X, meter.Transform.Position.Y);
        var scale = meter.Transform.LocalScale.X;
        var centre = new Vector2(camera.Transform.LocalPosition.X, camera.Transform.LocalPosition.Y);
        // The orthographic size is half the view's height; the aspect turns it into half the
        // width.
        var half = new Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
        var (min, max) = HitErrorMeterLayout.Box(at, scale);
        Assert.True(min.X >= centre.X - half.X && max.X <= centre.X + half.X && min.Y >= centre.Y - half.Y && max.Y <= centre.Y + half.Y,
            $"the meter {min}–{max} leaves the view {centre - half}–{centre + half}");
        // The ring's drawn line reaches about 0.1 beyond the buttons' radius.
        var ring = FieldLayout.ButtonRingRadius + 0.1f;
        Assert.False(HitErrorMeterLayout.Overlaps(at, scale, ring), $"the meter {min}–{max} touches the ring");
        // In these three views there is room enough, so the meter may not be shrunk to satisfy the
        // checks above.
        Assert.Equal(1f, scale);
        // Nor does it lie under the skip button of the lead-in (the bottom right corner).
        var (skipMin, skipMax) = UIManager.Instance!.skipButton!.button!.RectTransform.PixelBounds();
        var low = camera.WorldToScreenPoint(new Vector3(min, 0));
        var high = camera.WorldToScreenPoint(new Vector3(max, 0));
        // Two boxes are apart as soon as they are separated on one axis, hence the four
        // alternatives. Both are compared in pixels because the button lives on the screen and the
        // meter in the world.
        Assert.True(high.X <= skipMin.X || low.X >= skipMax.X || high.Y <= skipMin.Y || low.Y >= skipMax.Y,
            $"the meter {low}–{high} is under the skip button {skipMin}–{skipMax} (pixels)");
    }

    /// <summary>Views of the field as the camera fits them: aspect, play-area size, vertical offset, practice margin.</summary>
    [Theory]
    [InlineData(16f / 9, 0.9f, 0f, 0f, 1f)]
    [InlineData(16f / 9, 1f, 0f, 0f, 1f)]
    [InlineData(16f / 9, 0.9f, 1f, 0f, 1f)]
    [InlineData(16f / 9, 0.9f, -1f, 0f, 1f)]
    [InlineData(16f / 9, 0.9f, 0f, 0.1f, 1f)]
    [InlineData(21f / 9, 1f, 0f, 0f, 1f)]
    [InlineData(16f / 10, 0.6f, 0f, 0f, 1f)]
    [InlineData(4f / 3, 0.9f, 0f, 0f, 0.75f)]
    [InlineData(5f / 4, 1f, 0f, 0f, 0.6f)]
    [InlineData(9f / 16, 0.9f, 0f, 0f, 1f)]
    [InlineData(9f / 16, 1f, -1f, 0f, 1f)]
    [InlineData(9f / 16, 1f, 1f, 0f, 1f)]
    [InlineData(3f / 4, 1f, 0f, 0f, 1f)]
    public void TheLayoutKeepsTheMeterOffTheRingAndInsideTheView(float aspect, float size, float offset, float margin, float leastScale)
    {
        const float Ring = FieldLayout.ButtonRingRadius;
        // The view comes from the same fitting function as the camera's, so no scene is needed.
        // The camera only shifts vertically, which leaves the centre's x at 0.
        var (halfHeight, cameraY) = CameraManager.FitView(aspect, size, offset, margin, Ring);
        var half = new Vector2(halfHeight * aspect, halfHeight);
        var centre = new Vector2(0, cameraY);
        var (at, scale) = HitErrorMeterLayout.Place(centre - half, centre + half, Ring);

        Assert.True(HitErrorMeterLayout.Inside(at, scale, centre - half, centre + half), $"the meter at {at} ×{scale} leaves the view");
        // Place receives the bare ring radius, so the clearance checked here is one it has to add
        // by itself.
        Assert.False(HitErrorMeterLayout.Overlaps(at, scale, Ring + HitErrorMeterLayout.RingClearance), $"the meter at {at} ×{scale} touches the ring");
        // The last column is the smallest scale accepted for a view: 1 demands full size, while
        // the squarer 4:3 and 5:4 views may go down to 0.75 and 0.6. The small allowance absorbs
        // float rounding.
        Assert.True(scale >= leastScale - 1e-4f, $"the meter was shrunk to {scale}");
    }

    [Fact]
    public void WithRoomUnderTheRingTheMeterIsCentredThereAtFullSize()
    {
        // A 9:16 portrait view leaves free space below the ring, so neither a sideways shift nor
        // shrinking is called for.
        var (halfHeight, cameraY) = CameraManager.FitView(9f / 16, 0.9f, 0, 0, FieldLayout.ButtonRingRadius);
        var half = new Vector2(halfHeight * 9 / 16, halfHeight);
        var (at, scale) = HitErrorMeterLayout.Place(new Vector2(0, cameraY) - half, new Vector2(0, cameraY) + half, FieldLayout.ButtonRingRadius);
        Assert.Equal(0f, at.X);
        Assert.Equal(1f, scale);
        Assert.True(at.Y < -FieldLayout.ButtonRingRadius - HitErrorMeterLayout.RingClearance);
    }

    [Fact]
    public void TheMeterIsOffByDefault()
    {
        using var play = PlayHarness.Start(ThreeTaps);
        // The instance is static, so this also depends on earlier plays having cleared it when
        // they were disposed.
        Assert.Null(HitErrorMeter.Instance);
    }

    [Fact]
    public void ADensePlayWithTheMeterAllocatesNothingPerFrameAfterItsFirstSecond()
    {
        using var play = PlayHarness.StartFolder(TestPaths.FixtureChart("dense-notes"), 1, s =>
        {
            s.Mods.Auto.Enabled = true;
            s.Metrics.ShowHitErrorMeter.Set(true);
        });
        var meter = HitErrorMeter.Instance!;
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        // The first second is left out, so one-time allocations from starting up are not held
        // against the frames.
        play.StepTo(firstNote + 1.0);
        var worst = 0L;
        var frames = 0;
        var tallied = play.Tallies.Count;
        // Ends shortly before the play finishes, so leaving the play is not measured either.
        var until = Math.Min(firstNote + 20, GameManager.Instance!.FinishTiming - 0.1);
        // The frame limit ends the loop even if the music time stops advancing.
        while (MusicManager.Time < until && frames < 5000)
        {
            // The mixer runs on its own thread in the game: render it first, count only the frame.
            play.Host.ManualClock.Advance(PlayHarness.Frame);
            play.Output.Advance((long)Math.Round(PlayHarness.Frame * 44100));
            // The counter covers this thread only, and the audio was already rendered on it above,
            // so taking the reading here leaves that out. The step passes 0 because the clock has
            // been advanced by hand.
            var before = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Step(0f);
            // Keeps the worst frame instead of an average, so a single allocating frame fails the
            // test.
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            frames++;
        }
        // These checks keep the zero below from being hollow: enough frames ran, enough notes were
        // judged, and the store of marks was full, so replacing old marks was measured too.
        Assert.True(frames > 500, $"only {frames} frames were measured");
        Assert.True(play.Tallies.Count - tallied > 500, "the stretch measured judged too few notes");
        Assert.Equal(HitErrorMeter.MarkCount, meter.Marks.Count);
        Assert.Equal(0, worst);
    }
}
