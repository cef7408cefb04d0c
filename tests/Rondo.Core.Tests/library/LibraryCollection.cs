namespace Rondo.Core.Tests.Library;

/// <summary>The library tests share the process's library instance, and change signal, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class LibraryCollection
{
    public const string Name = "Library";
}
