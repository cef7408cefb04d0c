namespace Rondo.Core.Settings;

/// <summary>Whether the setting is shown at all.</summary>
public sealed record AvailabilityTag(Func<bool> IsAvailable) : IConfigTag;
