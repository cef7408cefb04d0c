/*
 * Drives the controls of the settings screen as a player would and compares three things after an
 * action: the value in memory, the value in settings.json and the text on the control. A test
 * opens a tab through Open, which finds the control bound to a given setting, then acts through
 * the fixture's Click, Focus, Type and Press. Those helpers run a menu frame themselves, so the
 * asserts can follow directly. xUnit builds a new instance for each test, so no settings carry
 * over; the device and latency sources on Mixers are static, and the tests that replace them put
 * them back.
 */
using Rondo.Core.Settings;
using Rondo.Engine.Input;
using Rondo.Engine.UI;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>Each kind of control, used with the mouse and with the keyboard, changes the setting and settings.json at once.</summary>
public sealed class SettingsControlTests : IDisposable
{
    /// <summary>
    /// Positions of the tabs on the settings screen, used both to open a tab and to index
    /// screen.tabs. They must follow the order of the tabs, or Open looks for a setting on the
    /// wrong one.
    /// </summary>
    private const int Credentials = 0, Theme = 1, Gameplay = 3, Judgement = 4, Mixer = 5, Graphics = 6;

    private readonly SettingsScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Core.Settings.Settings S => _f.settings;

    /// <summary>
    /// Searches only the items visible once the tab is open, so the tab has to be the one that
    /// holds the setting.
    /// </summary>
    private T Open<T>(int tab, Config config) where T : SettingsItem =>
        SettingsScreenFixture.Control<T>(_f.OpenSettings(tab).listing!.VisibleItems, config);

    [Fact]
    public void TheSwitchFlipsWithAClickAndWithReturnOrSpace()
    {
        var control = Open<BooleanSetting>(Theme, S.Theme.ShowSensorOutlines);
        // The outline setting has to start off: the click turns it on, Return off and Space on
        // again.
        _f.Click(control.button!.RectTransform);
        Assert.True(S.Theme.ShowSensorOutlines.Value);
        Assert.True(_f.Stored("Theme", "outline").GetBoolean());
        Assert.Equal(BooleanSetting.OnText, control.text!.Text);

        _f.Focus(control.button);
        _f.Press(Key.Return);
        Assert.False(S.Theme.ShowSensorOutlines.Value);
        Assert.False(_f.Stored("Theme", "outline").GetBoolean());
        _f.Press(Key.Space);
        Assert.True(_f.Stored("Theme", "outline").GetBoolean());
    }

    [Fact]
    public void ADecimalStepsByItsTagWithTheButtonsAndTakesTypedText()
    {
        var control = Open<DecimalSetting>(Gameplay, S.Gameplay.BaseTapSpeed);
        // One step is 0.25, so the default of 7 becomes 7.25, and the decrement below returns it
        // to exactly 7.
        _f.Click(control.incrementButton!.RectTransform);
        Assert.Equal(7.25f, S.Gameplay.BaseTapSpeed.Value);
        Assert.Equal(7.25, _f.Stored("Gameplay", "tap_speed").GetDouble(), 4);
        Assert.Equal("7.25", control.inputField!.Text);

        _f.Focus(control.decrementButton!);
        _f.Press(Key.Return);
        Assert.Equal(7f, S.Gameplay.BaseTapSpeed.Value);

        _f.Focus(control.inputField);
        // Selecting everything first makes the typed text replace the old number instead of being
        // added to it.
        control.inputField.SelectAll();
        _f.Type("12.5");
        _f.Press(Key.Return);
        Assert.Equal(12.5f, S.Gameplay.BaseTapSpeed.Value);
        Assert.Equal(12.5, _f.Stored("Gameplay", "tap_speed").GetDouble(), 4);

        // Not a number: the value stays and the field shows it again.
        _f.Focus(control.inputField);
        control.inputField.SelectAll();
        _f.Type("fast");
        _f.Press(Key.Return);
        Assert.Equal(12.5f, S.Gameplay.BaseTapSpeed.Value);
        // The field shows the kept value in its own two-decimal format, "12.50", not the "12.5"
        // that was typed earlier.
        Assert.Equal("12.50", control.inputField.Text);
    }

    [Fact]
    public void AnIntegerClampsTypedNumbersIntoItsRange()
    {
        var control = Open<IntegerSetting>(Judgement, S.Judgement.SlideTolerance);
        _f.Click(control.decrementButton!.RectTransform);
        Assert.Equal(0, S.Judgement.SlideTolerance.Value);
        Assert.Equal(0, _f.Stored("Judgement", "slide_tolerance_v2").GetInt32());
        // The value is already at the lower bound, so a further step down leaves it at 0.
        _f.Click(control.decrementButton.RectTransform);
        Assert.Equal(0, S.Judgement.SlideTolerance.Value);

        _f.Focus(control.inputField!);
        control.inputField!.SelectAll();
        _f.Type("5000");
        _f.Press(Key.Return);
        // 5000 is pulled down to the upper bound of 4 rather than refused, and field and file both
        // get the clamped number.
        Assert.Equal(4, S.Judgement.SlideTolerance.Value);
        Assert.Equal("4", control.inputField.Text);
        Assert.Equal(4, _f.Stored("Judgement", "slide_tolerance_v2").GetInt32());
    }

    [Fact]
    public void AVolumeFollowsADragAndTheArrowKeysAndSavesEachMovement()
    {
        var control = Open<SliderSetting>(Mixer, S.Mixer.EffectsVolume);
        var slider = control.slider!;
        // Drags from the handle to a quarter of the slider's width. The 0.02 tolerance allows for
        // a pixel position that does not land on exactly 0.25; the file is then compared with the
        // live value, not with 0.25.
        _f.Drag(_f.PixelOf(slider.HandleRect!), _f.PixelOf(slider.RectTransform, 0.25f));
        Assert.Equal(0.25f, S.Mixer.EffectsVolume.Value, 0.02f);
        Assert.Equal(S.Mixer.EffectsVolume.Value, _f.Stored("Mixer", "fx").GetSingle());
        Assert.EndsWith("%", control.text!.Text);
        // The preview sound is asked for once, a tenth of a second after the movement began, not per movement.
        _f.Step(10);
        // The drag moved the pointer in six steps, yet only one preview was played.
        Assert.Equal(1, control.PreviewsPlayed);

        // Read back because the drag ends only near 0.25, and the key step is measured from
        // wherever it ended.
        var before = S.Mixer.EffectsVolume.Value;
        _f.Focus(slider);
        _f.Press(Key.Right);
        Assert.Equal(before + SliderSetting.KeyStep, S.Mixer.EffectsVolume.Value, 0.001f);
        Assert.Equal(S.Mixer.EffectsVolume.Value, _f.Stored("Mixer", "fx").GetSingle());

        _f.Focus(control.text);
        control.text.SelectAll();
        // The percent sign is accepted and the number is read as a percentage, so "80%" stores
        // 0.8. The "150" below has no sign, is read the same way and is clamped to 1.
        _f.Type("80%");
        _f.Press(Key.Return);
        Assert.Equal(0.8f, S.Mixer.EffectsVolume.Value, 0.0001f);
        _f.Focus(control.text);
        control.text.SelectAll();
        _f.Type("150");
        _f.Press(Key.Return);
        Assert.Equal(1f, S.Mixer.EffectsVolume.Value);
        Assert.Equal("100%", control.text.Text);
    }

    [Fact]
    public void TextIsStoredWhenTheEditEndsByReturnOrByTab()
    {
        var control = Open<TextSetting>(Credentials, S.Credentials.Username);
        _f.Click(control.inputField!.RectTransform);
        _f.Type("Ada");
        _f.Press(Key.Return);
        Assert.Equal("Ada", S.Credentials.Username.Value);
        Assert.Equal("Ada", _f.Stored("Credentials", "displayName").GetString());

        _f.Focus(control.inputField);
        control.inputField.SelectAll();
        _f.Type("Grace");
        // Tab ends the edit without a Return, and the text must be in the file by the next frame.
        _f.Press(Key.Tab);
        Assert.Equal("Grace", _f.Stored("Credentials", "displayName").GetString());
    }

    [Fact]
    public void AnOptionIsPickedWithAClickOrTheArrowKeys()
    {
        var control = Open<EnumSetting>(Theme, S.Theme.SkinType);
        var buttons = control.radioButtonContainer!.Buttons;
        _f.Click(buttons[1].RectTransform);
        Assert.Equal(SkinType.Classic, S.Theme.SkinType.Value);
        // The file holds the option's number, Classic being 1 and Modern 0, so renumbering
        // SkinType would change what saved files mean.
        Assert.Equal(1, _f.Stored("Theme", "skin").GetInt32());

        _f.Focus(buttons[1]);
        _f.Press(Key.Left);
        Assert.Equal(SkinType.Modern, S.Theme.SkinType.Value);
        Assert.Equal(0, _f.Stored("Theme", "skin").GetInt32());
    }

    [Fact]
    public void TheFrameRateListIsPickedLikeAnyOptionAndStoresTheRate()
    {
        var control = Open<EnumSetting>(Graphics, S.Graphics.FrameRate);
        Assert.Equal(S.Graphics.FrameRateOptions.Count, control.radioButtonContainer!.Buttons.Count);
        _f.Click(control.radioButtonContainer.Buttons[1].RectTransform);
        // The setting's value is a position in the list, while the file holds the refresh rate
        // found at that position. Clicking button 1 therefore gives the value 1 but stores
        // RefreshRates[1].
        Assert.Equal(1, S.Graphics.FrameRate.Value);
        Assert.Equal(S.Graphics.RefreshRates[1], _f.Stored("Graphics", "frame_rate_hz").GetInt32());
    }

    [Fact]
    public void AFlagFlipsItsOwnBitWithAClickOrSpace()
    {
        var control = Open<EnumFlagsSetting>(Mixer, S.Mixer.VolumeFilter);
        // Five flags make five bits, all set at the start (31). Button 0 owns bit 1, so clearing
        // it leaves 30 and setting it gives 31 again; button 4 owns bit 16, so clearing that
        // leaves 15.
        Assert.Equal(5, control.radioButtons.Count);
        _f.Click(control.radioButtons[0].RectTransform);
        Assert.Equal(JudgementSelections.Base, S.Mixer.VolumeFilter.Value);
        Assert.Equal(30, _f.Stored("Mixer", "filter").GetInt32());
        Assert.False(control.radioButtons[0].IsOn);

        _f.Focus(control.radioButtons[0]);
        _f.Press(Key.Space);
        Assert.Equal(31, _f.Stored("Mixer", "filter").GetInt32());
        _f.Focus(control.radioButtons[4]);
        _f.Press(Key.Return);
        Assert.Equal(15, _f.Stored("Mixer", "filter").GetInt32());
    }

    [Fact]
    public void AButtonKeyIsRebound()
    {
        var control = Open<KeyBindingSetting>(Gameplay, S.Gameplay.KeyButton1);
        _f.Click(control.button!.RectTransform);
        // The click only starts the wait; the next key pressed becomes the binding.
        Assert.True(control.button.Waiting);
        _f.Press(Key.K);
        Assert.Equal("K", S.Gameplay.KeyButton1.Value);
        Assert.Equal("K", _f.Stored("Gameplay", "key_button_1").GetString());
        Assert.Equal("K", control.keyText!.Text);

        _f.Focus(control.button);
        _f.Press(Key.Return);
        // The Return before this only began the wait and was not bound itself. Up, which could
        // otherwise move the focus, is taken as the key.
        _f.Press(Key.Up);
        Assert.Equal("Up", _f.Stored("Gameplay", "key_button_1").GetString());

        // Escape keeps the key and leaves the screen open.
        _f.Press(Key.Return);
        _f.Press(Key.Escape);
        Assert.Equal("Up", S.Gameplay.KeyButton1.Value);
        Assert.True(_f.navigation.Created<SettingsScreen>()!.Visible);
    }

    [Fact]
    public void AKeyBoundToAnotherButtonIsRefusedWithAMessage()
    {
        var control = Open<KeyBindingSetting>(Gameplay, S.Gameplay.KeyButton1);
        // A copy of the whole file, compared at the end to show that a refused key writes nothing
        // at all. Reading it here needs settings.json to exist before any change is made.
        var saved = File.ReadAllText(Path.Combine(_f.folder, Core.Settings.Settings.FileName));
        _f.Click(control.button!.RectTransform);
        _f.Press(Key.Z);

        Assert.Equal("W", S.Gameplay.KeyButton1.Value);
        // The message counts buttons from 1: Z is the default key at index 5, so it names button
        // 6.
        Assert.Equal("Z is already the key of button 6.", control.Message);
        Assert.Equal("W", control.keyText!.Text);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(_f.folder, Core.Settings.Settings.FileName)));

        // A free key afterwards is taken, and the message goes.
        _f.Press(Key.Return);
        // The refusal had ended the wait, so the Return above started a new one; otherwise Return
        // itself would have been taken as the key.
        _f.Press(Key.K);
        Assert.Equal("K", S.Gameplay.KeyButton1.Value);
        Assert.Equal("", control.Message);
    }

    [Fact]
    public void AnOutputDeviceIsPickedFromTheListWithAClickOrTheArrowKeys()
    {
        var previous = Mixers.PlaybackDeviceSource;
        // Replaced before the screen opens, so that its list is built from these two names and not
        // from the devices of the machine running the test.
        Mixers.PlaybackDeviceSource = static () => ["Speakers", "Headphones"];
        try
        {
            var control = Open<ChoiceSetting>(Mixer, S.Mixer.AudioDevice);
            // One entry stands ahead of the devices, so Headphones is button 2, and Left from
            // there selects button 1, Speakers.
            Assert.Equal(["", "Speakers", "Headphones"], control.Choices.Select(c => c.Value));
            _f.Click(control.radioButtonContainer!.Buttons[2].RectTransform);
            Assert.Equal("Headphones", _f.Stored("Mixer", "audio_device").GetString());

            _f.Focus(control.radioButtonContainer.Buttons[2]);
            _f.Press(Key.Left);
            Assert.Equal("Speakers", S.Mixer.AudioDevice.Value);
            Assert.Equal("Speakers", _f.Stored("Mixer", "audio_device").GetString());
        }
        finally { Mixers.PlaybackDeviceSource = previous; }
    }

    [Fact]
    public void ADeviceNoLongerListedIsStillShownAndKept()
    {
        // Set before the screen opens, so the list is built while the setting names a device it
        // may not contain. The missing name goes last and is selected; the checks count from the
        // end because the number of real devices is not fixed here.
        S.Mixer.AudioDevice.Set("USB headset");
        var control = Open<ChoiceSetting>(Mixer, S.Mixer.AudioDevice);
        Assert.Equal("USB headset", control.Choices[^1].Value);
        Assert.Equal(control.Choices.Count - 1, control.radioButtonContainer!.SelectionIndex);
    }

    [Fact]
    public void TheOutputBufferRowShowsTheMeasuredLatency()
    {
        var previous = Mixers.MeasuredOutputLatencySource;
        // In seconds: 0.0464 is 46.4 ms, which the row rounds to 46.
        Mixers.MeasuredOutputLatencySource = static () => 0.0464;
        try
        {
            var screen = _f.OpenSettings(Mixer);
            var row = SettingsScreenFixture.Row(screen.listing!.VisibleItems, S.Mixer.OutputBufferFrames);
            Assert.Equal("Measured output latency: 46 ms", row.readoutText!.Text);
        }
        finally { Mixers.MeasuredOutputLatencySource = previous; }
    }

    [Fact]
    public void PreviewsFollowTheValueAtOnce()
    {
        var screen = _f.OpenSettings(Gameplay);
        var rows = screen.listing!.VisibleItems;
        var speed = SettingsScreenFixture.Row(rows, S.Gameplay.BaseTapSpeed);
        var travel = Assert.IsType<NoteTravelPreview>(speed.Preview);
        Assert.Equal(S.Gameplay.TapDuration, travel.Duration);
        var before = travel.Duration;
        _f.Click(((DecimalSetting)speed.Control!).incrementButton!.RectTransform);
        Assert.True(travel.Duration < before);
        // The duration is 2.55 divided by the speed: about 0.364 at 7 and 0.352 after one step to
        // 7.25. The preview object is the same one throughout, so it has to follow the change
        // without the screen being reopened.
        Assert.Equal(2.55 / 7.25, travel.Duration, 4);
        Assert.Null(SettingsScreenFixture.Row(rows, S.Gameplay.StarRotation).Preview);

        _f.Click(screen.tabs[Theme].RectTransform);
        _f.Settle();
        // VisibleItems is read again because the rows fetched earlier belong to the Gameplay tab.
        var star = SettingsScreenFixture.Row(screen.listing.VisibleItems, S.Theme.UseAltStarColor);
        var images = new List<Image>();
        Assert.IsType<StarColourPreview>(star.Preview).GameObject.GetComponentsInChildren(images);
        // Single throws unless exactly one image has this name, so renaming the preview's object
        // breaks the test here.
        var starDot = images.Single(i => i.GameObject.Name == "Star");
        var first = starDot.Color;
        _f.Click(((BooleanSetting)star.Control!).button!.RectTransform);
        Assert.True(S.Theme.UseAltStarColor.Value);
        Assert.NotEqual(first, starDot.Color);
    }
}
