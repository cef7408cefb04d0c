/*
 * Fingers and keys must reach the right buttons and sensors, and let go of them again. The tests
 * put fingers at playfield positions, turned into screen positions by PlayHarness, step a frame so
 * that the game reads the input, and then look at the interaction counts on the targets of
 * ButtonManager and TouchManager. Counts matter, not just flags, because a key and a finger can
 * hold the same button together.
 */
using System.Numerics;
using Rondo.Engine.Input;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class InputMappingTests
{
    /// <summary>
    /// Ten beats at 60 BPM with no notes: ten seconds in which only input can change the targets.
    /// </summary>
    private const string Quiet = "(60){4},,,,,,,,,,E";

    /// <summary>
    /// Button 0 at 0° points 67.5° above the x axis; turning 45° clockwise gives 22.5°, the centre
    /// of button 1.
    /// </summary>
    private static Vector2 Polar(float radius, float degreesFromButton1, int button = 0)
    {
        // Button i lies at 3π/8 − i·π/4; the offset turns clockwise from it.
        var angle = 3 * MathF.PI / 8 - button * MathF.PI / 4 - degreesFromButton1 * MathF.PI / 180;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private static int[] ButtonCounts() => ButtonManager.Instance!.targets.Select(t => t.InteractionsCount).ToArray();

    private static void Down(PlayHarness play, long finger, Vector2 playfield)
    {
        play.Host.Input.Down(finger, PlayHarness.Screen(playfield));
        play.Step();
    }

    /// <summary>
    /// The radii bracket the band's two edges, which fit 4.33 ± 1.6, that is 2.73 and 5.93.
    /// </summary>
    [Theory]
    [InlineData(2.72f, false)]
    [InlineData(2.74f, true)]
    [InlineData(5.92f, true)]
    [InlineData(5.95f, false)]
    public void AFingerIsOnAButtonOnlyInsideTheBandAroundTheRing(float radius, bool onButton)
    {
        using var play = PlayHarness.Start(Quiet);
        Down(play, 1, Polar(radius, 0));
        Assert.Equal(onButton ? 1 : 0, ButtonCounts()[0]);
    }

    /// <summary>
    /// Eight buttons share 360°, so each sector reaches 22.5° to either side of its centre. The sum
    /// of 1 rules out an overlap at the border.
    /// </summary>
    [Theory]
    [InlineData(22.4f, 0)]
    [InlineData(22.6f, 1)]
    public void TheSectorsOfTheDefaultAngleTileTheRing(float degrees, int button)
    {
        using var play = PlayHarness.Start(Quiet);
        Down(play, 1, Polar(4.33f, degrees));
        var counts = ButtonCounts();
        Assert.Equal(1, counts[button]);
        Assert.Equal(1, counts.Sum());
    }

    [Fact]
    public void AWiderAngleLetsOneFingerHoldTwoNeighbouringButtons()
    {
        using var play = PlayHarness.Start(Quiet, s => s.Judgement.ButtonAngleThreshold.Set(90f));
        // A 90° sector reaches 45° each way, so a finger midway between two centres is well inside
        // both.
        Down(play, 1, Polar(4.33f, 22.5f));
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0], ButtonCounts());
    }

    [Fact]
    public void OneFingerOnAButtonIsAlsoOnTheSensorsAroundIt()
    {
        using var play = PlayHarness.Start(Quiet);
        Down(play, 1, SensorLayout.GetHitCentre(0xA0));
        // Names are sorted so that the comparison does not depend on the order of the targets.
        var held = TouchManager.Instance!.targets.Where(t => t.HasInteraction).Select(t => LocationGroup.Name(t.Location)).Order().ToArray();
        Assert.Equal(["A1", "D1", "D2"], held);
        Assert.Equal(1, ButtonCounts()[0]);
    }

    [Fact]
    public void SlidingAFingerMovesItsInteractionsAndLiftingItReleasesThem()
    {
        using var play = PlayHarness.Start(Quiet);
        Down(play, 1, Polar(4.33f, 0));
        play.Host.Input.Move(1, PlayHarness.Screen(Polar(4.33f, 45)));
        play.Step();
        Assert.Equal([0, 1, 0, 0, 0, 0, 0, 0], ButtonCounts());

        play.Host.Input.Move(1, PlayHarness.Screen(Vector2.Zero));
        play.Step();
        Assert.Equal(0, ButtonCounts().Sum());
        Assert.True(TouchManager.Instance!.GetInteractable(0xC0).HasInteraction);

        play.Host.Input.Up(1, PlayHarness.Screen(Vector2.Zero));
        play.Step();
        play.Step();
        Assert.All(TouchManager.Instance.targets, t => Assert.Equal(0, t.InteractionsCount));
    }

    [Fact]
    public void AKeyAndAFingerOnOneButtonCountTwiceAndReleaseSeparately()
    {
        using var play = PlayHarness.Start(Quiet);
        Down(play, 1, Polar(4.33f, 0));
        play.Host.Input.KeyDown(Key.W);
        play.Step();
        // The two sources are counted separately, so releasing the key must leave the finger's
        // hold in place.
        Assert.Equal(2, ButtonCounts()[0]);
        play.Host.Input.KeyUp(Key.W);
        play.Step();
        Assert.Equal(1, ButtonCounts()[0]);
    }

    [Fact]
    public void PausingReleasesEveryFingerButKeysStillLetGo()
    {
        using var play = PlayHarness.Start(Quiet);
        play.StepTo(1);
        Down(play, 1, Polar(4.33f, 0));
        play.Host.Input.KeyDown(Key.E);
        play.Step();
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0], ButtonCounts());

        GameManager.Instance!.Pause();
        play.Step();
        Assert.Equal([0, 1, 0, 0, 0, 0, 0, 0], ButtonCounts());
        // While paused, a new key press adds nothing, but the release of a key held since before
        // the pause still counts; otherwise button 1 would stay held after resuming.
        play.Host.Input.KeyDown(Key.D);
        play.Host.Input.KeyUp(Key.E);
        play.Step();
        Assert.Equal(0, ButtonCounts().Sum());
    }

    [Fact]
    public void UnderAutoPlayFingersHoldNothing()
    {
        using var play = PlayHarness.Start(Quiet, s => s.Mods.Auto.Enabled = true);
        Down(play, 1, Polar(4.33f, 0));
        Assert.Equal(0, ButtonCounts().Sum());
        Assert.All(TouchManager.Instance!.targets, t => Assert.Equal(0, t.InteractionsCount));
    }
}
