namespace Rondo.Core.Library;

/// <summary>The folder lacks its chart container or its track.</summary>
public sealed record LevelValidationError(ValidationError? Details) : InstallationError
{
    public override string Describe() => Details?.Describe() ?? ValidationError.NotALevel;
}
