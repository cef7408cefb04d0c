namespace Rondo.Core.Library;

/// <summary>An exception met while installing or extracting.</summary>
public sealed record UnexpectedError(Exception Exception) : InstallationError
{
    public override string Describe() => Exception.Message;
}
