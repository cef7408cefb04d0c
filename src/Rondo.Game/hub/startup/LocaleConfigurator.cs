using Rondo.Core;
using Rondo.Core.Settings;
using Rondo.Engine.Localisation;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Hub;

/// <summary>
/// The interface language follows the language setting: Default is the locale the localisation chose from the
/// system; a value n above 0 is entry n − 1 of the available locales (English, Simplified Chinese, Traditional
/// Chinese, Japanese, Korean, Vietnamese).
/// </summary>
public static class LocaleConfigurator
{
    private static Config<LocaleType>? s_setting;

    /// <summary>The locale chosen before any setting was applied.</summary>
    public static Locale? defaultLocale { get; private set; }

    public static void InitializeLocalization()
    {
        try
        {
            defaultLocale = Localization.DefaultLocale;
            var setting = Persistent.Settings.System.Locale;
            if (setting.Value != LocaleType.Default)
                Select(setting.Value);
            if (s_setting is { } old)
                old.Changed -= OnLocaleChanged;
            s_setting = setting;
            setting.Changed += OnLocaleChanged;
        }
        catch (Exception e)
        {
            Log.Error("The interface language could not be set", e);
        }
    }

    public static void OnLocaleChanged(ValueChangedArgs<LocaleType> args) => Select(args.Value);

    private static void Select(LocaleType value)
    {
        var index = (int)value - 1;
        if (value == LocaleType.Default || index >= Localization.AvailableLocales.Count || index < 0)
        {
            Localization.SelectLocale(defaultLocale ?? Localization.DefaultLocale);
            return;
        }
        Localization.SelectLocale(index);
    }
}
