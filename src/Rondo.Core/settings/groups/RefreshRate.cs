namespace Rondo.Core.Settings;

/// <summary>A display mode's refresh rate as the platform reports it: numerator over denominator, in hertz.</summary>
public readonly record struct RefreshRate(uint Numerator, uint Denominator);
