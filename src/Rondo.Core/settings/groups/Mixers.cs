using System.Text.Json.Serialization;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

/// <summary>Volumes are factors, 1 being full volume.</summary>
public sealed class Mixers : SettingsGroup
{
    public override string Identifier => "MIXER";

    /// <summary>Music mixer volume, applied at once on change.</summary>
    [JsonPropertyName("music")]
    public Config<float> MusicVolume { get; } = Config<float>.Create("VOLUME_MUSIC", 1.0f, SliderSetting);

    /// <summary>Master factor of every sound effect (its own preview is not scaled by itself).</summary>
    [JsonPropertyName("fx")]
    public Config<float> EffectsVolume { get; } = Volume("VOLUME_FX", 0.7f, EffectSample.Tap, affectedByMaster: false);

    /// <summary>Guide sounds; 0 turns them off.</summary>
    [JsonPropertyName("guide")]
    public Config<float> GuideVolume { get; } = Volume("VOLUME_GUIDE", 0.7f, EffectSample.Tap);

    [JsonPropertyName("judge")]
    public Config<float> JudgeVolume { get; } = Volume("VOLUME_JUDGE", 1.0f, EffectSample.Tap);

    [JsonPropertyName("touch")]
    public Config<float> TouchVolume { get; } = Volume("VOLUME_TOUCH", 1.0f, EffectSample.Touch);

    [JsonPropertyName("ex")]
    public Config<float> ExVolume { get; } = Volume("VOLUME_EX", 1.0f, EffectSample.Ex);

    [JsonPropertyName("slide")]
    public Config<float> SlideVolume { get; } = Volume("VOLUME_SLIDE", 1.0f, EffectSample.Slide);

    [JsonPropertyName("break")]
    public Config<float> BreakJudgeVolume { get; } = Volume("VOLUME_BREAK", 1.0f, EffectSample.Break);

    [JsonPropertyName("damage")]
    public Config<float> DamageVolume { get; } = Volume("VOLUME_DAMAGE", 1.0f, EffectSample.Tap);

    /// <summary>Grades of non-break notes that make a judgement sound.</summary>
    [JsonPropertyName("filter")]
    public Config<JudgementSelections> VolumeFilter { get; } = Config<JudgementSelections>.Create("VOLUME_FILTER", JudgementSelections.All, EnumFlagsSetting);

    /// <summary>Grades of break notes that make a judgement sound.</summary>
    [JsonPropertyName("filter_break")]
    public Config<JudgementSelections> BreakVolumeFilter { get; } = Config<JudgementSelections>.Create("VOLUME_FILTER_BREAK", JudgementSelections.All, EnumFlagsSetting);

    /// <summary>Seconds by which guide sounds are shifted.</summary>
    [JsonPropertyName("guide_offset")]
    public Config<float> GuideOffset { get; } = Config<float>.Create("VOLUME_GUIDE_OFFSET", 0f, DecimalSetting).WithStepSize(0.01f).WithDecimalPlaces(4);

    /// <summary>The playback devices the platform offers, by name (the audio layer installs the real list).</summary>
    public static Func<IReadOnlyList<string>> PlaybackDeviceSource { get; set; } = static () => [];

    /// <summary>Seconds between rendering a sound and hearing it on the open device, or null when nothing is open.</summary>
    public static Func<double?> MeasuredOutputLatencySource { get; set; } = static () => null;

    /// <summary>Name of the playback device; empty for the system's default device.</summary>
    [JsonPropertyName("audio_device")]
    public Config<string> AudioDevice { get; } = Config<string>.Create("AUDIO_DEVICE", "", ChoiceSetting)
        .AddTag(new ChoicesTag(DeviceChoices));

    /// <summary>Device buffer in frames; 0 keeps the audio layer's default.</summary>
    [JsonPropertyName("output_buffer_frames")]
    public Config<int> OutputBufferFrames { get; } = Config<int>.Create("OUTPUT_BUFFER", 0, IntegerSetting)
        .WithRange(0, MaxOutputBufferFrames).WithStepSize(128)
        .AddTag(new ReadoutTag("SETTINGS_READOUT_OUTPUT_LATENCY", static () => MeasuredOutputLatencySource() is { } seconds ? Math.Round(seconds * 1000) : null));

    /// <summary>Largest device buffer offered, in frames.</summary>
    public const int MaxOutputBufferFrames = 8192;

    /// <summary>Whether a judged note makes its judgement sound.</summary>
    public bool IsAudible(Note note, JudgeData data) =>
        (note.category == NoteCategory.Break ? BreakVolumeFilter : VolumeFilter).Value.Includes(data.Grade);

    private static IReadOnlyList<Choice> DeviceChoices()
    {
        var choices = new List<Choice> { new("", "SETTINGS_CHOICE_DEFAULT_DEVICE", IsLocalized: true) };
        foreach (var name in PlaybackDeviceSource())
            if (!string.IsNullOrEmpty(name) && !choices.Exists(c => c.Value == name))
                choices.Add(new Choice(name, name));
        return choices;
    }

    private static Config<float> Volume(string identifier, float value, EffectSample sample, bool affectedByMaster = true) =>
        Config<float>.Create(identifier, value, SliderSetting).WithAudio(() => sample, affectedByMaster);
}
