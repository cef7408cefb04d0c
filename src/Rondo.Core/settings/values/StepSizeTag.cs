namespace Rondo.Core.Settings;

/// <summary>The increment of the control's step buttons.</summary>
public sealed record StepSizeTag<T>(T StepSize) : IConfigTag;
