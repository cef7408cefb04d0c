using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// A number with − and + buttons and a field: the step from the step tag (else <see cref="DefaultStep"/>), bounds
/// from the range tag (else the type's own). How a step is taken, text is read and the value shown is the type's.
/// </summary>
public abstract class NumericSetting<T> : SettingsItem<T> where T : IMinMaxValue<T>
{
    public TextInput? inputField;
    public Button? decrementButton;
    public Button? incrementButton;
    protected T _stepSize = default!;
    protected T _minValue = T.MinValue;
    protected T _maxValue = T.MaxValue;

    protected abstract T DefaultStep { get; }

    protected static TSelf Build<TSelf>(RectTransform parent, string name) where TSelf : NumericSetting<T>, new()
    {
        NumberField.Build<TSelf>(parent, name, out var control, out var decrement, out var field, out var increment);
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
        _stepSize = config!.TryGetTag(out StepSizeTag<T>? step) ? step.StepSize : DefaultStep;
        (_minValue, _maxValue) = config!.TryGetTag(out RangeTag<T>? range) ? (range.Min, range.Max) : (T.MinValue, T.MaxValue);
        Show();
    }

    public void Decrement()
    {
        Value = StepDown(Value);
        Show();
    }

    public void Increment()
    {
        Value = StepUp(Value);
        Show();
    }

    private void OnEndEdit(string text)
    {
        if (TryParseClamped(text, out var number))
            Value = number;
        Show();
    }

    /// <summary>One step down, no lower than the minimum.</summary>
    protected abstract T StepDown(T value);

    /// <summary>One step up, no higher than the maximum.</summary>
    protected abstract T StepUp(T value);

    /// <summary>The typed number brought into the bounds; false when the text is no number.</summary>
    protected abstract bool TryParseClamped(string text, out T value);

    protected abstract string Format(T value);

    private void Show() => inputField!.SetTextWithoutNotify(Format(Value));
}
