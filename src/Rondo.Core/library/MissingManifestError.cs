namespace Rondo.Core.Library;

/// <summary>A playlist folder without its manifest.</summary>
public sealed record MissingManifestError : InstallationError
{
    public override string Describe() => "The playlist has no manifest.json";
}
