using System.IO.Compression;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Game.Gameplay.Flow;

namespace Rondo;

/// <summary>
/// The levels that come with the program, in the tutorial archive: extracted into a temporary folder of the
/// data folder and handed, one level folder at a time, to the library's install moves.
/// </summary>
internal static class BundledLevels
{
    public const string ArchiveAssetPath = "SelfExtract/Tutorial.lmz";

    /// <summary>Installs every level folder of the archive that the library does not hold yet; returns how many installed.</summary>
    public static int Install(DataLibrary library, string archivePath)
    {
        var temporary = Persistent.MakeTemporaryPath();
        var installed = 0;
        try
        {
            // Extraction refuses entries that would land outside the temporary folder.
            ZipFile.ExtractToDirectory(archivePath, temporary);
            Directory.CreateDirectory(library.Folders.LevelsDirectory);
            foreach (var folder in LevelFolders(temporary))
            {
                // The settings flag alone cannot tell: a damaged settings document forgets it, and
                // installing again would only move a copy of every level to failed-installs.
                if (library.IsInstalled(folder, useFolderName: true))
                {
                    Log.Info($"The bundled level \"{Path.GetFileName(folder)}\" is installed already.");
                    continue;
                }
                var result = library.MoveAndInstallLevel(folder, useFolderName: true);
                if (result.TryGetLevel(out var level))
                {
                    installed++;
                    Log.Info($"Installed the bundled level \"{level.relativePath}\".");
                }
                else
                {
                    Log.Warning($"The bundled level \"{Path.GetFileName(folder)}\" did not install: {result.Describe()}.");
                }
            }
        }
        finally
        {
            if (Directory.Exists(temporary))
                Directory.Delete(temporary, recursive: true);
        }
        if (installed > 0)
            library.SaveCache();
        return installed;
    }

    /// <summary>The folders holding a chart: the extraction folder itself, or its sub-folders.</summary>
    private static IEnumerable<string> LevelFolders(string root)
    {
        if (Level.ValidateFolder(root) is ValidationResult)
            return [root];
        return Directory.GetDirectories(root).Order(StringComparer.Ordinal).ToArray();
    }
}
