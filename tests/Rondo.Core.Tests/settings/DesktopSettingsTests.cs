/*
 * Covers the settings that matter on a desktop: the frame rate, the button keys, the output device
 * and the latency readout. FrameRate holds an index into a list built from the current display,
 * while FrameRateHz holds the rate the player chose; most rate tests check that the choice
 * survives a move between displays, through a saved file or through ReadDisplayAgain. Key tests go
 * through TryBindKey, which returns the button holding a key or null on success. The audio tests
 * replace static sources on Mixers and must put them back.
 */
using System.Text.Json;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

using Settings = Rondo.Core.Settings.Settings;

/// <summary>The desktop members of the document: the frame rate kept as a rate, the button keys, window and audio output.</summary>
public class DesktopSettingsTests
{
    /// <summary>
    /// Apart from Unlimited, one rule covers the rows: the rate in effect is the highest listed one
    /// that does not exceed the choice. For example, 100 on a 144 Hz display meets the list 144,
    /// 120, 90, 60, 30 and gives 90, and 240 on a 60 Hz display gives 60.
    /// </summary>
    public static TheoryData<uint, int, uint, int> FrameRateMoves => new()
    {
        // chosen on a display (its rate, the rate picked) → read on another display: the rate in effect there
        { 120, 30, 60, 30 },        // index 3 on 120 Hz; index 3 on 60 Hz would be "Unlimited"
        { 144, 60, 240, 60 },       // index 3 on 144 Hz; index 3 on 240 Hz would be 120
        { 60, -1, 144, -1 },        // "Unlimited" stays unlimited
        { 240, 240, 60, 60 },       // above the new display's rates: its own rate
        { 144, 144, 120, 120 },     // the display's own rate, on a slower display
        { 165, 120, 90, 90 },       // a rate the new display cannot reach: its own
        { 100, 100, 144, 90 },      // a rate the new list lacks: the highest listed rate below it
        { 60, 30, 30, 30 },
    };

    [Theory]
    [MemberData(nameof(FrameRateMoves))]
    public void AFrameRateWrittenOnOneDisplayKeepsItsMeaningOnAnother(uint writtenOn, int chosen, uint readOn, int expected)
    {
        using var folder = new TempFolder();
        var first = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Desktop(writtenOn));
        // FrameRate takes an index, so the rate has to be looked up first. IndexOf answers -1 for
        // a rate that is not listed, which must not be confused with the rate -1 for Unlimited;
        // the assert below stops such a row before it is stored.
        var index = first.Graphics.RefreshRates.ToList().IndexOf(chosen);
        Assert.True(index >= 0, $"{chosen} is offered on {writtenOn} Hz");
        first.Graphics.FrameRate.Set(index);
        first.SaveInternal();

        var second = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Desktop(readOn));

        Assert.Equal(expected, second.Graphics.GetSelectedRefreshRate());
    }

    /// <summary>
    /// Saving on the second display must write the original choice and not the rate in effect
    /// there. With 144 chosen and a 120 Hz display in between, the middle step runs at 120, but
    /// back on the first display the result has to be 144.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameRateMoves))]
    public void AChoiceSavedAgainOnAnotherDisplayMeansTheSameBackOnTheFirst(uint writtenOn, int chosen, uint readOn, int expected)
    {
        using var folder = new TempFolder();
        var first = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Desktop(writtenOn));
        first.Graphics.FrameRate.Set(first.Graphics.RefreshRates.ToList().IndexOf(chosen));
        first.SaveInternal();

        // Another setting changed on the other display saves the whole document again.
        var second = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Desktop(readOn));
        // Reading the rate in effect before the save also shows that the reading does not turn it
        // into the new choice.
        Assert.Equal(expected, second.Graphics.GetSelectedRefreshRate());
        second.Graphics.VisualEffects.Set(false);
        second.SaveInternal();

        var third = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Desktop(writtenOn));
        Assert.Equal(chosen, third.Graphics.GetSelectedRefreshRate());
    }

    [Fact]
    public void AWindowMovedToAnotherDisplayGetsThatDisplaysEntryForTheChosenRateAndBackAgain()
    {
        var display = FakeDisplay.Desktop(144);
        var settings = new Settings(Path.GetTempPath(), display);
        var graphics = settings.Graphics;
        // Index 0 is set on purpose: the Set records 144 as the chosen rate, which the later steps
        // rely on.
        graphics.FrameRate.Set(0);
        Assert.Equal(144, graphics.GetSelectedRefreshRate());
        var applied = new List<int>();
        graphics.FrameRate.Changed += _ => applied.Add(graphics.GetSelectedRefreshRate());

        display.Become(60);
        // A change of display is not noticed by itself; the list stays as it was until this call
        // reads the modes again.
        graphics.ReadDisplayAgain();
        Assert.Equal([60, 30, -1], graphics.RefreshRates);
        Assert.Equal(60, graphics.GetSelectedRefreshRate());
        // The choice stays at 144 while 60 is in effect, and that is what makes the way back
        // possible.
        Assert.Equal(144, graphics.FrameRateHz);

        display.Become(144);
        graphics.ReadDisplayAgain();
        Assert.Equal(144, graphics.GetSelectedRefreshRate());
        // The index is 0 on both displays, yet Changed has to be raised on each move because the
        // rate behind it differs. The handler reads the rate itself, so the new list must be in
        // place before the event is raised.
        Assert.Equal([60, 144], applied);
    }

    [Fact]
    public void ARatePickedOnTheSecondDisplayIsTheChoiceFromThenOn()
    {
        var display = FakeDisplay.Desktop(144);
        var graphics = new Settings(Path.GetTempPath(), display).Graphics;
        graphics.FrameRate.Set(0);
        Assert.Equal(144, graphics.GetSelectedRefreshRate());
        display.Become(60);
        graphics.ReadDisplayAgain();

        // A Set by the player replaces the stored 144, unlike a mere change of display. The rate
        // 30 is index 1 here and index 4 on the 144 Hz display, so the index has to be worked out
        // anew after the move.
        graphics.FrameRate.Set(graphics.RefreshRates.ToList().IndexOf(30));
        Assert.Equal(30, graphics.FrameRateHz);
        display.Become(144);
        graphics.ReadDisplayAgain();

        Assert.Equal(30, graphics.GetSelectedRefreshRate());
        Assert.Equal([144, 120, 90, 60, 30, -1], graphics.RefreshRates);
    }

    [Fact]
    public void TheRateIsStoredBesideTheIndexOlderReadersUse()
    {
        using var folder = new TempFolder();
        var settings = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Desktop(120));
        // Index 3 of the 120 Hz list 120, 90, 60, 30, Unlimited is 30, so the file must hold both
        // 3 and 30.
        settings.Graphics.FrameRate.Set(3);
        settings.SaveInternal();

        using var written = JsonDocument.Parse(File.ReadAllText(folder.File(Settings.FileName)));
        var graphics = written.RootElement.GetProperty("Graphics");
        Assert.Equal(3, graphics.GetProperty("framerate").GetInt32());
        Assert.Equal(30, graphics.GetProperty("frame_rate_hz").GetInt32());
    }

    [Fact]
    public void AnOlderDocumentWithOnlyTheIndexIsReadAsBefore()
    {
        using var folder = new TempFolder();
        // Without frame_rate_hz the index is taken as it stands against the current display: index
        // 2 of 144, 120, 90 is 90.
        File.WriteAllText(folder.File(Settings.FileName), """{"Graphics":{"framerate":2}}""");

        var settings = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Desktop(144));

        Assert.Equal(2, settings.Graphics.FrameRate.Value);
        Assert.Equal(90, settings.Graphics.GetSelectedRefreshRate());
    }

    [Fact]
    public void UnlimitedOnAPhoneThatOffersNoneIsThePhonesOwnRate()
    {
        using var folder = new TempFolder();
        // Neither stored value fits a phone whose list is just 60 and 30: index 4 lies past the
        // end and -1 is not offered. The result falls back to the first entry.
        File.WriteAllText(folder.File(Settings.FileName), """{"Graphics":{"framerate":4,"frame_rate_hz":-1}}""");

        var settings = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Phone(60));

        Assert.Equal(60, settings.Graphics.GetSelectedRefreshRate());
    }

    [Fact]
    public void TheButtonKeysDefaultToTheEightKeysAroundS()
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        // The keys run clockwise from the one above S. The array counts from 0 while the
        // identifiers count from 1, so index 0 belongs to KEY_BUTTON_1.
        Assert.Equal(["W", "E", "D", "C", "X", "Z", "A", "Q"], settings.Gameplay.ButtonKeys.Select(k => k.Value));
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "KEY_BUTTON_" + i), settings.Gameplay.ButtonKeys.Select(k => k.Identifier));
    }

    /// <summary>
    /// The returned holder is an index from 0: Z is the default of index 5 and W that of index 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Z", 5)]
    [InlineData(0, "z", 5)]     // key names compare without case
    [InlineData(7, "W", 0)]
    public void AKeyAnotherButtonHasIsRefusedAndNamesThatButton(int button, string key, int holder)
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        var before = settings.Gameplay.ButtonKeys.Select(k => k.Value).ToArray();
        var notified = 0;
        settings.Gameplay.ButtonKeys[button].Changed += _ => notified++;

        Assert.Equal(holder, settings.Gameplay.TryBindKey(button, key));

        Assert.Equal(before, settings.Gameplay.ButtonKeys.Select(k => k.Value));
        // A refusal must leave every key alone and raise no Changed, so that listeners do not
        // react to a binding that never happened.
        Assert.Equal(0, notified);
    }

    [Fact]
    public void AFreeKeyIsBoundAndTheSameKeyAgainIsNoConflict()
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        Assert.Null(settings.Gameplay.TryBindKey(0, "Up"));
        Assert.Equal("Up", settings.Gameplay.KeyButton1.Value);
        // The button's own key is skipped in the search for a holder; otherwise confirming the
        // present key would report a conflict with itself.
        Assert.Null(settings.Gameplay.TryBindKey(0, "Up"));
        // The key the button gave up is free for another.
        Assert.Null(settings.Gameplay.TryBindKey(1, "W"));
    }

    [Fact]
    public void TheBindingTagBindsThroughTheGroup()
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        Assert.True(settings.Gameplay.KeyButton3.TryGetTag(out KeyBindingTag? tag));
        Assert.Equal(2, tag.Button);
        // The tag follows the same rules as the group: W is refused with its holder 0, and K,
        // which is free, is stored in the setting.
        Assert.Equal(0, tag.TryBind("W"));
        Assert.Null(tag.TryBind("K"));
        Assert.Equal("K", settings.Gameplay.KeyButton3.Value);
    }

    [Fact]
    public void TheOutputDeviceChoicesStartWithTheSystemDefaultAndListEachDeviceOnce()
    {
        // The source is static and outlives this test, so the old one is kept and restored in the
        // finally block even when an assert fails.
        var previous = Mixers.PlaybackDeviceSource;
        Mixers.PlaybackDeviceSource = static () => ["Speakers", "", "Headphones", "Speakers"];
        try
        {
            var mixer = new Mixers();
            Assert.True(mixer.AudioDevice.TryGetTag(out ChoicesTag? tag));
            // The empty value in front stands for the system default. The device with an empty
            // name is dropped, or it would look like a second default, and the repeated Speakers
            // appears once, in the order of first sight.
            Assert.Equal(["", "Speakers", "Headphones"], tag.GetChoices().Select(c => c.Value));
            Assert.True(tag.GetChoices()[0].IsLocalized);
        }
        finally { Mixers.PlaybackDeviceSource = previous; }
    }

    [Fact]
    public void TheLatencyReadoutIsInWholeMillisecondsAndAbsentWithoutADevice()
    {
        var previous = Mixers.MeasuredOutputLatencySource;
        try
        {
            var mixer = new Mixers();
            Assert.True(mixer.OutputBufferFrames.TryGetTag(out ReadoutTag? tag));
            // The source is replaced after the tag was fetched, so the tag has to ask it on each
            // GetValue and may not keep an earlier answer.
            Mixers.MeasuredOutputLatencySource = static () => null;
            Assert.Null(tag.GetValue());
            Mixers.MeasuredOutputLatencySource = static () => 2048 / 44100.0;
            // 2048 / 44100 seconds is about 46.44 ms, which is rounded to 46.
            Assert.Equal(46.0, tag.GetValue());
        }
        finally { Mixers.MeasuredOutputLatencySource = previous; }
    }
}
