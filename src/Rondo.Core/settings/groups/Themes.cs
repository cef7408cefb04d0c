using System.Globalization;
using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

public sealed class Themes : SettingsGroup
{
    public override string Identifier => "THEME";

    [JsonPropertyName("ring")]
    public Config<RingAppearance> RingAppearance { get; } = Config<RingAppearance>.Create("RING_STYLE", global::Rondo.Core.Settings.RingAppearance.None, EnumSetting);

    [JsonPropertyName("skin")]
    public Config<SkinType> SkinType { get; } = Config<SkinType>.Create("SKIN", global::Rondo.Core.Settings.SkinType.Modern, EnumSetting);

    [JsonPropertyName("outline")]
    public Config<bool> ShowSensorOutlines { get; } = Config<bool>.Create("SHOW_SENSORS", false, BooleanSetting);

    [JsonPropertyName("star_alt")]
    public Config<bool> UseAltStarColor { get; } = Config<bool>.Create("ALT_STAR_COLOR", false, BooleanSetting);

    /// <summary>
    /// The resource path of the ring picture set the play scene loads, or null for no decoration:
    /// style (value - 1), so <c>Simple</c> is style 0.
    /// </summary>
    public string? RingSpritePath => RingAppearance.Value == global::Rondo.Core.Settings.RingAppearance.None
        ? null
        : string.Format(CultureInfo.InvariantCulture, "Rings/IMG_GAME_RING_STYLE_{0}", (int)RingAppearance.Value - 1);
}
