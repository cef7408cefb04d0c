using System.Text.Json.Serialization;
using Rondo.Core.Scoring;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

/// <summary>Judges every note with a fixed (or random) grade instead of the player's input.</summary>
public sealed class AutoMod : GameplayMod
{
    public override ModCategory Category => ModCategory.Assist;

    public override string Identifier => "AUTO";

    public override bool IsCheatMod => true;

    [JsonPropertyName("behaviour")]
    public Config<AutoBehaviour> Behaviour { get; } = Config<AutoBehaviour>.Create("BEHAVIOUR", AutoBehaviour.AllCritical, EnumSetting);

    /// <summary>The judgement of the next note; <c>Random</c> draws any grade, miss included, on every call.</summary>
    public JudgeData GetJudgement() => Behaviour.Value switch
    {
        AutoBehaviour.AllCritical => JudgeData.CriticalPerfect,
        AutoBehaviour.AllPerfect => JudgeData.Perfect,
        AutoBehaviour.AllGreat => JudgeData.Great,
        AutoBehaviour.AllGood => JudgeData.Good,
        AutoBehaviour.Random => new JudgeData(Random.Shared.Next(0, 5), 0),
        var other => throw new ArgumentOutOfRangeException(nameof(Behaviour), other, "Not an auto behaviour."),
    };
}
