using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

public sealed class Graphics : SettingsGroup
{
    private readonly IDisplayModeSource _display;
    private FrameRateChoices? _frameRates;

    public Graphics(IDisplayModeSource display)
    {
        _display = display;
        FrameRate = Config<int>.Create("FRAME_RATE", 0, EnumSetting).WithOptions(() => FrameRateOptions);
    }

    /// <summary>The display used by <see cref="Settings.Default"/>; the engine installs the real one at start-up.</summary>
    public static IDisplayModeSource DisplayModeSource { get; set; } = UnknownDisplay.Instance;

    public override string Identifier => "GRAPHICS";

    /// <summary>Scale factor of every interface canvas.</summary>
    [JsonPropertyName("ui_scale_factor")]
    public Config<float> UIScaleFactor { get; } = Config<float>.Create("UI_SCALE", 1.1f, DecimalSetting).WithRange(0.2f, 2f).WithStepSize(0.1f).WithDecimalPlaces(1);

    /// <summary>Index into <see cref="RefreshRates"/>; 0 is always the display's highest rate.</summary>
    [JsonPropertyName("framerate")]
    public Config<int> FrameRate { get; }

    /// <summary>Particle effects of judgements and holds.</summary>
    [JsonPropertyName("visual_effects")]
    public Config<bool> VisualEffects { get; } = Config<bool>.Create("VISUAL_FX", true, BooleanSetting);

    [JsonPropertyName("background_dim")]
    public Config<float> BackgroundDim { get; } = Config<float>.Create("BG_DIM", 0.8f, DecimalSetting).WithRange(0f, 1f).WithDecimalPlaces(1);

    [JsonPropertyName("play_bga")]
    public Config<bool> PlayBackgroundVideo { get; } = Config<bool>.Create("PLAY_BGA", true, BooleanSetting);

    [JsonPropertyName("quality_level")]
    public Config<QualityLevelType> QualityLevel { get; } = Config<QualityLevelType>.Create("QUALITY_LEVEL", QualityLevelType.HighQuality, EnumSetting);

    /// <summary>The target frame rates offered, computed once from the display; -1 means no limit.</summary>
    public IReadOnlyList<int> RefreshRates => FrameRates.Rates;

    public IReadOnlyList<Option> FrameRateOptions => FrameRates.Options;

    /// <summary>The render scale of the quality level.</summary>
    public float RenderScale => QualityLevel.Value == QualityLevelType.Performance ? 0.5f : 1.0f;

    /// <summary>The target frame rate chosen.</summary>
    public int GetSelectedRefreshRate() => RefreshRates[FrameRate.Value];

    private FrameRateChoices FrameRates => _frameRates ??= FrameRateChoices.For(_display);
}
