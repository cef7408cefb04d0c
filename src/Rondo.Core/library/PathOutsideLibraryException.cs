namespace Rondo.Core.Library;

/// <summary>A file operation was asked for a path that does not lie where the library allows it.</summary>
public sealed class PathOutsideLibraryException(string path, string allowedRoot)
    : IOException($"Refusing to touch \"{path}\": it does not lie inside \"{allowedRoot}\".")
{
    public string Path { get; } = path;
    public string AllowedRoot { get; } = allowedRoot;
}
