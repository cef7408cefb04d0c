/*
 * Drives the note scheduler through whole plays on the headless harness and looks at what stands
 * on the field at chosen music times. The charts run at 60 beats a minute in quarter steps, so
 * each comma is one second and a note after two commas is due at 2.0. Tests stop shortly before
 * that, at 1.9, to inspect notes that are spawned but not yet judged. Buttons are numbered from 1
 * in a chart and from 0 in the target lists.
 */
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Judgement;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class NoteSchedulerTests
{
    /// <summary>
    /// The eight buttons form a ring, so results run from -3 to 4. From 0 to 5 is five steps
    /// forward, shortened to three back; from 6 to 1 wraps to three forward. Opposite buttons give
    /// 4 in both directions, never -4.
    /// </summary>
    [Theory]
    [InlineData(0, 5, -3)]
    [InlineData(6, 1, 3)]
    [InlineData(0, 4, 4)]
    [InlineData(4, 0, 4)]
    [InlineData(2, 1, -1)]
    [InlineData(7, 0, 1)]
    public void RingDistanceIsSignedStepsWithTheOppositePositive(int from, int to, int distance) =>
        Assert.Equal(distance, NoteUpdater.GetRingDistance(from, to));

    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]
    [InlineData(0.75f)]
    public void AFrameIsSpawnedWhenItsIntroIsAboutToBeginAtAnySpeed(float speed)
    {
        using var play = PlayHarness.Start("(60){4},,,,,,,,,,1,,,,E", s =>
        {
            // At speed 1 the mod stays off, so that case covers the unmodified path.
            s.Mods.Speed.Enabled = speed != 1;
            s.Mods.Speed.Value.Set(speed);
        });
        var gameplay = play.Settings.Gameplay;
        var introStart = 10 - gameplay.TapDuration - gameplay.IntroDuration;
        // The lead is asked of the running scheduler, as it depends on the speed, and must cover
        // the tap's fall and its intro together.
        var spawnAt = 10 - NoteUpdater.Instance!.ScaledPreRenderTime;
        Assert.True(spawnAt <= introStart + 1e-6, $"spawned at {spawnAt}, after the intro began at {introStart}");

        // StepTo lands its last frame on the given time, so the two stops bracket the spawn: 20 ms
        // early the button is empty, 1 ms late it has its note.
        play.StepTo(spawnAt - 0.02);
        Assert.Empty(ButtonManager.Instance!.targets[0].Notes);
        play.StepTo(spawnAt + 0.001);
        Assert.Single(ButtonManager.Instance.targets[0].Notes);
    }

    /// <summary>
    /// Reduces a connector to comparable values; an inactive one gives zeros without its properties
    /// being read. Notes other than taps and holds throw.
    /// </summary>
    private static (bool Active, float Arc, int Flip) ConnectorOf(NoteJudgement judgement)
    {
        var connector = judgement switch
        {
            TapJudgement tap => tap.Behaviour.eachConnector!,
            HoldJudgement hold => hold.Behaviour.eachConnector!,
            _ => throw new InvalidOperationException(),
        };
        // A connector that was never shown has never woken either.
        return connector.GameObject.ActiveSelf ? (true, connector.Properties.Arc, connector.Properties.Flip) : (false, 0, 0);
    }

    [Fact]
    public void OppositeTapsOfAnEachFrameGetAFullCircleFromTheFirst()
    {
        using var play = PlayHarness.Start("(60){4},,1/5/A1,,,,E");
        play.StepTo(1.9);
        // The touch note A1 shares the frame but does not spoil the pair. Buttons 0 and 4 are four
        // steps apart, and that distance gets arc 1, not 4/8.
        Assert.Equal((true, 1f, 1), ConnectorOf(ButtonManager.Instance!.targets[0].Notes[0]));
        Assert.False(ConnectorOf(ButtonManager.Instance.targets[4].Notes[0]).Active);
    }

    [Fact]
    public void TheConnectorStartsAtTheShorterOfTwoNotes()
    {
        // A hold on button 2 and a tap on button 7: from 7 to 2 is three steps clockwise.
        using var play = PlayHarness.Start("(60){4},,2h[4:1]/7,,,,E");
        play.StepTo(1.9);
        // Three of eight steps make an arc of 3/8 = 0.375. The tap at index 6 owns the connector
        // although the hold comes first in the chart.
        Assert.Equal((true, 0.375f, 1), ConnectorOf(ButtonManager.Instance!.targets[6].Notes[0]));
        Assert.False(ConnectorOf(ButtonManager.Instance.targets[1].Notes[0]).Active);
    }

    [Fact]
    public void ThreeTapsOfOneFrameGetNoConnector()
    {
        using var play = PlayHarness.Start("(60){4},,1/3/5,,,,E");
        play.StepTo(1.9);
        foreach (var button in new[] { 0, 2, 4 })
            Assert.False(ConnectorOf(ButtonManager.Instance!.targets[button].Notes[0]).Active);
    }

    [Fact]
    public void EachNoteTakesItsDrawingOrdersBelowThePreviousOne()
    {
        using var play = PlayHarness.Start("(60){4},,1,2,,,E");
        play.StepTo(2.5);
        var first = ((TapJudgement)ButtonManager.Instance!.targets[1].Notes[0]).Behaviour;
        var order = first.exRenderer.SortingOrder;
        Assert.Equal(order - 1, first.noteRenderer.SortingOrder);
        Assert.Equal(order - 2, first.glareRenderer.SortingOrder);
    }

    [Fact]
    public void SeekingClearsTheFieldAndSpawnsAgainFromTheFirstFrameAtOrAfterTheTime()
    {
        // The count is static and may not start at zero, so the test compares against this
        // baseline.
        var sets = SplashCounter.SetsInUse;
        // One frame at 2 s, then one at 30 s and one at 31 s.
        using var play = PlayHarness.Start("(60){4},,1/A1/A2" + new string(',', 28) + "2/B1,3,,,,E");
        play.StepTo(1.9);
        Assert.Single(ButtonManager.Instance!.targets[0].Notes);
        Assert.Equal(sets + 3, SplashCounter.SetsInUse);

        NoteUpdater.Instance!.SetTimeAndUpdateActiveNotes(30.0, 0);
        Assert.Empty(ButtonManager.Instance.targets[0].Notes);
        Assert.Empty(TouchManager.Instance!.GetInteractable(0xA0).Notes);
        Assert.Single(ButtonManager.Instance.targets[1].Notes);
        Assert.Single(TouchManager.Instance.GetInteractable(0xB0).Notes);
        Assert.Equal(30.0, MusicManager.NonOffsetTime, 3);
        // Same total as before the seek: sets still held by the cleared notes would push it
        // higher.
        Assert.Equal(sets + 3, SplashCounter.SetsInUse);
        // Notes removed by a seek are not judged, so they leave no tally, not even a miss.
        Assert.Empty(play.Tallies);

        play.StepTo(31.5);
        Assert.Equal(3, play.Tallies.Count);
    }

    [Fact]
    public void SeekingBackSpawnsTheEarlierFramesAgain()
    {
        using var play = PlayHarness.Start("(60){4},,1,2,3,,,,E", s => s.Mods.Auto.Enabled = true);
        play.StepTo(4.5);
        Assert.Equal(3, play.Tallies.Count);
        // Index 2 afterwards is the next frame to spawn, the one at 4 s, which is still too far
        // ahead.
        NoteUpdater.Instance!.SetTimeAndUpdateActiveNotes(2.5, 0);
        // Frames at 2, 3 and 4: from the one at 3, spawned again at once as it is within the pre-render time.
        Assert.Equal(2, NoteUpdater.Instance.CurrentFrameIndex);
        play.StepTo(4.5);
        // The harness keeps its tallies across the seek: three from the first pass plus the notes
        // at 3 and 4 again.
        Assert.Equal(5, play.Tallies.Count);
    }
}
