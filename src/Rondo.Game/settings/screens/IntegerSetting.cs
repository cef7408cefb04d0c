using System.Globalization;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>A whole number with − and + buttons (by the step tag, else 1) and a field; bounds from the range tag.</summary>
public sealed class IntegerSetting : NumericSetting<int>
{
    public static IntegerSetting Build(RectTransform parent) => Build<IntegerSetting>(parent, "IntegerSetting");

    protected override int DefaultStep => 1;

    // Widened so that a step past the 32-bit limits clamps instead of wrapping round.
    protected override int StepDown(int value) => (int)Math.Max(_minValue, (long)value - _stepSize);

    protected override int StepUp(int value) => (int)Math.Min((long)value + _stepSize, _maxValue);

    protected override bool TryParseClamped(string text, out int value)
    {
        // Parsed wide, so 99999999999 typed into a field ranged to 999 stores 999 rather than being refused.
        var parsed = long.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var number);
        value = parsed ? (int)Math.Clamp(number, _minValue, _maxValue) : 0;
        return parsed;
    }

    protected override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
