/*
 * Checks the targets that notes are played on: the eight lanes of ButtonManager and the sensors of
 * TouchManager. Tests that need live targets start a PlayHarness, step to a moment when the notes
 * are pending and look into the target's Notes, indicators or position. The lane geometry tests
 * call static methods of ButtonManager and need no scene.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class TargetTests
{
    [Fact]
    public void PendingNotesKeepFrameOrderAndEqualTimesKeepInsertionOrder()
    {
        // Two taps on button 1 in one frame (a double) and one a second later.
        using var play = PlayHarness.Start("(60){8},,,,1/1,1,,,,E");
        // At 60 BPM an {8} step lasts 0.5 s, so four empty steps put the double at 2.0 s and the
        // last tap at 2.5 s. At 1.95 s all three are still pending.
        play.StepTo(1.95);
        var notes = ButtonManager.Instance!.targets[0].Notes;
        Assert.Equal(3, notes.Count);
        Assert.Equal([2f, 2f, 2.5f], notes.Select(n => n.frame.time));
        Assert.Same(notes[0].frame.notes[0], notes[0].data);
        Assert.Same(notes[1].frame.notes[1], notes[1].data);
    }

    [Fact]
    public void AnEmptyTapShowsTheReactionAndAHitDoesNot()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        var reactions = Vfx.Instance!.ReactionParticles;
        int ReactionsAfterPress(int button, double time)
        {
            play.StepTo(time - PlayHarness.Frame);
            // Counted one frame before the press, so that the difference shows what the press
            // added. Older particles may expire in that frame, which is why a press without a
            // reaction is checked as <= 0 and not as exactly 0.
            var before = reactions.CountActive;
            play.PressKeyAt(button, time);
            return reactions.CountActive - before;
        }

        Assert.Equal(1, ReactionsAfterPress(1, 1.0));
        // Too early for the tap on button 1: declined, so the reaction shows too.
        Assert.Equal(1, ReactionsAfterPress(0, 1.3));
        // The key has to come up first, or the press at 2.0 s would not be a new one.
        play.ReleaseKeyAt(0, 1.4);
        Assert.True(ReactionsAfterPress(0, 2.0) <= 0);
        Assert.Single(play.Tallies);
    }

    [Fact]
    public void TwoPendingNotesCloseTogetherLightTheSensor()
    {
        // Touch duration 0.51 s by default: notes 0.25 s apart overlap, a single one does not.
        using var play = PlayHarness.Start("(240){4},,,,,,,,B1,B1,,,,,,,,,,,,,,,,,,,,,,,,B2,,,,E");
        // At 240 BPM a step lasts 0.25 s, so the B1 notes fall at 2.0 and 2.25 s and both are
        // showing at 1.9 s.
        play.StepTo(1.9);
        var b1 = TouchManager.Instance!.GetInteractable(0xB0);
        var b2 = TouchManager.Instance.GetInteractable(0xB1);
        Assert.Equal(new Color(1, 1, 1, 0.5f), b1.OverlapIndicator!.Color);
        play.StepTo(7.8);
        Assert.Single(b2.Notes);
        Assert.Equal(Color.Clear, b2.OverlapIndicator!.Color);
    }

    [Fact]
    public void SensorsLearnTheirGroupAndIndexFromTheScene()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        var touch = TouchManager.Instance!;
        Assert.Equal(33, touch.targets.Length);
        foreach (var location in SensorLayout.Locations)
        {
            var sensor = touch.GetInteractable(location);
            Assert.Equal(location, sensor.Location);
            // Compared exactly: sensors and slide paths must share one geometry, or stars would
            // pass beside the sensors they are judged on.
            Assert.Equal(SlideGenerator.GetPosition(location), new Vector2(sensor.Transform.LocalPosition.X, sensor.Transform.LocalPosition.Y));
        }
    }

    [Fact]
    public void TheClosestSensorWinsAndATieGoesToTheLaterOne()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        var touch = TouchManager.Instance!;
        Assert.Equal(0xC0, touch.FindClosestCollider(new Vector3(0.1f, 0.1f, 0))!.Location);
        // Half way between B1 and B2: equally near, so the one later in the array.
        var b1 = touch.GetInteractable(0xB0).Transform.LocalPosition;
        var b2 = touch.GetInteractable(0xB1).Transform.LocalPosition;
        // The expected winner is worked out from the array order, so reordering the targets does
        // not break the test.
        var later = Array.IndexOf(touch.targets, touch.GetInteractable(0xB0)) > Array.IndexOf(touch.targets, touch.GetInteractable(0xB1)) ? 0xB0 : 0xB1;
        Assert.Equal(later, touch.FindClosestCollider((b1 + b2) / 2)!.Location);
    }

    /// <summary>
    /// The angle is −(22.5 + 45 · location): location 7 gives −(22.5 + 315) = −337.5 degrees.
    /// </summary>
    [Theory]
    [InlineData(0, -22.5f)]
    [InlineData(7, -337.5f)]
    public void ALaneTurnsClockwiseFromTheTop(int location, float degrees)
    {
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(Math.Abs(Quaternion.Dot(expected, ButtonManager.GetRotation(location))) > 0.99999f);
    }

    [Fact]
    public void ASensorLocationHasNoLane()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ButtonManager.GetRotation(0xA0));
        Assert.Equal("location", e.ParamName);
        Assert.StartsWith("Location uses a touch group.", e.Message);
    }

    /// <summary>
    /// With 0.2 the lane runs from 0.2 · 4.33 = 0.866 to 4.33, so t = 0.5 gives 0.866 + 0.5 · 3.464
    /// = 2.598. Clamping limits only the far end: 1.2 unclamped runs on to 5.0228, while −1 stops
    /// at 0.866 even unclamped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 2.598f)]
    [InlineData(1.2f, false, 5.0228f)]
    [InlineData(1.2f, true, 4.33f)]
    [InlineData(-1f, false, 0.866f)]
    public void LanePositionsStartAtTheTapDistance(float t, bool clamped, float distance) =>
        Assert.Equal(distance, ButtonManager.GetPosition(t, clamped, 0.2f), 3);

    [Fact]
    public void LiftingAFingerOffAButtonJudgesNothing()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        // 0.3 s early is outside the tap window, so the press is declined and the note stays
        // pending. The release then falls exactly on the note, where a judgement would show at
        // once.
        play.PressKeyAt(0, 1.7);
        play.ReleaseKeyAt(0, 2.0);
        Assert.Empty(play.Tallies);
        Assert.IsType<TapJudgement>(Assert.Single(ButtonManager.Instance!.targets[0].Notes));
    }
}
