namespace Rondo.Core.Library;

/// <summary>Origin of a downloaded level; both absent unless the container names them.</summary>
public struct LevelRemoteInfo
{
    public string? id;
    public string? server;
}
