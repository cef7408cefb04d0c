using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine.Input;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Notes;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>
/// A setting changed on the settings or mod screens, through the screen with the mouse or the keys, is what the next
/// play does: measured in the play as a player would see or press it.
/// </summary>
public sealed class SettingsInPlayTests
{
    private const int GameplayTab = 3;

    // Seconds a ring note takes from its appearance to the ring at tap speed s: a fall of 2.55 / s, after an intro of
    // the fall's length over 1.45.
    private static double TravelAt(float speed) => 2.55 / speed * (1 + 1 / 1.45);

    /// <summary>
    /// From the frame the tap on button 1 is first shown to the moment it reaches the ring (between the two frames
    /// around it), stepping the play at 1/480 s.
    /// </summary>
    private static (double Shown, double OnRing) WatchTap(SettingsThenPlay p, int button, double due)
    {
        const double frame = 1.0 / 480;
        double? shown = null;
        double lastTime = 0, lastY = 0;
        p.StepTo(due - 3, frame: 1.0 / 60);
        while (SettingsThenPlay.Time < due + 0.5)
        {
            p.Step(frame);
            var notes = ButtonManager.Instance!.targets[button].Notes;
            if (notes.Count == 0 || notes[0] is not TapJudgement { Behaviour: { RenderersActive: true } tap })
                continue;
            var time = SettingsThenPlay.Time;
            shown ??= time;
            var y = tap.State == NoteState.Fall ? tap.noteHolder.LocalPosition.Y : 0;
            if (lastY > 0 && lastY < RingRadius && y >= RingRadius)
                return (shown.Value, lastTime + (time - lastTime) * (RingRadius - lastY) / (y - lastY));
            (lastTime, lastY) = (time, y);
        }
        throw new Xunit.Sdk.XunitException($"The tap on button {button + 1} never reached the ring (shown at {shown}).");
    }

    private const float RingRadius = 4.33f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNoteSpeedSetOnTheScreenIsTheTravelTimeOfTheNextPlay(bool keys)
    {
        using var p = new SettingsThenPlay("(60){4},,,1,E");
        p.StartPlay();
        var (shownBefore, onRingBefore) = WatchTap(p, 0, due: 3);
        p.RunToEnd();
        p.ReturnToMenu();

        var control = p.Control<DecimalSetting>(GameplayTab, p.settings.Gameplay.BaseTapSpeed);
        if (keys)
        {
            p.Focus(control.inputField!);
            control.inputField!.SelectAll();
            p.Type("3.5");
            p.Press(Key.Return);
        }
        else
        {
            // Fourteen steps of a quarter down from 7.
            for (var i = 0; i < 14; i++)
                p.Click(control.decrementButton!.RectTransform);
        }
        Assert.Equal(3.5f, p.settings.Gameplay.BaseTapSpeed.Value);
        p.Back();

        p.StartPlay();
        var (shownAfter, onRingAfter) = WatchTap(p, 0, due: 3);
        p.RunToEnd();

        // Both plays bring the note to the ring when it is due; the travel doubles with half the speed.
        Assert.Equal(3, onRingBefore, 0.003);
        Assert.Equal(3, onRingAfter, 0.003);
        Assert.Equal(TravelAt(7f), onRingBefore - shownBefore, 0.005);
        Assert.Equal(TravelAt(3.5f), onRingAfter - shownAfter, 0.005);
    }

    [Theory]
    [InlineData(MirrorType.MirrorX, false, 7)]
    [InlineData(MirrorType.MirrorY, true, 3)]
    [InlineData(MirrorType.MirrorXY, false, 4)]
    public void TheMirrorPickedOnTheModScreensMovesTheNextPlaysTaps(MirrorType type, bool keys, int mirrored)
    {
        using var p = new SettingsThenPlay("(60){4},,,1,E");
        p.navigation.Push<ModSelectionScreen>(null);
        p.Settle();
        var card = p.navigation.Created<ModSelectionScreen>()!.modPanel!.Cards.Single(c => c.Mod is MirrorMod);
        if (keys)
        {
            p.Focus(card.toggleButton!);
            p.Press(Key.Return);
            p.Focus(card.optionsButton!);
            p.Press(Key.Return);
        }
        else
        {
            p.Click(card.toggleButton!.RectTransform);
            p.Click(card.optionsButton!.RectTransform);
        }
        p.Settle();
        var options = p.navigation.Created<ModOptionScreen>()!;
        var choice = SettingsScreenFixture.Control<EnumSetting>(options.VisibleItems, p.settings.Mods.Mirror.MirrorType);
        var buttons = choice.radioButtonContainer!.Buttons;
        if (keys)
        {
            p.Focus(buttons[0]);
            for (var i = 0; i < (int)type; i++)
                p.Press(Key.Right);
        }
        else
        {
            p.Click(buttons[(int)type].RectTransform);
        }
        Assert.True(p.settings.Mods.Mirror.Enabled);
        Assert.Equal(type, p.settings.Mods.Mirror.MirrorType.Value);
        p.Back();
        p.Back();

        p.StartPlay();
        p.StepTo(2.5);
        Assert.Empty(ButtonManager.Instance!.targets[0].Notes);
        Assert.Single(ButtonManager.Instance.targets[mirrored].Notes);
        // The player presses the mirrored button's key when the note is on the ring.
        p.StepTo(3, () => p.Input.KeyDown(PlayKeys[mirrored]));
        p.Step();
        p.Input.KeyUp(PlayKeys[mirrored]);
        p.RunToEnd();

        var tally = Assert.Single(p.Tallies);
        Assert.Equal(mirrored, tally.Note.location);
        Assert.True(tally.Data.Grade <= JudgeGrade.Great, $"graded {tally.Data.Grade}");
    }

    private static readonly Key[] PlayKeys = [Key.W, Key.E, Key.D, Key.C, Key.X, Key.Z, Key.A, Key.Q];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AButtonKeyReboundOnTheScreenPressesItInTheNextPlayAndTheOldKeyNoLonger(bool keys)
    {
        using var p = new SettingsThenPlay("(60){4},,,1,,1,E");
        var control = p.Control<KeyBindingSetting>(GameplayTab, p.settings.Gameplay.KeyButton1);
        if (keys)
        {
            p.Focus(control.button!);
            p.Press(Key.Return);
        }
        else
        {
            p.Click(control.button!.RectTransform);
        }
        p.Press(Key.K);
        Assert.Equal("K", p.settings.Gameplay.KeyButton1.Value);
        p.Back();

        p.StartPlay();
        p.StepTo(3, () => p.Input.KeyDown(Key.K));
        p.Step();
        p.Input.KeyUp(Key.K);
        p.Step();
        var first = Assert.Single(p.Tallies);
        Assert.True(first.Data.Grade <= JudgeGrade.Great, $"graded {first.Data.Grade}");
        Assert.Equal(3, first.At, 0.05);

        // The old key at the second note's time judges nothing; the note is missed when its window closes.
        p.StepTo(5, () => p.Input.KeyDown(Key.W));
        p.Step();
        p.Input.KeyUp(Key.W);
        p.Step();
        Assert.Single(p.Tallies);
        p.RunToEnd();
        Assert.Equal(2, p.Tallies.Count);
        Assert.Equal(JudgeGrade.Miss, p.Tallies[1].Data.Grade);
    }
}
