/*
 * Switches the language with the control on the System tab, then walks through the settings tabs,
 * the mod selection screen and the option screen of each mod. On every stop CheckLabels compares
 * the shown texts with the localisation tables and returns how many it compared. The selected
 * locale is global state, so the switch made at the start holds for all the screens visited after
 * it.
 */
using System.Text.RegularExpressions;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Localisation;
using Rondo.Engine.UI;
using Rondo.Game.Hub;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>
/// The language switch on the System tab relabels every screen at once; in each of the six languages every label of
/// the settings and mod screens shows a text, in that language where it has one and in English where it has not.
/// </summary>
public sealed partial class SettingsLanguageTests : IDisposable
{
    /// <summary>
    /// Inside this class the name hides the System namespace, so a type written as System.Something
    /// does not resolve here.
    /// </summary>
    private const int System = 7;
    private readonly SettingsScreenFixture _f = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture already exists when
    /// localisation is set up.
    /// </summary>
    public SettingsLanguageTests() => LocaleConfigurator.InitializeLocalization();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Needs at least one underscore: "TAP_SPEED" matches, while an ordinary label such as "OK"
    /// does not.
    /// </summary>
    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")]
    private static partial Regex KeyLike();

    public static TheoryData<LocaleType> Languages => new(Enum.GetValues<LocaleType>().Where(l => l != LocaleType.Default));

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLabelShowsItsLanguageOrEnglishAndNeverAKey(LocaleType language)
    {
        var screen = _f.OpenSettings(System);
        var control = SettingsScreenFixture.Control<EnumSetting>(screen.listing!.VisibleItems, _f.settings.System.Locale);
        // Finds the option by its Index, since its place among the buttons need not equal the
        // language's number.
        var option = control.Options.Select((o, i) => (o, i)).Single(p => p.o.Index == (int)language).i;
        _f.Click(control.radioButtonContainer!.Buttons[option].RectTransform);
        // Default has no entry in the list, so the language numbered 1 is at index 0.
        var locale = Localization.AvailableLocales[(int)language - 1];
        Assert.Equal(locale, Localization.SelectedLocale);
        Assert.Equal((int)language, _f.Stored("System", "locale").GetInt32());

        var checkedLabels = 0;
        for (var tab = 0; tab < _f.settings.Groups.Count; tab++)
        {
            screen.SelectTab(tab);
            _f.Step(2);
            checkedLabels += CheckLabels(screen.GameObject, locale);
        }
        _f.navigation.Pop();
        _f.Settle();

        _f.navigation.Push<ModSelectionScreen>(null);
        _f.Settle();
        var mods = _f.navigation.Created<ModSelectionScreen>()!;
        checkedLabels += CheckLabels(mods.GameObject, locale);
        foreach (var mod in _f.settings.Mods.All)
        {
            _f.navigation.Push<ModOptionScreen>(mod);
            _f.Settle();
            checkedLabels += CheckLabels(_f.navigation.Created<ModOptionScreen>()!.GameObject, locale);
            _f.navigation.Pop();
            _f.Settle();
        }
        // Guards against a pass that proves nothing because the screens came up nearly empty.
        Assert.True(checkedLabels > 200, $"only {checkedLabels} labels were looked at");
    }

    private static int CheckLabels(GameObject root, Locale locale)
    {
        var count = 0;
        var localizedLabels = new List<LocalizedLabel>();
        root.GetComponentsInChildren(localizedLabels);
        foreach (var localized in localizedLabels)
        {
            if (!localized.GameObject.ActiveInHierarchy) continue;
            var key = localized.Key;
            var text = localized.GameObject.GetComponent<Label>()!.Text;
            Assert.True(Localization.Has(key, Localization.English), $"English has no text for {key}");
            var expected = Localization.Has(key, locale)
                ? Localization.Get(key, locale)
                : Localization.Get(key, Localization.English);
            // Arguments are formatted with the chosen language's culture even when the text falls
            // back to English.
            Assert.Equal(TextFormat.Format(expected, localized.Arguments, locale.Culture), text);
            count++;
        }
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            // This second pass also covers labels without a LocalizedLabel, where a raw key could
            // be shown unnoticed.
            if (!label.GameObject.ActiveInHierarchy) continue;
            Assert.False(KeyLike().IsMatch(label.Text), $"'{label.Text}' on {label.GameObject.Name} looks like a key");
        }
        return count;
    }
}
