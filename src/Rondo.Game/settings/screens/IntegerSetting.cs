using System.Globalization;
using Rondo.Core.Settings;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>A whole number with − and + buttons (by the step tag, else 1) and a field; bounds from the range tag.</summary>
public sealed class IntegerSetting : SettingsItem<int>
{
    public TextInput? inputField;
    public Button? decrementButton;
    public Button? incrementButton;
    private int _stepSize = 1;
    private int _minValue = int.MinValue;
    private int _maxValue = int.MaxValue;

    public static IntegerSetting Build(RectTransform parent)
    {
        NumberField.Build<IntegerSetting>(parent, "IntegerSetting", out var control, out var decrement, out var field, out var increment);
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
        _stepSize = config!.TryGetTag(out StepSizeTag<int>? step) ? step.StepSize : 1;
        (_minValue, _maxValue) = config!.TryGetTag(out RangeTag<int>? range) ? (range.Min, range.Max) : (int.MinValue, int.MaxValue);
        Show();
    }

    // Widened so that a step past the 32-bit limits clamps instead of wrapping round.
    public void Decrement()
    {
        Value = (int)Math.Max(_minValue, (long)Value - _stepSize);
        Show();
    }

    public void Increment()
    {
        Value = (int)Math.Min((long)Value + _stepSize, _maxValue);
        Show();
    }

    private void OnEndEdit(string text)
    {
        // Parsed wide, so 99999999999 typed into a field ranged to 999 stores 999 rather than being refused.
        if (long.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var number))
            Value = (int)Math.Clamp(number, _minValue, _maxValue);
        Show();
    }

    private void Show() => inputField!.SetTextWithoutNotify(Value.ToString(CultureInfo.InvariantCulture));
}
