using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

/// <summary>
/// Plays the music (and everything timed against it) faster or slower. A cheat unless the speed is 1.
/// </summary>
public sealed class SpeedMod : GameplayMod
{
    /// <summary>
    /// The slowest speed the game runs at: a speed of 0 or below would stop the clock and divide by
    /// zero wherever offsets are scaled, so such a value is raised to this.
    /// </summary>
    public const float MinimumValue = 0.1f;

    public override ModCategory Category => ModCategory.Assist;

    public override string Identifier => "SPEED";

    /// <summary>Not a cheat when the effective speed equals 1 up to float precision.</summary>
    public override bool IsCheatMod
    {
        get
        {
            var v = ValueOrDefault;
            return !(MathF.Abs(1f - v) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(v), 1f), float.Epsilon * 8f));
        }
    }

    [JsonPropertyName("value")]
    public Config<float> Value { get; } = Config<float>.Create("VALUE", 0.75f, DecimalSetting);

    /// <summary>
    /// The speed factor of a play: <see cref="Value"/> when enabled (never below
    /// <see cref="MinimumValue"/>), otherwise 1. Assigning sets <see cref="Value"/>, with notification.
    /// </summary>
    public float ValueOrDefault
    {
        get => !Enabled ? 1f : Value.Value >= MinimumValue ? Value.Value : MinimumValue;
        set => Value.Set(value);
    }

    internal void ClampValue(ICollection<string> problems)
    {
        if (Value.Value > 0f)
            return;
        problems.Add($"Mods.Speed.value = {Value.Value}: a speed must be above 0; raised to {MinimumValue}");
        Value.SetWithoutNotify(MinimumValue);
    }
}
