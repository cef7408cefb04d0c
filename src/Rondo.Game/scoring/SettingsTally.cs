/*
 * Passes each question on to Persistent.Settings at the moment it is asked and stores nothing, so
 * one shared instance is enough and a changed setting counts from the next read.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Scoring;

/// <summary>What the tally reads from the settings document of the play, at every judgement.</summary>
internal sealed class SettingsTally : ITallySettings
{
    public static readonly SettingsTally Instance = new();

    public bool IsAudible(Note note, JudgeData data) => Persistent.Settings.Mixer.IsAudible(note, data);

    public float TouchVolume => Persistent.Settings.Mixer.TouchVolume.Value;

    public float BreakJudgeVolume => Persistent.Settings.Mixer.BreakJudgeVolume.Value;

    public float ExVolume => Persistent.Settings.Mixer.ExVolume.Value;

    public float EffectsVolume => Persistent.Settings.Mixer.EffectsVolume.Value;

    /// <summary>
    /// The judgement is fetched only while auto is enabled; otherwise the result is false and data
    /// is the default.
    /// </summary>
    public bool TryGetAutoJudgement(out JudgeData data)
    {
        var auto = Persistent.Settings.Mods.Auto;
        data = auto.Enabled ? auto.GetJudgement() : default;
        return auto.Enabled;
    }
}
