namespace Rondo.Core.Library;

/// <summary>
/// The folder layout of the library under one data folder, and the checks every move, create and
/// delete goes through so that nothing outside the data folder is ever touched.
/// </summary>
public sealed class LibraryFolders
{
    public const string CacheFileName = "cache";
    public const string BackupFileName = "cache.backup";
    public const string ExportFileName = "cache.export";
    public const string FailedFolderName = "failed-installs";
    public const string LevelsFolderName = "levels";
    public const string PlaylistsFolderName = "collections";

    internal static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public LibraryFolders(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        DataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        SavePath = Path.Combine(DataFolder, CacheFileName);
        BackupPath = Path.Combine(DataFolder, BackupFileName);
        ExportPath = Path.Combine(DataFolder, ExportFileName);
        FailedPath = Path.Combine(DataFolder, FailedFolderName);
        LevelsDirectory = Path.Combine(DataFolder, LevelsFolderName);
        PlaylistsDirectory = Path.Combine(DataFolder, PlaylistsFolderName);
    }

    /// <summary>The per-user data folder everything else lies in.</summary>
    public string DataFolder { get; }

    /// <summary>The library cache.</summary>
    public string SavePath { get; }

    /// <summary>The previous cache, kept while a save is in progress.</summary>
    public string BackupPath { get; }

    /// <summary>Reserved name for an exported copy of the cache.</summary>
    public string ExportPath { get; }

    /// <summary>Folders that could not be installed.</summary>
    public string FailedPath { get; }

    /// <summary>One sub-folder per installed level.</summary>
    public string LevelsDirectory { get; }

    /// <summary>One sub-folder per playlist.</summary>
    public string PlaylistsDirectory { get; }

    /// <summary>True when <paramref name="path"/>, resolved, lies strictly below <paramref name="root"/>.</summary>
    public static bool IsBelow(string root, string path)
    {
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        return full.Length > fullRoot.Length + 1
            && full.StartsWith(fullRoot, PathComparison)
            && full[fullRoot.Length] == Path.DirectorySeparatorChar;
    }

    /// <summary>The resolved path when it lies inside the data folder; otherwise <see cref="PathOutsideLibraryException"/>.</summary>
    public string EnsureInside(string path) => EnsureBelow(DataFolder, path);

    /// <summary>The resolved path when it lies strictly below <paramref name="root"/>; otherwise <see cref="PathOutsideLibraryException"/>.</summary>
    public static string EnsureBelow(string root, string path)
    {
        if (!IsBelow(root, path))
            throw new PathOutsideLibraryException(path, root);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
    }

    /// <summary>
    /// Resolves <paramref name="name"/> as one existing folder directly in <paramref name="parent"/>:
    /// false for empty names, "." and "..", names with separators, rooted names and missing folders.
    /// </summary>
    public static bool TryGetChildFolder(string parent, string? name, out string fullPath)
    {
        fullPath = "";
        if (!FolderNames.IsSingleComponent(name))
            return false;

        var fullParent = Path.TrimEndingDirectorySeparator(Path.GetFullPath(parent));
        var candidate = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(fullParent, name!)));
        if (!string.Equals(Path.GetDirectoryName(candidate), fullParent, PathComparison) || !Directory.Exists(candidate))
            return false;

        fullPath = candidate;
        return true;
    }

    /// <summary>Moves a folder, both ends checked to lie inside the data folder.</summary>
    public void MoveFolder(string source, string destination)
    {
        var from = EnsureInside(source);
        var to = EnsureInside(destination);
        Directory.Move(from, to);
    }

    /// <summary>Creates a folder (and its parents) inside the data folder.</summary>
    public void CreateFolder(string path) => Directory.CreateDirectory(EnsureInside(path));

    /// <summary>Deletes a folder with its contents, after checking that it lies inside the data folder.</summary>
    public void DeleteFolder(string path) => Directory.Delete(EnsureInside(path), recursive: true);
}
