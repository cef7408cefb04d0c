using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

/// <summary>Rewrites the chart's positions before a play; the shuffles are cheats.</summary>
public sealed class MirrorMod : GameplayMod
{
    public override ModCategory Category => ModCategory.Assist;

    public override string Identifier => "MIRROR";

    public override bool IsCheatMod => MirrorType.Value is global::Rondo.Core.Settings.MirrorType.Random or global::Rondo.Core.Settings.MirrorType.SRandom;

    [JsonPropertyName("mirror_type")]
    public Config<MirrorType> MirrorType { get; } = Config<MirrorType>.Create("TYPE", global::Rondo.Core.Settings.MirrorType.None, EnumSetting);

    /// <summary>The locale key of the current type's label.</summary>
    public string? MirrorTypeLabelKey => EnumOptions.LabelKey(MirrorType.Value);
}
