/*
 * Drives the settings, mod selection and mod option screens of a headless hub with scripted clicks
 * and keys, then checks the screen objects, the settings values and the stored document. A test
 * pushes a screen, calls Settle to step 30 frames past its animation, and only then asks
 * navigation for it. The fixture sets process-wide state that the screens share:
 * Persistent.Settings, the locale and SettingsScreen.SelectedGroupIndex.
 */
using Rondo.Core.Settings;
using Rondo.Engine.Input;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Home;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>Tabs, reopening, Escape, Tab, and the mod selection and options screens.</summary>
public sealed class SettingsNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class per test, so each test starts with a fresh folder,
    /// fresh settings and tab 0.
    /// </summary>
    private readonly SettingsScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void EveryTabListsEverySettingOfItsGroupWithItsControlKind()
    {
        var screen = _f.OpenSettings(0);
        Assert.Equal(8, screen.tabs.Length);
        for (var tab = 0; tab < 8; tab++)
        {
            // The click itself has to switch the tab: OpenSettings selected tab 0 only, and the
            // index is compared after each click below.
            _f.Click(screen.tabs[tab].RectTransform);
            var group = _f.settings.Groups[tab];
            // A setting without an AvailabilityTag is expected; one with the tag is expected only
            // while it reports itself available. The comparison below is ordered, so rows must
            // also follow the order of the group's Configs.
            var shown = group.Configs.Where(c => !c.TryGetTag(out AvailabilityTag? a) || a.IsAvailable()).ToArray();
            Assert.Equal(shown, screen.listing!.VisibleItems.Select(r => r.Config));
            Assert.All(screen.listing.VisibleItems, r =>
                Assert.Equal(SettingsControls.Registry.For(r.Config!).ControlType, r.Control!.GetType()));
            Assert.Equal(tab, SettingsScreen.SelectedGroupIndex);
        }
    }

    [Fact]
    public void TheHomeScreensSettingsButtonOpensTheSettings()
    {
        _f.Settle();
        var home = _f.navigation.Created<HomeScreen>()!;
        var labels = new List<Label>();
        home.GameObject.GetComponentsInChildren(labels);
        // The label sits on a child of the button, hence the step to its parent. Single throws
        // when no label, or more than one, reads "Settings".
        var button = labels.Single(l => l.Text == "Settings").Transform.Parent!.GameObject.GetComponent<Button>()!;
        _f.Click(button.RectTransform);
        _f.Settle();
        Assert.IsType<SettingsScreen>(_f.navigation.Top);
    }

    [Fact]
    public void TheScreenReopensOnTheLastTab()
    {
        var screen = _f.OpenSettings(0);
        _f.Click(screen.tabs[5].RectTransform);
        _f.Click(screen.back!.RectTransform);
        _f.Settle();
        Assert.False(screen.Visible);

        // Pushed directly, because OpenSettings would assign SelectedGroupIndex itself and the
        // test could no longer tell whether tab 5 was remembered.
        _f.navigation.Push<SettingsScreen>(null);
        _f.Settle();
        Assert.Equal(5, SettingsScreen.SelectedGroupIndex);
        // The index alone would not show that the rows were rebuilt for the tab, so the first row
        // is checked as well.
        Assert.Same(_f.settings.Mixer.MusicVolume, screen.listing!.VisibleItems[0].Config);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackOnTheHomeScreenReturnIsOnPlayAgain(bool byEscape)
    {
        _f.Settle();
        var home = _f.navigation.Created<HomeScreen>()!;
        var screen = _f.OpenSettings(0);
        _f.Click(screen.tabs[3].RectTransform);
        // The focus must have left the play button by now, or the last assertion would hold even
        // if going back restored nothing.
        Assert.NotSame(home.playButton, UIInput.Focused);

        if (byEscape) _f.Press(Key.Escape);
        else _f.Click(screen.back!.RectTransform);
        _f.Settle();

        Assert.IsType<HomeScreen>(_f.navigation.Top);
        // Compared by reference inside Assert.True so that a failure names the object that holds
        // the focus instead.
        Assert.True(ReferenceEquals(home.playButton, UIInput.Focused), UIInput.Focused?.GameObject.Name ?? "nothing");
    }

    [Fact]
    public void EscapeGoesBackButFirstOnlyEndsAnEdit()
    {
        var screen = _f.OpenSettings(0);
        var text = SettingsScreenFixture.Control<TextSetting>(screen.listing!.VisibleItems, _f.settings.Credentials.Username);
        _f.Click(text.inputField!.RectTransform);
        _f.Type("Ada");
        // The first Escape is taken by the input field: the typed "Ada" must not reach the setting
        // and the screen stays open. Only the second one, with no edit running, goes back.
        _f.Press(Key.Escape);
        Assert.True(screen.Visible);
        Assert.Equal("", _f.settings.Credentials.Username.Value);

        _f.Press(Key.Escape);
        _f.Settle();
        Assert.False(screen.Visible);
        Assert.IsType<HomeScreen>(_f.navigation.Top);
    }

    [Fact]
    public void TabMovesTheFocusThroughTheControlsOfTheScreen()
    {
        var screen = _f.OpenSettings(1);
        var seen = new HashSet<Selectable>();
        // Forty presses are meant to go through the whole focus order; the set ignores repeats, so
        // running round more than once does no harm. Which controls were reached is checked, not
        // in what order.
        for (var i = 0; i < 40; i++)
        {
            _f.Press(Key.Tab);
            if (UIInput.Focused is { } focused) seen.Add(focused);
        }
        var skin = SettingsScreenFixture.Control<EnumSetting>(screen.listing!.VisibleItems, _f.settings.Theme.SkinType);
        var outline = SettingsScreenFixture.Control<BooleanSetting>(screen.listing.VisibleItems, _f.settings.Theme.ShowSensorOutlines);
        Assert.Contains(screen.back!, seen);
        Assert.Contains(skin.radioButtonContainer!.Buttons[1], seen);
        Assert.Contains(outline.button!, seen);
        Assert.Contains(screen.tabs[3].Button, seen);
    }

    [Fact]
    public void ModCardsToggleTheirModSaveAndShowTheStateAndTheCheatWarning()
    {
        _f.navigation.Push<ModSelectionScreen>(null);
        _f.Settle();
        var screen = _f.navigation.Created<ModSelectionScreen>()!;
        var cards = screen.modPanel!.Cards;
        // This order gives the card indexes used in these tests their meaning: 0 is SPEED, 1 AUTO,
        // 2 MIRROR, 3 FLASHLIGHT, 4 LIFE_DRAIN.
        Assert.Equal(["SPEED", "AUTO", "MIRROR", "FLASHLIGHT", "LIFE_DRAIN"], cards.Select(c => c.Mod!.Identifier));
        // The keys are sorted first, so the check depends on the enum's order and not on the order
        // in which headers were added.
        Assert.Equal([ModCategory.Assist, ModCategory.Challenge], screen.modPanel.Headers.Keys.Order());
        Assert.False(screen.cheatWarning!.GameObject.ActiveSelf);
        Assert.Equal("No mods", screen.stateText!.Text);

        var auto = cards[1];
        Assert.Equal("Enable", OptionGrid.LabelOf(auto.toggleButton!).Text);
        _f.Click(auto.toggleButton!.RectTransform);
        Assert.True(_f.settings.Mods.Auto.Enabled);
        // Read from the stored document, since the value in memory would be right even if the
        // click never saved.
        Assert.True(_f.Stored("Mods", "Auto").GetProperty("Enabled").GetBoolean());
        Assert.Equal("Disable", OptionGrid.LabelOf(auto.toggleButton).Text);
        Assert.Equal("Auto-play", screen.stateText.Text);
        Assert.True(screen.cheatWarning.GameObject.ActiveSelf);

        // The second toggle goes through focus and Return, so the keyboard path must switch the
        // mod off and save just as the mouse did.
        _f.Focus(auto.toggleButton);
        _f.Press(Key.Return);
        Assert.False(_f.settings.Mods.Auto.Enabled);
        Assert.False(_f.Stored("Mods", "Auto").GetProperty("Enabled").GetBoolean());
        Assert.False(screen.cheatWarning.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCardsWrapIntoRowsUnderTheirCategoryHeaders()
    {
        _f.navigation.Push<ModSelectionScreen>(null);
        _f.Settle();
        var panel = _f.navigation.Created<ModSelectionScreen>()!.modPanel!;
        var cards = panel.Cards;
        var assist = panel.Headers[ModCategory.Assist].RectTransform.AnchoredPosition.Y;
        var challenge = panel.Headers[ModCategory.Challenge].RectTransform.AnchoredPosition.Y;
        // Y grows upwards, so positions further down the panel are smaller: the first header lies
        // PaddingBottom below the top, at a negative Y.
        Assert.Equal(-ModPanel.PaddingBottom, assist);
        Assert.True(cards[0].RectTransform.AnchoredPosition.Y < assist);
        Assert.True(cards[3].RectTransform.AnchoredPosition.Y < challenge);
        // MIRROR, the last card before the challenge group, must lie above that group's header;
        // otherwise the assist cards would run into the next category.
        Assert.True(challenge < cards[2].RectTransform.AnchoredPosition.Y);
        // Equal Y means that both challenge cards share one row.
        Assert.Equal(cards[3].RectTransform.AnchoredPosition.Y, cards[4].RectTransform.AnchoredPosition.Y);
    }

    [Fact]
    public void TheOptionsOfAModAreItsSettingsAndTheSpeedStepsByATenth()
    {
        _f.navigation.Push<ModSelectionScreen>(null);
        _f.Settle();
        var speed = _f.navigation.Created<ModSelectionScreen>()!.modPanel!.Cards[0];
        _f.Click(speed.optionsButton!.RectTransform);
        _f.Settle();
        var options = _f.navigation.Created<ModOptionScreen>()!;
        Assert.Same(options, _f.navigation.Top);
        Assert.Equal(_f.settings.Mods.Speed.Configs, options.VisibleItems.Select(r => r.Config));
        var value = SettingsScreenFixture.Control<DecimalSetting>(options.VisibleItems, _f.settings.Mods.Speed.Value);
        // The field shows the starting speed 0.75; one click on increment adds 0.1 and gives 0.85.
        // The tolerances below absorb float rounding.
        Assert.Equal("0.75", value.inputField!.Text);
        _f.Click(value.incrementButton!.RectTransform);
        Assert.Equal(0.85f, _f.settings.Mods.Speed.Value.Value, 0.0001f);
        Assert.Equal(0.85, _f.Stored("Mods", "Speed").GetProperty("value").GetDouble(), 4);

        // Escape must close only the options, leaving the mod selection beneath them on top.
        _f.Press(Key.Escape);
        _f.Settle();
        Assert.IsType<ModSelectionScreen>(_f.navigation.Top);
    }
}
