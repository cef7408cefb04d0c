namespace Rondo.Core.Library;

/// <summary>The folder lacks its chart container or its track.</summary>
public sealed record LevelValidationError(ValidationError? Details);
