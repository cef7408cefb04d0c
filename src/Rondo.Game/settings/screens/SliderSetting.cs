using System.Globalization;
using System.Numerics;
using Rondo.Audio;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Timing;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// A volume from 0 to 1: a slider (drag, click, or left / right when focused) and a percentage field. Each movement
/// is stored and saved; a setting with a sound plays it at the new volume, at most once per <see cref="SfxInterval"/>.
/// </summary>
public sealed class SliderSetting : SettingsItem<float>
{
    public const float SfxInterval = 0.1f;
    public const float KeyStep = 0.05f;

    public Slider? slider;
    public TextInput? text;
    private float _timeSinceDragThrottled = -1;
    private EffectSample? _sound;
    private bool _affectedByMaster;

    /// <summary>Times the preview sound was asked for (played when the audio layer has the sample).</summary>
    public int PreviewsPlayed { get; private set; }

    public static SliderSetting Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "SliderSetting", new Vector2(SettingsLook.ControlWidth, UITheme.ControlHeight));
        var control = root.GameObject.AddComponent<SliderSetting>();
        control.slider = Widgets.Slider(root, SettingsLook.ControlWidth - 116);
        control.slider.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(SettingsLook.ControlWidth - 116, UITheme.ControlHeight));
        control.slider.KeyStep = KeyStep;
        control.text = Widgets.TextInput(root, "", 100);
        control.text.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, UITheme.ControlHeight));
        control.slider.ValueChanged += control.OnSliderMoved;
        control.text.EndEdit += control.OnEndEdit;
        return control;
    }

    protected override void OnInitialize()
    {
        slider!.SetValueWithoutNotify(Value);
        ShowText();
        if (config!.TryGetTag(out AudioTag? audio))
        {
            _sound = audio.GetSample();
            _affectedByMaster = audio.AffectedByMaster;
        }
        else
        {
            _sound = null;
        }
        _timeSinceDragThrottled = -1;
    }

    private void OnSliderMoved(float value)
    {
        Value = value;
        ShowText();
        if (_timeSinceDragThrottled < 0) _timeSinceDragThrottled = 0;
    }

    protected override void Update()
    {
        if (_sound is not { } sound || _timeSinceDragThrottled < 0) return;
        _timeSinceDragThrottled += Time.UnscaledDeltaTime;
        if (_timeSinceDragThrottled < SfxInterval) return;
        _timeSinceDragThrottled = -1;
        var volume = Value * (_affectedByMaster ? document!.Mixer.EffectsVolume.Value : 1f);
        PreviewsPlayed++;
        OneShot.Gameplay.Effects.For(sound)?.Play(volume);
    }

    private void OnEndEdit(string typed)
    {
        var trimmed = typed.Trim().TrimEnd('%').Trim();
        if (int.TryParse(trimmed, NumberStyles.Any, CultureInfo.InvariantCulture, out var percent))
        {
            // Committed through the slider's own change, like a drag.
            slider!.Value = Math.Clamp(percent, 0, 100) / 100f;
        }
        else
        {
            slider!.SetValueWithoutNotify(Value);
        }
        ShowText();
    }

    private void ShowText() => text!.SetTextWithoutNotify(Value.ToString("0%", CultureInfo.InvariantCulture));
}
