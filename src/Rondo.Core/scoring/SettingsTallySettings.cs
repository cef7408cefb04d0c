/*
 * Forwards each query to the settings document when it is asked and stores no values, so a changed
 * setting applies from the next read.
 */
using Rondo.Core.Chart;
using SettingsDocument = Rondo.Core.Settings.Settings;

namespace Rondo.Core.Scoring;

/// <summary>The tally's settings read live from a settings document (the mixer group and the auto-play mod).</summary>
public sealed class SettingsTallySettings(SettingsDocument settings) : ITallySettings
{
    public bool IsAudible(Note note, JudgeData data) => settings.Mixer.IsAudible(note, data);

    public float TouchVolume => settings.Mixer.TouchVolume.Value;

    public float BreakJudgeVolume => settings.Mixer.BreakJudgeVolume.Value;

    public float ExVolume => settings.Mixer.ExVolume.Value;

    public float EffectsVolume => settings.Mixer.EffectsVolume.Value;

    public bool TryGetAutoJudgement(out JudgeData data)
    {
        var auto = settings.Mods.Auto;
        // With auto-play off, data is the default value, whose zero interpolation reads as a
        // critical perfect, so callers must check the returned bool first.
        data = auto.Enabled ? auto.GetJudgement() : default;
        return auto.Enabled;
    }
}
