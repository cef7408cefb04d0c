using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>
/// A switch that changes how a play works, with its own settings. A play with an enabled cheat mod
/// is not written into the stored best results.
/// </summary>
public abstract class GameplayMod
{
    private IReadOnlyList<Config>? _configs;

    public abstract ModCategory Category { get; }

    /// <summary>Upper-case name, part of the mod's locale keys and icon path.</summary>
    public abstract string Identifier { get; }

    public abstract bool IsCheatMod { get; }

    [JsonPropertyName("Enabled")]
    public bool Enabled { get; set; }

    public string LabelLocaleKey => "MODS_" + Identifier;

    public string DetailsLocaleKey => "MODS_" + Identifier + "_DETAILS";

    public string StateLocaleKey => "MODS_" + Identifier + "_STATE";

    /// <summary>The application resource of the mod's icon.</summary>
    public string IconResourcePath => "Icons/Mods/IMG_MOD_" + Identifier;

    /// <summary>The mod's settings in declaration order.</summary>
    public IReadOnlyList<Config> Configs => _configs ??= ConfigMembers.Of(this);

    /// <summary>A mod counts as true exactly when it is enabled.</summary>
    public static implicit operator bool(GameplayMod? mod) => mod is { Enabled: true };
}
