using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

/// <summary>The "SYSTEM" group (named so that it does not hide the System namespace).</summary>
public sealed class SystemSettings : SettingsGroup
{
    public override string Identifier => "SYSTEM";

    /// <summary>Orientation applied when the play scene starts; leaving it locks to landscape again.</summary>
    [JsonPropertyName("screen_orientation")]
    public Config<AvailableScreenOrientation> ScreenOrientation { get; } =
        Config<AvailableScreenOrientation>.Create("SCREEN_ORIENTATION", AvailableScreenOrientation.AutoRotation, EnumSetting);

    /// <summary>Interface language, applied at once on change.</summary>
    [JsonPropertyName("locale")]
    public Config<LocaleType> Locale { get; } = Config<LocaleType>.Create("LANGUAGE", LocaleType.Default, EnumSetting);

    /// <summary>The on-screen performance overlay.</summary>
    [JsonPropertyName("vantor_on")]
    public Config<bool> EnableVantor { get; } = Config<bool>.Create("VANTOR", false, BooleanSetting);

    /// <summary>Consent to crash reporting, read when the program starts.</summary>
    [JsonPropertyName("quellan_on")]
    public Config<bool> EnableQuellan { get; } = Config<bool>.Create("QUELLAN", false, BooleanSetting);

    /// <summary>True once the crash-report consent question was answered.</summary>
    [JsonPropertyName("enableQuellanAsked")]
    public bool EnableQuellanAsked { get; set; }
}
