/*
 * Declares the flashlight mod's four switches, of which only Invisible starts on. GameplayMod adds
 * the Enabled flag and gathers the switches into Configs.
 */
using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

/// <summary>Ring and sensor notes stay hidden during their approach; optionally slide arrows too.</summary>
public sealed class FlashlightMod : GameplayMod
{
    public override ModCategory Category => ModCategory.Challenge;

    public override string Identifier => "FLASHLIGHT";

    /// <summary>
    /// Enabling this mod alone therefore does not keep a play out of the stored best results.
    /// </summary>
    public override bool IsCheatMod => false;

    /// <summary>
    /// Configs follows declaration order, so moving these properties reorders the mod's settings.
    /// </summary>
    [JsonPropertyName("hide_slides")]
    public Config<bool> HideSlides { get; } = Config<bool>.Create("HIDE_SLIDES", false, BooleanSetting);

    [JsonPropertyName("fade_in")]
    public Config<bool> FadeIn { get; } = Config<bool>.Create("FADE_IN", false, BooleanSetting);

    [JsonPropertyName("fade_out")]
    public Config<bool> FadeOut { get; } = Config<bool>.Create("FADE_OUT", false, BooleanSetting);

    [JsonPropertyName("invisible")]
    public Config<bool> Invisible { get; } = Config<bool>.Create("INVISIBLE", true, BooleanSetting);
}
