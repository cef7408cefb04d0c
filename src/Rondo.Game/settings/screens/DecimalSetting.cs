/*
 * Supplies the float-specific parts of NumericSetting: default step, clamped stepping, parsing and
 * formatting with a fixed number of decimals.
 */
using System.Globalization;
using Rondo.Core.Settings;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>A float with − and + buttons (by the step tag, else 0.1) and a field; bounds from the range tag.</summary>
public sealed class DecimalSetting : NumericSetting<float>
{
    private int _decimalDigits = 2;

    public static DecimalSetting Build(RectTransform parent) => Build<DecimalSetting>(parent, "DecimalSetting");

    protected override float DefaultStep => 0.1f;

    protected override void OnInitialize()
    {
        // Read before the base initialises, so formatting done there uses this setting's digits;
        // without a tag it returns to 2.
        _decimalDigits = config!.TryGetTag(out DecimalPlacesTag? places) ? places.DecimalPlaces : 2;
        base.OnInitialize();
    }

    protected override float StepDown(float value) => MathF.Max(_minValue, value - _stepSize);

    protected override float StepUp(float value) => MathF.Min(value + _stepSize, _maxValue);

    protected override bool TryParseClamped(string text, out float value)
    {
        // NaN and infinity parse as floats but are refused, because Math.Clamp would pass NaN
        // through.
        var parsed = float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number);
        // On failure the 0 may lie outside the range, so callers must check the result first.
        value = parsed ? Math.Clamp(number, _minValue, _maxValue) : 0;
        return parsed;
    }

    protected override string Format(float value) => value.ToString("F" + _decimalDigits, CultureInfo.InvariantCulture);
}
