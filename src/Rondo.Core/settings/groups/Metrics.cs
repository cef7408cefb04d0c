using System.Text.Json.Serialization;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using static Rondo.Core.Settings.SettingControlKind;
using Visibility = Rondo.Core.Settings.JudgementVisibility;

namespace Rondo.Core.Settings;

public sealed class Metrics : SettingsGroup
{
    public override string Identifier => "METRICS";

    /// <summary>Which ring display mode the play scene builds.</summary>
    [JsonPropertyName("achievement_type")]
    public Config<AchievementType> AchievementType { get; } = Config<AchievementType>.Create("ACHIEVEMENT_TYPE", global::Rondo.Core.Settings.AchievementType.Forward, EnumSetting);

    [JsonPropertyName("achievement_shows_always")]
    public Config<bool> AlwaysShowAchievement { get; } = Config<bool>.Create("ALWAYS_SHOW_ACHIEVEMENT", false, BooleanSetting);

    [JsonPropertyName("show_clear_type_indicators")]
    public Config<bool> ShowClearTypeIndicators { get; } = Config<bool>.Create("SHOW_CLEAR_TYPE_INDICATORS", false, BooleanSetting);

    [JsonPropertyName("judgement_text_offset")]
    public Config<float> JudgementTextOffset { get; } = Config<float>.Create("JUDGEMENT_TEXT_OFFSET", 1.0f, DecimalSetting).WithDecimalPlaces(1);

    [JsonPropertyName("tap_judgement_visibility")]
    public Config<Visibility> TapJudgementVisibility { get; } = Config<Visibility>.Create("SHOW_TAP_NOTES", Visibility.FollowPreference, EnumSetting);

    [JsonPropertyName("touch_judgement_visibility")]
    public Config<Visibility> TouchJudgementVisibility { get; } = Config<Visibility>.Create("SHOW_TOUCH_NOTES", Visibility.FollowPreference, EnumSetting);

    [JsonPropertyName("slide_judgement_visibility")]
    public Config<Visibility> SlideJudgementVisibility { get; } = Config<Visibility>.Create("SHOW_SLIDES", Visibility.FollowPreference, EnumSetting);

    /// <summary>When off, a critical perfect is shown as a perfect; scoring is unaffected.</summary>
    [JsonPropertyName("show_critical")]
    public Config<bool> ShowCritical { get; } = Config<bool>.Create("SHOW_CRITICAL", false, BooleanSetting);

    [JsonPropertyName("always_show_break_fluctuation")]
    public Config<bool> AlwaysShowBreakFluctuation { get; } = Config<bool>.Create("ALWAYS_SHOW_BREAK_FLUCTUATION", false, BooleanSetting);

    /// <summary>Grades whose judgement text is shown.</summary>
    [JsonPropertyName("judgement_visibility")]
    public Config<JudgementSelections> JudgementVisibility { get; } = Config<JudgementSelections>.Create("JUDGEMENT_VISIBILITY", JudgementSelections.Base, EnumFlagsSetting);

    /// <summary>Grades that show early or late and are counted by the fluctuation statistics.</summary>
    [JsonPropertyName("fluctuation_visibility")]
    public Config<JudgementSelections> FluctuationVisibility { get; } = Config<JudgementSelections>.Create("FLUCTUATION_VISIBILITY", JudgementSelections.None, EnumFlagsSetting);

    /// <summary>Shows the hit-error meter under the ring during play: the last judgements' timing, early left, late right.</summary>
    [JsonPropertyName("hit_error_meter")]
    public Config<bool> ShowHitErrorMeter { get; } = Config<bool>.Create("HIT_ERROR_METER", false, BooleanSetting);

    /// <summary>Grades that show any text at all.</summary>
    public JudgementSelections TextVisibility => JudgementVisibility.Value | FluctuationVisibility.Value;

    /// <summary>Whether the judgement text of a note is shown.</summary>
    public bool NoteJudgementVisible(Note note, JudgeData judge)
    {
        if (note.category == NoteCategory.Break && AlwaysShowBreakFluctuation.Value)
            return true;
        var visibility = LocationUtilities.IsTouch(note.location) ? TouchJudgementVisibility.Value : TapJudgementVisibility.Value;
        return Visible(visibility, judge);
    }

    /// <summary>Whether the judgement text of a slide is shown.</summary>
    public bool SlideJudgementVisible(bool isBreak, JudgeData data) =>
        (isBreak && AlwaysShowBreakFluctuation.Value) || Visible(SlideJudgementVisibility.Value, data);

    private bool Visible(Visibility visibility, JudgeData judge) => visibility switch
    {
        Visibility.AlwaysVisible => true,
        Visibility.Hidden => false,
        Visibility.FollowPreference => TextVisibility.Includes(judge.Grade),
        _ => throw new ArgumentOutOfRangeException(nameof(visibility), visibility, "Not a judgement visibility."),
    };
}
