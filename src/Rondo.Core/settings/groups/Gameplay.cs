using System.Text.Json.Serialization;
using static Rondo.Core.Settings.SettingControlKind;

namespace Rondo.Core.Settings;

public sealed class Gameplay : SettingsGroup
{
    /// <summary>Travel length of a note's approach in seconds at speed 1.</summary>
    private const float TravelScale = 2.55f;

    private const float IntroRatio = 1.45f;

    /// <summary>Lowest note speed a loaded document may hold: a speed of 0 or less would divide by zero.</summary>
    internal const float MinimumSpeed = 0.25f;

    private readonly Func<float> _speedFactor;
    private readonly Config<string>[] _buttonKeys;

    /// <param name="speedFactor">The music speed factor: the speed mod's value, or 1 when it is off.</param>
    public Gameplay(Func<float> speedFactor)
    {
        _speedFactor = speedFactor;
        _buttonKeys = new Config<string>[DefaultButtonKeys.Count];
        KeyButton1 = _buttonKeys[0] = KeyBinding(0);
        KeyButton2 = _buttonKeys[1] = KeyBinding(1);
        KeyButton3 = _buttonKeys[2] = KeyBinding(2);
        KeyButton4 = _buttonKeys[3] = KeyBinding(3);
        KeyButton5 = _buttonKeys[4] = KeyBinding(4);
        KeyButton6 = _buttonKeys[5] = KeyBinding(5);
        KeyButton7 = _buttonKeys[6] = KeyBinding(6);
        KeyButton8 = _buttonKeys[7] = KeyBinding(7);
    }

    public override string Identifier => "GAMEPLAY";

    /// <summary>How the pause button is triggered.</summary>
    [JsonPropertyName("pause_behaviour")]
    public Config<PauseBehaviour> PauseBehaviour { get; } = Config<PauseBehaviour>.Create("PAUSE_BEHAVIOUR", global::Rondo.Core.Settings.PauseBehaviour.DoubleTap, EnumSetting);

    [JsonPropertyName("tap_speed")]
    public Config<float> BaseTapSpeed { get; } = Config<float>.Create("TAP_SPEED", 7f, DecimalSetting).WithRange(0.25f, 999f).WithStepSize(0.25f);

    [JsonPropertyName("touch_speed")]
    public Config<float> BaseTouchSpeed { get; } = Config<float>.Create("TOUCH_SPEED", 5f, DecimalSetting).WithRange(0.25f, 999f).WithStepSize(0.25f);

    [JsonPropertyName("star_rotation")]
    public Config<bool> StarRotation { get; } = Config<bool>.Create("STAR_ROTATION", true, BooleanSetting);

    [JsonPropertyName("size")]
    public Config<float> PlayAreaSize { get; } = Config<float>.Create("PLAY_AREA_SIZE", 0.9f, DecimalSetting).WithRange(0.01f, 1f).WithDecimalPlaces(2);

    [JsonPropertyName("y_offset")]
    public Config<float> PlayAreaVerticalOffset { get; } = Config<float>.Create("PLAY_AREA_VERTICAL_OFFSET", 0f, DecimalSetting).WithRange(-1f, 1f).WithDecimalPlaces(2);

    [JsonPropertyName("tap_dist")]
    public Config<float> TapDistance { get; } = Config<float>.Create("TAP_DISTANCE", 0.3f, DecimalSetting).WithDecimalPlaces(1);

    [JsonPropertyName("touch_dist")]
    public Config<float> TouchFragmentDistance { get; } = Config<float>.Create("TOUCH_DISTANCE", 0.34f, DecimalSetting);

    [JsonPropertyName("note_scale")]
    public Config<float> NoteScale { get; } = Config<float>.Create("NOTE_SCALE", 1.0f, DecimalSetting).WithRange(0f, float.MaxValue).WithDecimalPlaces(1);

    /// <summary>The global edge-glow switch of slide arrows (see <see cref="BindSlideColoring"/>).</summary>
    [JsonPropertyName("slide_coloring")]
    public Config<bool> SlideColoring { get; } = Config<bool>.Create("SLIDE_COLORING", false, BooleanSetting);

    [JsonPropertyName("slide_in")]
    public Config<float> SlideFadeInDuration { get; } = Config<float>.Create("SLIDE_FADE_IN", 0.2f, DecimalSetting).WithRange(0f, float.MaxValue).WithDecimalPlaces(1);

    [JsonPropertyName("slide_out")]
    public Config<float> SlideFadeOutDuration { get; } = Config<float>.Create("SLIDE_FADE_OUT", 0.05f, DecimalSetting).WithRange(0f, float.MaxValue).WithStepSize(0.01f).WithDecimalPlaces(2);

    /// <summary>The keyboard keys of buttons 1 to 8 (desktop), by key name; the play's keyboard reads them.</summary>
    public static readonly IReadOnlyList<string> DefaultButtonKeys = ["W", "E", "D", "C", "X", "Z", "A", "Q"];

    [JsonPropertyName("key_button_1")]
    public Config<string> KeyButton1 { get; }

    [JsonPropertyName("key_button_2")]
    public Config<string> KeyButton2 { get; }

    [JsonPropertyName("key_button_3")]
    public Config<string> KeyButton3 { get; }

    [JsonPropertyName("key_button_4")]
    public Config<string> KeyButton4 { get; }

    [JsonPropertyName("key_button_5")]
    public Config<string> KeyButton5 { get; }

    [JsonPropertyName("key_button_6")]
    public Config<string> KeyButton6 { get; }

    [JsonPropertyName("key_button_7")]
    public Config<string> KeyButton7 { get; }

    [JsonPropertyName("key_button_8")]
    public Config<string> KeyButton8 { get; }

    /// <summary>The eight button keys in button order.</summary>
    public IReadOnlyList<Config<string>> ButtonKeys => _buttonKeys;

    /// <summary>
    /// Binds <paramref name="key"/> to button <paramref name="button"/> (0 to 7) and returns null; refuses a key
    /// another button has (names compare without case) and returns that button, changing nothing.
    /// </summary>
    public int? TryBindKey(int button, string key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, _buttonKeys.Length);
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        for (var i = 0; i < _buttonKeys.Length; i++)
            if (i != button && string.Equals(_buttonKeys[i].Value, key, StringComparison.OrdinalIgnoreCase))
                return i;
        _buttonKeys[button].Set(key);
        return null;
    }

    /// <summary>Seconds of music time a ring note takes to travel its lane.</summary>
    public double TapDuration => TravelScale / BaseTapSpeed.Value * _speedFactor();

    /// <summary>Seconds of music time a touch note takes to appear.</summary>
    public double TouchDuration => TravelScale / BaseTouchSpeed.Value * _speedFactor();

    /// <summary>Seconds of the star notes' intro before their lane travel.</summary>
    public double IntroDuration => TapDuration / (double)IntroRatio;

    /// <summary>
    /// Hands the slide-coloring switch to the renderer now and after every change; call once at start-up.
    /// </summary>
    public void BindSlideColoring(Action<bool> applyGlobalSwitch)
    {
        applyGlobalSwitch(SlideColoring.Value);
        SlideColoring.Changed += args => applyGlobalSwitch(args.Value);
    }

    /// <summary>Raises note speeds of 0 or below (reachable only by editing the file) to the minimum.</summary>
    internal void ClampSpeeds(ICollection<string> problems)
    {
        foreach (var (speed, name) in new[] { (BaseTapSpeed, "tap_speed"), (BaseTouchSpeed, "touch_speed") })
        {
            if (speed.Value > 0f)
                continue;
            problems.Add($"Gameplay.{name} = {speed.Value}: a speed must be above 0; raised to {MinimumSpeed}");
            speed.SetWithoutNotify(MinimumSpeed);
        }
    }

    private Config<string> KeyBinding(int button) =>
        Config<string>.Create("KEY_BUTTON_" + (button + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), DefaultButtonKeys[button], KeyBindingSetting)
            .AddTag(new KeyBindingTag(button, key => TryBindKey(button, key)));
}
