/*
 * Checks practice mode: which range it selects, how moving the range seeks, and how a range is
 * played at another speed. StartLong starts an auto-played chart on a long silent track, and
 * EnterPracticeAt goes through the pause overlay to the practice overlay. Tests then move the
 * sliders, call Restart and compare the clock, the notes on the field and the statistics.
 * Positions are in track seconds, so a real second covers as many of them as the speed says.
 */
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Pause;
using Rondo.Game.Gameplay.UI.Ring;
using Rondo.Game.Tests.Gameplay.Scene;

namespace Rondo.Game.Tests.Gameplay.UI;

public sealed class PracticeTests
{
    // A tap every second from 2 s to 69 s on a 70-second track.
    private static readonly string Chart = "(60){4},," + string.Concat(Enumerable.Range(0, 68).Select(i => $"{i % 8 + 1},")) + "E";

    /// <summary>
    /// Auto is switched on before the caller's configure runs, so a caller can still override it.
    /// The track is written here because its length is what the range slider ends at.
    /// </summary>
    private static PlayHarness StartLong(Action<Rondo.Core.Settings.Settings>? configure = null) =>
        PlayHarness.Start(Chart, s =>
        {
            s.Mods.Auto.Enabled = true;
            configure?.Invoke(s);
        }, track: folder => SilentTrack.Write(Path.Combine(folder, "track.wav"), seconds: 70));

    /// <summary>
    /// The play must be paused before practice is entered, and the overlay is fetched only after
    /// two steps have let the change take effect.
    /// </summary>
    private static PracticeOverlay EnterPracticeAt(PlayHarness play, double time)
    {
        play.StepTo(time);
        GameManager.Instance!.Pause();
        var overlay = UIManager.Instance!.pauseOverlay!;
        overlay.EnterPractice();
        play.Step();
        play.Step();
        return PracticeOverlay.Instance!;
    }

    [Fact]
    public void EnteringPracticeEarlySelectsTheWholeTrack()
    {
        using var play = StartLong();
        var practice = EnterPracticeAt(play, 8);
        Assert.True(GameManager.InPracticeMode);
        Assert.True(practice.IsShown);
        play.Step(0.4);
        Assert.False(UIManager.Instance!.pauseOverlay!.IsShown);
        Assert.Equal(70, practice.audioPositionSlider!.HighValue, 2);
        Assert.Equal("1:10", practice.endText!.Text);
        Assert.Equal("0:00", practice.startText!.Text);
        Assert.False(play.Statistics.Valid);
        // Auto had already judged the taps from 2 s on, so zero shows that entering practice
        // clears the earlier run.
        Assert.Equal(0, play.Statistics.JudgementStats.JudgedNoteCount);
    }

    [Fact]
    public void EnteringPracticeLaterEndsTheRangeWhereThePlayWas()
    {
        using var play = StartLong();
        var practice = EnterPracticeAt(play, 65);
        // 65 s is written 1:05: this far into the track the range ends at the current position
        // instead of at 70 s.
        Assert.Equal("1:05", practice.endText!.Text);
        Assert.Equal(MusicManager.NonOffsetTime, practice.audioPositionSlider!.HighValue, 3);
    }

    [Fact]
    public void MovingTheRangeStartSeeksThereAndLeavesNothingOfTheEarlierRun()
    {
        using var play = StartLong();
        var practice = EnterPracticeAt(play, 40);
        practice.audioPositionSlider!.SetValues(10, 30);

        Assert.Equal(10, MusicManager.NonOffsetTime, 3);
        var field = NoteUpdater.Instance!;
        var frames = Persistent.GameSequence!.chart!.noteFrames;
        // The notes that belong on the field at 10 s are those from 10 s up to the pre-render time
        // ahead. The next frame to schedule must be the first one beyond that, or notes would be
        // skipped or spawned twice.
        var expected = frames.Count(f => f.time >= 10 && f.time <= 10 + field.ScaledPreRenderTime);
        Assert.Equal(expected, field.NotesOnField);
        Assert.Equal(frames.ToList().FindIndex(f => f.time > 10 + field.ScaledPreRenderTime), field.CurrentFrameIndex);
        Assert.Equal(30, GameManager.Instance!.PracticeRangeEnd, 3);

        // Moving the end only seeks to the end.
        practice.audioPositionSlider.SetValues(10, 25);
        // The clock follows the handle that moved, so with the start left at 10 the music goes to
        // 25.
        Assert.Equal(25, MusicManager.NonOffsetTime, 3);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void PlayingTheRangeStartsOneRealSecondBeforeItsStartAtTheChosenSpeedAndPausesAtItsEnd(float speed)
    {
        using var play = StartLong();
        var practice = EnterPracticeAt(play, 40);
        practice.speedSlider!.Value = speed;
        Assert.Equal($"x{speed:F2}", practice.speedText!.Text);
        Assert.Equal(speed, play.Settings.Mods.Speed.ValueOrDefault, 4);
        practice.audioPositionSlider!.SetValues(20, 26);

        practice.Restart();
        Assert.False(GameManager.Paused);
        Assert.False(practice.IsShown);
        // The seek went to the start less one real second, and the resume rewound one more.
        Assert.Equal(20 - 2 * speed, MusicManager.NonOffsetTime, 3);
        Assert.Equal(0, play.Statistics.JudgementStats.JudgedNoteCount);
        // No frame before the range's start is on the field: the field holds exactly the frames from 20 s within reach.
        var field = NoteUpdater.Instance!;
        var frames = Persistent.GameSequence!.chart!.noteFrames;
        // Adding 2 * speed undoes the two real seconds of rewind, so the far edge is reckoned from
        // the range's start and not from the earlier clock. The 1e-3 keeps a frame at 20 s from
        // being lost to rounding.
        Assert.Equal(frames.Count(f => f.time >= 20 - 1e-3 && f.time <= MusicManager.Time + field.ScaledPreRenderTime + 2 * speed), field.NotesOnField);

        // One real second moves the clock by the speed.
        var before = MusicManager.NonOffsetTime;
        // Step takes track seconds: 60 frames of 1/60 s times the speed add up to one real second
        // of play.
        for (var i = 0; i < 60; i++)
            play.Step(PlayHarness.Frame * speed);
        Assert.Equal(before + speed, MusicManager.NonOffsetTime, 2);

        while (!GameManager.Paused && PlayHarness.Time < 30)
            play.Step(PlayHarness.Frame * speed);
        Assert.True(GameManager.Paused);
        // The pause can only be noticed on a frame, so the clock may run past 26 s by a frame or
        // two at this speed.
        Assert.InRange(PlayHarness.Time, 26, 26 + PlayHarness.Frame * speed * 2);
        Assert.True(practice.IsShown);
        // Only the notes of the range (20 s to 26 s, both ends) were judged since the restart.
        Assert.Equal(7, play.Statistics.JudgementStats.JudgedNoteCount);
    }

    [Fact]
    public void PracticeNeverFinishesAndQuittingRestoresTheSpeedMod()
    {
        using var play = StartLong();
        var practice = EnterPracticeAt(play, 10);
        practice.audioPositionSlider!.SetValues(60, 70);
        practice.Restart();
        // The clock stops at the range's end (the track's), so step until the play pauses there.
        while (!GameManager.Paused && PlayHarness.Time < 71)
            play.Step();
        Assert.Equal(Persistent.GameplaySceneName, play.ActiveScene);
        Assert.True(GameManager.Paused);
        // The range runs to the end of the track, where a normal play would finish; no clear may
        // have been played.
        Assert.Null(RingUIManager.Instance!.PlayedClear);

        practice.exitButton!.Click();
        // Checked straight after the click, before the scene changes: the mod that practice used
        // for its speed must not stay on for later plays.
        Assert.False(play.Settings.Mods.Speed.Enabled);
        // The change to the hub takes effect on the next step.
        play.Step();
        Assert.Equal(Persistent.HubSceneName, play.ActiveScene);
    }
}
