using System.Globalization;
using Rondo.Core.Settings;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>A float with − and + buttons (by the step tag, else 0.1) and a field; bounds from the range tag.</summary>
public sealed class DecimalSetting : SettingsItem<float>
{
    public TextInput? inputField;
    public Button? decrementButton;
    public Button? incrementButton;
    private float _stepSize = 0.1f;
    private float _minValue = float.MinValue;
    private float _maxValue = float.MaxValue;
    private int _decimalDigits = 2;

    public static DecimalSetting Build(RectTransform parent)
    {
        NumberField.Build<DecimalSetting>(parent, "DecimalSetting", out var control, out var decrement, out var field, out var increment);
        control.inputField = field;
        control.decrementButton = decrement;
        control.incrementButton = increment;
        decrement.Clicked += control.Decrement;
        increment.Clicked += control.Increment;
        field.EndEdit += control.OnEndEdit;
        return control;
    }

    protected override void OnInitialize()
    {
        _stepSize = config!.TryGetTag(out StepSizeTag<float>? step) ? step.StepSize : 0.1f;
        (_minValue, _maxValue) = config!.TryGetTag(out RangeTag<float>? range) ? (range.Min, range.Max) : (float.MinValue, float.MaxValue);
        _decimalDigits = config!.TryGetTag(out DecimalPlacesTag? places) ? places.DecimalPlaces : 2;
        Show();
    }

    public void Decrement()
    {
        Value = MathF.Max(_minValue, Value - _stepSize);
        Show();
    }

    public void Increment()
    {
        Value = MathF.Min(Value + _stepSize, _maxValue);
        Show();
    }

    private void OnEndEdit(string text)
    {
        if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number))
            Value = Math.Clamp(number, _minValue, _maxValue);
        Show();
    }

    private void Show() => inputField!.SetTextWithoutNotify(Value.ToString("F" + _decimalDigits, CultureInfo.InvariantCulture));
}
