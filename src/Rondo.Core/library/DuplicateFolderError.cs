namespace Rondo.Core.Library;

/// <summary>The destination folder already exists.</summary>
public sealed record DuplicateFolderError : InstallationError
{
    public override string Describe() => "A folder of that name is already installed";
}
