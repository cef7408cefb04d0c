using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>The gameplay mods stored in the settings document.</summary>
public sealed class Mods
{
    private IReadOnlyList<GameplayMod>? _all;

    [JsonPropertyName("Speed")]
    public SpeedMod Speed { get; } = new();

    [JsonPropertyName("Flashlight")]
    public FlashlightMod Flashlight { get; } = new();

    [JsonPropertyName("LifeDrain")]
    public LifeDrainMod LifeDrain { get; } = new();

    [JsonPropertyName("Auto")]
    public AutoMod Auto { get; } = new();

    [JsonPropertyName("Mirror")]
    public MirrorMod Mirror { get; } = new();

    /// <summary>The five mods by category, in declaration order within one: Speed, Auto, Mirror, Flashlight, LifeDrain.</summary>
    public IReadOnlyList<GameplayMod> All => _all ??= new GameplayMod[] { Speed, Flashlight, LifeDrain, Auto, Mirror }
        .OrderBy(mod => mod.Category)
        .ToArray();

    /// <summary>No enabled mod is a cheat mod.</summary>
    public bool NoCheatsEnabled => All.All(mod => !mod.IsCheatMod || !mod.Enabled);
}
