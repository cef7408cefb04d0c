using Rondo.Core.Settings;
using Rondo.Engine.UI;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>
/// The window moves to another display while the settings screen is open on the graphics tab: the frame-rate choices
/// on the screen follow the new display's rates at once, with the entry for the player's chosen rate selected, and the
/// chosen rate itself is kept for a display that offers it.
/// </summary>
public sealed class FrameRateDisplayChangeTests : IDisposable
{
    private const int Graphics = 6;

    private readonly MovableDisplay _display = new(144);
    private readonly SettingsScreenFixture _f;

    public FrameRateDisplayChangeTests() => _f = new SettingsScreenFixture(_display);

    public void Dispose() => _f.Dispose();

    private Core.Settings.Graphics G => _f.settings.Graphics;

    private EnumSetting OpenFrameRates() =>
        SettingsScreenFixture.Control<EnumSetting>(_f.OpenSettings(Graphics).listing!.VisibleItems, G.FrameRate);

    // The buttons read "144FPS" … "Unlimited".
    private static string Rate(RadioButton button) => OptionGrid.LabelOf(button).Text.Replace("FPS", "");

    private static string[] Shown(EnumSetting control) => control.radioButtonContainer!.Buttons.Select(Rate).ToArray();

    private static string Selected(EnumSetting control) =>
        Rate(control.radioButtonContainer!.Buttons[control.radioButtonContainer.SelectionIndex]);

    [Theory]
    // Chosen on the 144 Hz display, then the window goes to a 60 Hz one and back.
    [InlineData("144", new[] { 60u }, new[] { "60", "30", "Unlimited" }, "60")]
    [InlineData("90", new[] { 60u }, new[] { "60", "30", "Unlimited" }, "60")]
    [InlineData("30", new[] { 60u }, new[] { "60", "30", "Unlimited" }, "30")]
    [InlineData("Unlimited", new[] { 60u }, new[] { "60", "30", "Unlimited" }, "Unlimited")]
    [InlineData("60", new[] { 240u }, new[] { "240", "144", "120", "90", "60", "30", "Unlimited" }, "60")]
    public void TheOpenScreensChoicesFollowTheDisplayAndKeepTheChosenRate(string chosen, uint[] other, string[] offered, string selected)
    {
        var control = OpenFrameRates();
        Assert.Equal(["144", "120", "90", "60", "30", "Unlimited"], Shown(control));
        var button = control.radioButtonContainer!.Buttons.First(b => Rate(b) == chosen);
        _f.Click(button.RectTransform);
        var chosenHz = G.FrameRateHz;

        _display.Become(other);
        G.ReadDisplayAgain();
        _f.Step();
        Assert.Equal(offered, Shown(control));
        Assert.Equal(selected, Selected(control));
        Assert.Equal(chosenHz, G.FrameRateHz);
        Assert.Equal(chosenHz, _f.Stored("Graphics", "frame_rate_hz").GetInt32());

        _display.Become(144);
        G.ReadDisplayAgain();
        _f.Step();
        Assert.Equal(["144", "120", "90", "60", "30", "Unlimited"], Shown(control));
        Assert.Equal(chosen, Selected(control));
    }

    [Fact]
    public void AChoiceMadeOnTheScreenAfterTheMoveIsTheRateFromThenOn()
    {
        var control = OpenFrameRates();
        _display.Become(60);
        G.ReadDisplayAgain();
        _f.Step();
        var thirty = control.radioButtonContainer!.Buttons.First(b => Rate(b) == "30");
        _f.Click(thirty.RectTransform);
        Assert.Equal(30, G.FrameRateHz);
        Assert.Equal(30, G.GetSelectedRefreshRate());

        _display.Become(144);
        G.ReadDisplayAgain();
        _f.Step();
        Assert.Equal("30", Selected(control));
        Assert.Equal(30, G.GetSelectedRefreshRate());
    }

    /// <summary>A display-mode source whose rates a test changes, as the window moving to another display does.</summary>
    private sealed class MovableDisplay(params uint[] hertz) : IDisplayModeSource
    {
        private RefreshRate[] _rates = Rates(hertz);

        public void Become(params uint[] next) => _rates = Rates(next);

        public IReadOnlyList<RefreshRate> GetRefreshRates() => _rates;

        public bool IsMobilePlatform => false;

        private static RefreshRate[] Rates(uint[] hertz) => hertz.Select(h => new RefreshRate(h, 1)).ToArray();
    }
}
