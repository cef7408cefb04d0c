using System.Text.Json.Serialization;
using Rondo.Core.Settings.Mirrors;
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

    /// <summary>
    /// A new mirror for the current type when the mod is enabled, the mirror that changes nothing
    /// otherwise. A type outside the enumeration is an argument-out-of-range error.
    /// </summary>
    public IMirror GetMirror()
    {
        if (!Enabled)
            return new Mirrors.None();
        return MirrorType.Value switch
        {
            global::Rondo.Core.Settings.MirrorType.None => new Mirrors.None(),
            global::Rondo.Core.Settings.MirrorType.MirrorX => new FlipX(),
            global::Rondo.Core.Settings.MirrorType.MirrorY => new FlipY(),
            global::Rondo.Core.Settings.MirrorType.MirrorXY => new FlipXY(),
            global::Rondo.Core.Settings.MirrorType.Random => new Mirrors.Random(),
            global::Rondo.Core.Settings.MirrorType.SRandom => new SRandom(),
            var other => throw new ArgumentOutOfRangeException(nameof(MirrorType), other, "Not a mirror type."),
        };
    }

    /// <summary>The locale key of the current type's label.</summary>
    public string? MirrorTypeLabelKey => EnumOptions.LabelKey(MirrorType.Value);
}
