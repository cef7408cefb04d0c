namespace Rondo.Core.Settings;

/// <summary>The allowed range of a value (used by the controls; loading does not enforce it).</summary>
public sealed record RangeTag<T>(T Min, T Max) : IConfigTag;
