using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

public sealed class Judgement : SettingsGroup
{
    private readonly Func<float> _speedFactor;

    /// <param name="speedFactor">The music speed factor: the speed mod's value, or 1 when it is off.</param>
    public Judgement(Func<float> speedFactor)
    {
        _speedFactor = speedFactor;
    }

    public override string Identifier => "JUDGEMENT";

    [JsonPropertyName("interaction")]
    public Config<bool> ShowInteractions { get; } = Config<bool>.Create("SHOW_INTERACTIONS", false, BooleanSetting);

    [JsonPropertyName("buttonHitbox")]
    public Config<bool> ShowButtonHitbox { get; } = Config<bool>.Create("SHOW_HITBOX", false, BooleanSetting);

    [JsonPropertyName("sensorHitbox")]
    public Config<bool> ShowSensorHitbox { get; } = Config<bool>.Create("SHOW_HITBOX_TOUCH", false, BooleanSetting);

    [JsonPropertyName("slide_vis")]
    public Config<bool> VisualizeSlideJudgement { get; } = Config<bool>.Create("SHOW_SLIDE_VIS", false, BooleanSetting);

    /// <summary>Seconds added to the music position.</summary>
    [JsonPropertyName("music_offset")]
    public Config<float> MusicOffset { get; } = Config<float>.Create("OFFSET_MUSIC", 0f, DecimalSetting).WithStepSize(0.01f).WithDecimalPlaces(4);

    /// <summary>Seconds added to every note's judgement time (see <see cref="Offset"/>).</summary>
    [JsonPropertyName("judgment_offset")]
    public Config<float> JudgementOffset { get; } = Config<float>.Create("OFFSET_JUDGEMENT", 0f, DecimalSetting).WithStepSize(0.01f).WithDecimalPlaces(4);

    /// <summary>Extra seconds for touch notes; offered only on Windows desktops, where touch input lags.</summary>
    [JsonPropertyName("touch_offset")]
    public Config<float> TouchOffset { get; } = Config<float>.Create("OFFSET_TOUCH", 0f, DecimalSetting).WithStepSize(0.05f).WithDecimalPlaces(4)
        .WithAvailability(OperatingSystem.IsWindows);

    [JsonPropertyName("judge_radius")]
    public Config<float> TouchSensorRadius { get; } = Config<float>.Create("TOUCH_SENSOR_RADIUS", 1.0f, DecimalSetting).WithRange(0.6f, 4f);

    /// <summary>Sensors a slide may skip.</summary>
    [JsonPropertyName("slide_tolerance_v2")]
    public Config<int> SlideTolerance { get; } = Config<int>.Create("SLIDE_TOLERANCE", 1, IntegerSetting).WithRange(0, 4);

    [JsonPropertyName("button_offset")]
    public Config<float> ButtonOffset { get; } = Config<float>.Create("BTN_OFFSET", 0f, DecimalSetting).WithRange(-1f, 1f);

    [JsonPropertyName("button_thickness")]
    public Config<float> ButtonThickness { get; } = Config<float>.Create("BTN_THICKNESS", 3.2f, DecimalSetting).WithRange(0.5f, 6.4f);

    /// <summary>Angular width of the button hit areas, in degrees.</summary>
    [JsonPropertyName("button_angle")]
    public Config<float> ButtonAngleThreshold { get; } = Config<float>.Create("BTN_ANGLE_THRESHOLD", 45f, DecimalSetting).WithRange(5f, 180f).WithStepSize(5f).WithDecimalPlaces(0);

    [JsonPropertyName("legacy_slide_judgement")]
    public Config<bool> LegacySlideJudgement { get; } = Config<bool>.Create("LEGACY_SLIDE_JUDGEMENT", false, BooleanSetting);

    /// <summary>
    /// Set once the home screen has suggested the offset calibration (it does so once, on the first start). A
    /// document without it is read as not yet suggested.
    /// </summary>
    [JsonPropertyName("calibration_suggested")]
    public Reactive<bool> CalibrationSuggested { get; } = Reactive<bool>.Create(false);

    /// <summary>
    /// The moment at which a note of chart time <paramref name="time"/> is judged exact: the offset is
    /// in real seconds, so it shrinks in chart time when the music runs faster.
    /// </summary>
    public float Offset(double time) => (float)(time + JudgementOffset.Value / _speedFactor());
}
