/*
 * Notes are checked for what they show at given moments: position, size, state, fragments and
 * glow. Each test steps a play to a chosen time and reaches the live behaviour through the
 * judgement queued on its button or sensor. Waiting notes are found in Notes, while a hold whose
 * head was pressed is found in JudgedNotes. Most of the expected numbers follow from the note's
 * time, its travel duration and the ring's radius of 4.33.
 */
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class NoteBehaviourTests
{
    // Tap speed 2.55 gives a tap duration of 1 s (intro ≈ 0.6897 s); tap distance 0.2 starts notes at 0.866.
    private static void OneSecondLanes(Core.Settings.Settings s)
    {
        s.Gameplay.BaseTapSpeed.Set(2.55f);
        s.Gameplay.TapDistance.Set(0.2f);
    }

    /// <summary>
    /// The button must already have a spawned tap waiting at the front of its queue; an empty queue
    /// or another kind of note throws here.
    /// </summary>
    private static TapBehaviour TapOn(int button) => ((TapJudgement)ButtonManager.Instance!.targets[button].Notes[0]).Behaviour;

    [Fact]
    public void ATapGrowsInPlaceThenTravelsToTheRingAtItsTimeAndPastIt()
    {
        using var play = PlayHarness.Start("(60){4}" + new string(',', 10) + "1,,,,E", OneSecondLanes);
        // Spawned, and shown, when its intro begins at 10 − 1 − 0.6897.
        play.StepTo(8.3);
        // The intro begins at 8.3103 s, so at 8.3 s the note must not exist yet.
        Assert.Empty(ButtonManager.Instance!.targets[0].Notes);

        play.StepTo(8.65);
        var tap = TapOn(0);
        Assert.True(tap.RenderersActive);
        Assert.Equal(NoteState.Intro, tap.State);
        Assert.Equal(0.866f, tap.noteHolder.LocalPosition.Y, 3);
        // At 8.65 s, 0.34 s of the 0.6897 s intro have passed, which puts the scale near 0.49.
        Assert.InRange(tap.noteRenderer.Transform.LocalScale.X, 0.45f, 0.55f);

        play.StepTo(9.5);
        Assert.Equal(NoteState.Fall, tap.State);
        // The fall covers 4.33 − 0.866 = 3.464 in one second, so halfway through the note is at
        // 2.598.
        Assert.Equal(0.866f + 0.5f * 3.464f, tap.noteHolder.LocalPosition.Y, 2);
        play.StepTo(10.0);
        Assert.Equal(4.33f, tap.noteHolder.LocalPosition.Y, 2);
        play.StepTo(10.1);
        // Nobody presses the tap, so it keeps its pace beyond the ring and is at about 4.676 after
        // 0.1 s.
        Assert.Equal(0.866f + 1.1f * 3.464f, tap.noteHolder.LocalPosition.Y, 2);
    }

    [Fact]
    public void AHoldBodySpansFromTheHeadOnTheRingToItsTravellingTail()
    {
        using var play = PlayHarness.Start("(60){4}" + new string(',', 10) + "1h[#1.5],,,,E", OneSecondLanes);
        play.StepTo(10.5);
        var hold = ((HoldJudgement)ButtonManager.Instance!.targets[0].Notes[0]).Behaviour;
        Assert.Equal(4.33f, hold.noteHolder.LocalPosition.Y, 2);
        // The tail's fall has just begun, so it sits at the start distance: the body is 3.464 beyond its minimum.
        Assert.Equal(hold.minHeight + 3.464f, hold.noteRenderer.Size.Y, 2);
        play.StepTo(11.49);
        // The tail arrives at 10 + 1.5 = 11.5 s. With 0.01 s to go it is still about 0.035 short,
        // hence the looser precision.
        Assert.Equal(hold.minHeight, hold.noteRenderer.Size.Y, 1);
    }

    /// <summary>
    /// At 60 BPM [32:1] lasts 0.125 s and [4:3] lasts 3 s: 24 times as long but only 8 times
    /// slower, so speed is not simply the inverse of length. A star without a slide has a rate of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("1-5[32:1]", 1024f)]
    [InlineData("1-5[4:3]", 128f)]
    [InlineData("1$", 256f)]
    public void AStarTurnsFasterTheShorterItsSlide(string star, float degreesPerSecond)
    {
        var chart = SimaiConvert.Deserialize(System.Text.Encoding.UTF8.GetBytes($"(60){{4}},,{star},,,,,E"));
        var frame = chart.noteFrames[0];
        Assert.Equal(degreesPerSecond, TapBehaviour.StarRotationSpeed(frame, frame.notes[0]), 1);
    }

    [Fact]
    public void AStarTouchHasFiveFragmentsAndAPlainOneFourOnAReusedObject()
    {
        using var play = PlayHarness.Start("(60){4},,B1$,,,B1,,,,E", s => s.Mods.Auto.Enabled = true);
        play.StepTo(1.9);
        var sensor = TouchManager.Instance!.GetInteractable(0xB0);
        var star = ((TouchJudgement)sensor.Notes[0]).Behaviour;
        Assert.Equal(5, star.Fragments.Count);

        // Taken while the star is still on screen, with its five fragments out of the pool.
        var idleFragments = TouchManager.Instance.Fragments.CountInactive;
        play.StepTo(4.5);
        var plain = ((TouchJudgement)sensor.Notes[0]).Behaviour;
        // The same object must come back, or the fragment count would say nothing about reuse.
        Assert.Same(star, plain);
        Assert.Equal(4, plain.Fragments.Count);
        // Five fragments went back and four were taken again, so one more lies idle than before.
        Assert.Equal(idleFragments + 1, TouchManager.Instance.Fragments.CountInactive);
    }

    [Fact]
    public void ATouchShowsATenthOfASecondBeforeItClosesAndItsTimingMarkAfterItsTime()
    {
        // Touch duration 0.51 s: the fragments start closing at 1.49, the note shows from 1.39.
        using var play = PlayHarness.Start("(60){4},,C,,,,E");
        play.StepTo(1.37);
        var touch = ((TouchJudgement)TouchManager.Instance!.GetInteractable(0xC0).Notes[0]).Behaviour;
        // The touch is already queued at 1.37 s but hidden, so being spawned and being shown are
        // separate steps.
        Assert.False(touch.RenderersActive);
        play.StepTo(1.42);
        Assert.True(touch.RenderersActive);
        Assert.Equal(NoteState.Intro, touch.State);
        Assert.False(touch.timingIndicator.Visible);
        play.StepTo(2.02);
        Assert.True(touch.timingIndicator.Visible);
    }

    [Fact]
    public void WithTheFlashlightNoNoteShowsItself()
    {
        using var play = PlayHarness.Start("(60){4},,1/C,,,,E", s => s.Mods.Flashlight.Enabled = true);
        // At 0.05 s before their time both notes would normally be in plain view.
        play.StepTo(1.95);
        Assert.False(TapOn(0).RenderersActive);
        Assert.False(((TouchJudgement)TouchManager.Instance!.GetInteractable(0xC0).Notes[0]).Behaviour.RenderersActive);
    }

    [Fact]
    public void AHeldHoldGlowsAndAReleasedOneTurnsGrey()
    {
        using var play = PlayHarness.Start("(60){4},,1h[4:2],,,,,,E");
        play.PressKeyAt(0, 2.0);
        play.StepTo(2.5);
        // Pressing the head judges it and moves the hold from Notes to JudgedNotes, although its
        // body runs on until 4.0 s.
        var hold = ((HoldJudgement)ButtonManager.Instance!.targets[0].JudgedNotes[0]).Behaviour;
        Assert.True(hold.HoldFxActive);
        play.ReleaseKeyAt(0, 2.6);
        play.StepTo(3.0);
        Assert.False(hold.HoldFxActive);
    }
}
