using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

public sealed class Graphics : SettingsGroup
{
    private readonly IDisplayModeSource _display;
    private FrameRateChoices? _frameRates;
    private int? _storedFrameRateHz;

    // The rate the player chose when this display's list does not have it (it was chosen on another display):
    // kept, and written, so that the choice means the same again on a display that offers it.
    private int? _chosenElsewhereHz;
    private bool _selectingForDisplay;

    public Graphics(IDisplayModeSource display)
    {
        _display = display;
        FrameRate = Config<int>.Create("FRAME_RATE", 0, EnumSetting).WithOptions(() => FrameRateOptions);
        FrameRate.Changed += _ =>
        {
            if (!_selectingForDisplay)
                _chosenElsewhereHz = null;
        };
    }

    /// <summary>The display used by <see cref="Settings.Default"/>; the engine installs the real one at start-up.</summary>
    public static IDisplayModeSource DisplayModeSource { get; set; } = UnknownDisplay.Instance;

    public override string Identifier => "GRAPHICS";

    /// <summary>Scale factor of every interface canvas.</summary>
    [JsonPropertyName("ui_scale_factor")]
    public Config<float> UIScaleFactor { get; } = Config<float>.Create("UI_SCALE", 1.1f, DecimalSetting).WithRange(0.2f, 2f).WithStepSize(0.1f).WithDecimalPlaces(1);

    /// <summary>
    /// Index into <see cref="RefreshRates"/>; 0 is always the display's highest rate. It is also written as
    /// "framerate" for older readers, but the index means another rate on another display, so the rate itself
    /// (<see cref="FrameRateHz"/>) is what a newer reader goes by.
    /// </summary>
    [JsonPropertyName("framerate")]
    public Config<int> FrameRate { get; }

    /// <summary>
    /// The chosen target rate in hertz (<see cref="FrameRateChoices.Unlimited"/> for no limit), as stored in the
    /// document. Setting it (the loader does) picks the matching entry of this display's list once the document is
    /// read (<see cref="ApplyStoredFrameRate"/>).
    /// </summary>
    [JsonPropertyName("frame_rate_hz")]
    public int FrameRateHz
    {
        get => _chosenElsewhereHz ?? GetSelectedRefreshRate();
        set => _storedFrameRateHz = value;
    }

    /// <summary>Opens the window covering the whole display (desktop).</summary>
    [JsonPropertyName("full_screen")]
    public Config<bool> FullScreen { get; } = Config<bool>.Create("FULL_SCREEN", false, BooleanSetting);

    /// <summary>Window width in pixels; 0 keeps the size the window had when it was last closed.</summary>
    [JsonPropertyName("window_width")]
    public Config<int> WindowWidth { get; } = Config<int>.Create("WINDOW_WIDTH", 0, IntegerSetting).WithRange(0, MaxWindowSide).WithStepSize(40);

    /// <summary>Window height in pixels; 0 keeps the size the window had when it was last closed.</summary>
    [JsonPropertyName("window_height")]
    public Config<int> WindowHeight { get; } = Config<int>.Create("WINDOW_HEIGHT", 0, IntegerSetting).WithRange(0, MaxWindowSide).WithStepSize(40);

    /// <summary>Largest window side offered.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Particle effects of judgements and holds.</summary>
    [JsonPropertyName("visual_effects")]
    public Config<bool> VisualEffects { get; } = Config<bool>.Create("VISUAL_FX", true, BooleanSetting);

    [JsonPropertyName("background_dim")]
    public Config<float> BackgroundDim { get; } = Config<float>.Create("BG_DIM", 0.8f, DecimalSetting).WithRange(0f, 1f).WithDecimalPlaces(1);

    [JsonPropertyName("play_bga")]
    public Config<bool> PlayBackgroundVideo { get; } = Config<bool>.Create("PLAY_BGA", true, BooleanSetting);

    [JsonPropertyName("quality_level")]
    public Config<QualityLevelType> QualityLevel { get; } = Config<QualityLevelType>.Create("QUALITY_LEVEL", QualityLevelType.HighQuality, EnumSetting);

    /// <summary>The target frame rates offered, computed from the display on first use (and by <see cref="ReadDisplayAgain"/>); -1 means no limit.</summary>
    public IReadOnlyList<int> RefreshRates => FrameRates.Rates;

    public IReadOnlyList<Option> FrameRateOptions => FrameRates.Options;

    /// <summary>The render scale of the quality level.</summary>
    public float RenderScale => QualityLevel.Value == QualityLevelType.Performance ? 0.5f : 1.0f;

    /// <summary>The target frame rate chosen.</summary>
    public int GetSelectedRefreshRate() => RefreshRates[FrameRate.Value];

    /// <summary>
    /// After a load: when the document held the rate itself, select this display's entry for it (an older
    /// document's index, already clamped, stays as it was read).
    /// </summary>
    internal void ApplyStoredFrameRate()
    {
        if (_storedFrameRateHz is not { } hz)
            return;
        _storedFrameRateHz = null;
        SelectForDisplay(hz);
    }

    /// <summary>
    /// Reads the display's modes again (the window moved to another display) and selects the new list's entry for
    /// the rate the player chose, as a document read on that display would. Raises the frame rate's change.
    /// </summary>
    public void ReadDisplayAgain()
    {
        var chosen = FrameRateHz;
        _frameRates = null;
        SelectForDisplay(chosen);
    }

    private void SelectForDisplay(int hz)
    {
        var index = FrameRates.IndexOf(hz);
        _selectingForDisplay = true;
        try
        {
            FrameRate.Set(index);
        }
        finally
        {
            _selectingForDisplay = false;
        }
        _chosenElsewhereHz = RefreshRates[index] == hz ? null : hz;
    }

    private FrameRateChoices FrameRates => _frameRates ??= FrameRateChoices.For(_display);
}
