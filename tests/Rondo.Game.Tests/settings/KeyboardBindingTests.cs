/*
 * Checks how a KeyboardInputDevice turns eight key names, one per button in button order, into
 * keys: names bound through the settings, and names that fit no key.
 */
using Rondo.Core.Settings;
using Rondo.Engine.Input;
using Rondo.Game.Gameplay.Input;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>The play's keyboard takes the button keys from the settings.</summary>
public sealed class KeyboardBindingTests
{
    [Fact]
    public void ThePlaysKeyboardUsesTheBoundKeys()
    {
        var settings = new Core.Settings.Settings(Path.GetTempPath(), UnknownDisplay.Instance);
        // The index counts from 0, and null means the key was accepted.
        Assert.Null(settings.Gameplay.TryBindKey(0, "Up"));
        Assert.Null(settings.Gameplay.TryBindKey(5, "Space"));

        var device = new KeyboardInputDevice(settings.Gameplay.ButtonKeys.Select(k => k.Value).ToArray());

        Assert.Equal([Key.Up, Key.E, Key.D, Key.C, Key.X, Key.Space, Key.A, Key.Q], device.Inputs);
    }

    [Theory]
    [InlineData("")]
    [InlineData("NoSuchKey")]
    [InlineData("Unknown")]
    [InlineData("9999")]
    public void AStoredNameThatIsNoKeyKeepsThatButtonsDefault(string name)
    {
        // The lower-case "e" still gives Key.E, so case does not matter.
        var device = new KeyboardInputDevice([name, "e", "D", "C", "X", "Z", "A", "Q"]);
        Assert.Equal([Key.W, Key.E, Key.D, Key.C, Key.X, Key.Z, Key.A, Key.Q], device.Inputs);
    }
}
