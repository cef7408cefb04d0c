/*
 * Drives the pause overlay in a running play through simulated keys, pointers and window focus.
 * Tap and Key send a press and a release with a step after each, so the game sees them in separate
 * frames; the tests then read GameManager.Paused and the overlay or button held by UIManager. Some
 * checks need extra steps, because the pause button and the overlay change their shown state over
 * time and not at once.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine.Input;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Pause;
using Rondo.Game.Tests.Gameplay.Scene;

namespace Rondo.Game.Tests.Gameplay.UI;

public sealed class PauseOverlayTests
{
    /// <summary>
    /// Taps fall every two seconds from 2 s to 12 s, so the play is still under way at each moment
    /// the tests pause it.
    /// </summary>
    private const string Chart = "(60){4},,1,,2,,3,,4,,5,,6,,,,E";

    /// <summary>
    /// Pointer input is given in pixels, so the control's pixel bounds are used and the tap lands
    /// on it wherever the layout puts it.
    /// </summary>
    private static Vector2 Centre(Selectable control)
    {
        var (min, max) = control.RectTransform.PixelBounds();
        return (min + max) / 2;
    }

    /// <summary>
    /// Takes two frames in all, so two calls in a row put their presses two frames apart, well
    /// inside the double-tap interval of 0.2 s.
    /// </summary>
    private static void Tap(PlayHarness play, Selectable control, long finger = 50)
    {
        var at = Centre(control);
        play.Host.Input.Down(finger, at);
        play.Step();
        play.Host.Input.Up(finger, at);
        play.Step();
    }

    /// <summary>
    /// Inside this class the bare name Key in an expression means this method, which is why callers
    /// write the enumeration with its full namespace.
    /// </summary>
    private static void Key(PlayHarness play, Key key)
    {
        play.Host.Input.KeyDown(key);
        play.Step();
        play.Host.Input.KeyUp(key);
        play.Step();
    }

    [Fact]
    public void EscapeOpensTheOverlayAndEscapeAgainLeavesForTheHub()
    {
        using var play = PlayHarness.Start(Chart);
        play.StepTo(3);
        Key(play, Rondo.Engine.Input.Key.Escape);
        Assert.True(GameManager.Paused);
        Assert.True(UIManager.Instance!.pauseOverlay!.IsShown);
        Assert.False(UIManager.Instance.pauseButton!.Shown);

        Key(play, Rondo.Engine.Input.Key.Escape);
        Assert.Equal(Persistent.HubSceneName, play.ActiveScene);
    }

    [Fact]
    public void PPausesAndResumesOneSecondBackAndThePauseButtonReturnsASecondLater()
    {
        using var play = PlayHarness.Start(Chart);
        play.StepTo(5);
        Key(play, Rondo.Engine.Input.Key.P);
        Assert.True(GameManager.Paused);
        var frozen = MusicManager.NonOffsetTime;

        Key(play, Rondo.Engine.Input.Key.P);
        Assert.False(GameManager.Paused);
        var ui = UIManager.Instance!;
        // The resume goes back one second from the frozen time. The two steps inside Key may
        // already have moved the clock on, hence an upper limit two frames later plus a little for
        // rounding.
        Assert.InRange(MusicManager.NonOffsetTime, frozen - 1, frozen - 1 + 2 * PlayHarness.Frame + 1e-6);
        Assert.False(ui.pauseButton!.Shown);
        // With the two frames from Key this is about 0.88 s after the resume, just short of the
        // second; the next 0.2 s goes past it.
        play.Step(0.85);
        Assert.False(ui.pauseButton.Shown);
        play.Step(0.2);
        Assert.True(ui.pauseButton.Shown);
        play.Step(0.4);
        Assert.False(ui.pauseOverlay!.IsShown);
    }

    [Fact]
    public void AWindowThatLosesTheFocusPausesThePlay()
    {
        using var play = PlayHarness.Start(Chart);
        play.StepTo(3);
        play.Host.SimulateFocus(false);
        play.Step();
        Assert.True(GameManager.Paused);
        Assert.True(UIManager.Instance!.pauseOverlay!.IsShown);
        // Getting the focus back must not resume the play: the player has to ask for that.
        play.Host.SimulateFocus(true);
        play.Step();
        Assert.True(GameManager.Paused);
    }

    [Fact]
    public void TwoTapsOnThePauseButtonPauseAndTheOverlaysResumeButtonResumes()
    {
        using var play = PlayHarness.Start(Chart);
        play.StepTo(3);
        var ui = UIManager.Instance!;
        // One tap alone changes nothing under the default setting; the second completes the pair.
        Tap(play, ui.pauseButton!.button!);
        Assert.False(GameManager.Paused);
        Tap(play, ui.pauseButton.button!);
        Assert.True(GameManager.Paused);
        play.Step(0.4);

        Tap(play, ui.pauseOverlay!.resumeButton!);
        Assert.False(GameManager.Paused);
    }

    [Fact]
    public void HoldingThePauseButtonPausesWhenTheSettingSaysHold()
    {
        using var play = PlayHarness.Start(Chart, s => s.Gameplay.PauseBehaviour.Set(PauseBehaviour.Hold));
        play.StepTo(3);
        var at = Centre(UIManager.Instance!.pauseButton!.button!);
        play.Host.Input.Down(51, at);
        play.Step();
        // A frame is 1/60 s, so with the step after the press about 0.52 s have been held, which
        // is too short. The twelve further frames bring it to about 0.72 s, which is enough.
        for (var i = 0; i < 30; i++)
            play.Step();
        Assert.False(GameManager.Paused);
        for (var i = 0; i < 12; i++)
            play.Step();
        Assert.True(GameManager.Paused);
        play.Host.Input.Up(51, at);
        play.Step();
    }

    [Fact]
    public void EveryOverlayCommandIsReachedWithTabAndReturn()
    {
        using var play = PlayHarness.Start(Chart);
        play.StepTo(3);
        Key(play, Rondo.Engine.Input.Key.Escape);
        var overlay = UIManager.Instance!.pauseOverlay!;
        play.Step(0.4);
        Assert.Same(overlay.resumeButton, UIInput.Focused);
        // A set, because the order of the controls does not matter and the focus may come round to
        // one already seen. The focus is recorded before each Tab, so the starting control is
        // included; twelve rounds must be enough to visit them all.
        var reached = new HashSet<Selectable>();
        for (var i = 0; i < 12; i++)
        {
            reached.Add(UIInput.Focused!);
            Key(play, Rondo.Engine.Input.Key.Tab);
        }
        Assert.Contains(overlay.restartButton!, reached);
        Assert.Contains(overlay.practiceButton!, reached);
        Assert.Contains(overlay.quitButton!, reached);
        Assert.Contains(overlay.offsetInput!, reached);
        Assert.All(overlay.nudges, n => Assert.Contains(n.Button, reached));
    }

    [Fact]
    public void TheTypedLevelOffsetTakesEffectAtOnceAndIsSavedWhenTheOverlayCloses()
    {
        using var play = PlayHarness.Start(Chart);
        play.StepTo(3);
        GameManager.Instance!.Pause();
        var overlay = UIManager.Instance!.pauseOverlay!;
        var level = play.Difficulty.ParentLevel!;
        var before = MusicManager.Offset;
        var time = MusicManager.Time;

        overlay.OnOffsetEdited("0.125s");
        Assert.Equal(0.12f, level.localOffset, 5);
        Assert.Equal(before + 0.12, MusicManager.Offset, 5);
        // A larger offset makes the music time read earlier by the same amount, at once and while
        // still paused.
        Assert.Equal(time - 0.12, MusicManager.Time, 5);
        Assert.Equal("0.12s", overlay.offsetInput!.Text);

        overlay.OnOffsetEdited("abc");
        // Unreadable text leaves the offset alone and puts the last valid value back in the field.
        Assert.Equal("0.12s", overlay.offsetInput.Text);
        Assert.Equal(0.12f, level.localOffset, 5);

        overlay.NudgeOffset(-0.01f);
        Assert.Equal(0.11f, level.localOffset, 5);

        var folders = Rondo.Core.Library.DataLibrary.Instance!.Folders;
        var cache = folders.SavePath;
        var written = File.Exists(cache) ? File.GetLastWriteTimeUtc(cache) : DateTime.MinValue;
        // Keeps the coming write apart from any earlier one, whose file time could otherwise be
        // equal. A file that does not exist yet counts as DateTime.MinValue.
        Thread.Sleep(20);
        GameManager.Instance.Resume();
        Assert.True(File.GetLastWriteTimeUtc(cache) > written);
        // The saved document holds the new offset (the level's record in the cache, read back from the file).
        var saved = Rondo.Core.Settings.JsonSavable.LoadEncoded(cache, folders.BackupPath, static text => text).Document;
        Assert.Contains("0.11", saved);
    }
}
