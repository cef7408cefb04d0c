/*
 * Holds the starting health, the fail action and two sets of damage factors, one per grade and one
 * per note kind, which GetHealthLoss multiplies into the cost of one judged note. LifeDrainState
 * copies Health when it is created, but its Tally reads the factors and the fail action afresh for
 * each note. A factor changed during a play therefore counts from the next note, while a changed
 * Health waits for the next state object. The running loss is kept in that object, not here.
 */
using System.Text.Json.Serialization;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

/// <summary>A health bar that drains on imperfect judgements.</summary>
public sealed class LifeDrainMod : GameplayMod
{
    public override ModCategory Category => ModCategory.Challenge;

    public override string Identifier => "LIFE_DRAIN";

    public override bool IsCheatMod => false;

    [JsonPropertyName("health")]
    public Config<int> Health { get; } = Damage("HP", 999);

    [JsonPropertyName("fail_action")]
    public Config<LifeDrainFailAction> FailAction { get; } = Config<LifeDrainFailAction>.Create("FAIL_ACTION", LifeDrainFailAction.Fail, EnumSetting);

    /// <summary>
    /// Zero cancels the kind factor, so by default critical and perfect judgements cost nothing.
    /// </summary>
    [JsonPropertyName("critical_damage")]
    public Config<int> CriticalDamage { get; } = Damage("DMG_CRITICAL", 0);

    [JsonPropertyName("perfect_damage")]
    public Config<int> PerfectDamage { get; } = Damage("DMG_PERFECT", 0);

    [JsonPropertyName("great_damage")]
    public Config<int> GreatDamage { get; } = Damage("DMG_GREAT", 1);

    [JsonPropertyName("good_damage")]
    public Config<int> GoodDamage { get; } = Damage("DMG_GOOD", 1);

    [JsonPropertyName("miss_damage")]
    public Config<int> MissDamage { get; } = Damage("DMG_MISS", 1);

    /// <summary>
    /// From here on the factors belong to note kinds; a zero makes that kind free at every grade.
    /// </summary>
    [JsonPropertyName("tap_damage")]
    public Config<int> TapDamage { get; } = Damage("DMG_TAP", 1);

    [JsonPropertyName("touch_damage")]
    public Config<int> TouchDamage { get; } = Damage("DMG_TOUCH", 1);

    [JsonPropertyName("hold_damage")]
    public Config<int> HoldDamage { get; } = Damage("DMG_HOLD", 1);

    [JsonPropertyName("slide_damage")]
    public Config<int> SlideDamage { get; } = Damage("DMG_SLIDE", 1);

    [JsonPropertyName("break_damage")]
    public Config<int> BreakDamage { get; } = Damage("DMG_BREAK", 1);

    /// <summary>The grade's damage times the note kind's damage; 0 for a grade or kind outside the five.</summary>
    public int GetHealthLoss(NoteCategory type, JudgeData data)
    {
        var grade = data.Grade switch
        {
            JudgeGrade.CriticalPerfect => CriticalDamage.Value,
            JudgeGrade.Perfect => PerfectDamage.Value,
            JudgeGrade.Great => GreatDamage.Value,
            JudgeGrade.Good => GoodDamage.Value,
            JudgeGrade.Miss => MissDamage.Value,
            _ => 0,
        };
        var kind = type switch
        {
            NoteCategory.Tap => TapDamage.Value,
            NoteCategory.Touch => TouchDamage.Value,
            NoteCategory.Hold => HoldDamage.Value,
            NoteCategory.Slide => SlideDamage.Value,
            NoteCategory.Break => BreakDamage.Value,
            _ => 0,
        };
        // With great damage 2 and break damage 5, a great on a break note costs 10; with the
        // defaults it costs 1 * 1 = 1.
        return grade * kind;
    }

    /// <summary>
    /// Health is built here too, as this only fixes the integer control kind for a label and
    /// default.
    /// </summary>
    private static Config<int> Damage(string identifier, int value) => Config<int>.Create(identifier, value, IntegerSetting);
}
