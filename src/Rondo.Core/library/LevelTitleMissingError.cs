namespace Rondo.Core.Library;

/// <summary>No folder name could be formed: no server and id, no folder name to keep, no title.</summary>
public sealed record LevelTitleMissingError : InstallationError
{
    public override string Describe() => "The chart file (maidata.txt) has no title, so the level cannot be named";
}
