using System.Globalization;

namespace Rondo.Core.Library.Install;

/// <summary>
/// The "temp-" folders and files of the data folder that extraction and downloads work in. Each is
/// removed when its work ends; what a crash left behind is removed at the next start once it is old
/// enough not to belong to a run still going.
/// </summary>
public static class TemporaryFolders
{
    public const string Prefix = "temp-";

    /// <summary>Folder inside a temporary folder where a replaced level waits until its successor is installed.</summary>
    internal const string ReplacedFolderName = "replaced";

    /// <summary>A new, unused path in <paramref name="dataFolder"/>: "temp-" and 8 hex digits, with <paramref name="suffix"/>.</summary>
    public static string MakeTemporaryPath(string dataFolder, string suffix = "")
    {
        while (true)
        {
            var path = Path.Combine(dataFolder, Prefix + Guid.NewGuid().ToString("N")[..8] + suffix);
            if (!Directory.Exists(path) && !File.Exists(path))
                return path;
        }
    }

    /// <summary>Deletes a temporary folder or file, logging (not throwing) when it cannot be.</summary>
    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            else if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The temporary \"{path}\" could not be removed", e);
        }
    }

    /// <summary>
    /// Removes the temporary folders and files older than <paramref name="olderThan"/>. A level that was
    /// being replaced when the run stopped goes back into the levels folder first, when its place is
    /// empty, so that no player's level is lost with the temporary folder. Returns how many were removed.
    /// </summary>
    public static int CleanUp(LibraryFolders folders, TimeSpan olderThan)
    {
        if (!Directory.Exists(folders.DataFolder))
            return 0;
        var removed = 0;
        var cutoff = DateTime.UtcNow - olderThan;
        foreach (var entry in new DirectoryInfo(folders.DataFolder).EnumerateFileSystemInfos(Prefix + "*"))
        {
            if (entry.LastWriteTimeUtc > cutoff)
                continue;
            if (entry is DirectoryInfo directory)
                RestoreReplacedLevels(folders, directory.FullName);
            Delete(entry.FullName);
            removed++;
        }
        if (removed > 0)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Removed {removed} temporary folders and files left by an earlier run."));
        return removed;
    }

    private static void RestoreReplacedLevels(LibraryFolders folders, string temporary)
    {
        var replaced = Path.Combine(temporary, ReplacedFolderName);
        if (!Directory.Exists(replaced))
            return;
        foreach (var level in Directory.GetDirectories(replaced))
        {
            var home = Path.Combine(folders.LevelsDirectory, Path.GetFileName(level));
            if (Directory.Exists(home))
                continue;
            try
            {
                folders.CreateFolder(folders.LevelsDirectory);
                folders.MoveFolder(level, home);
                Log.Warning($"The level \"{Path.GetFileName(level)}\" was being replaced when Rondo stopped; it is back in place.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The level \"{level}\" could not be put back", e);
            }
        }
    }
}
