namespace Rondo.Core.Settings;

/// <summary>Digits shown after the decimal point of a float value.</summary>
public sealed record DecimalPlacesTag(int DecimalPlaces) : IConfigTag;
