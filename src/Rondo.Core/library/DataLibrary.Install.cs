using System.Globalization;
using Rondo.Core.Chart;

namespace Rondo.Core.Library;

public sealed partial class DataLibrary
{
    /// <summary>
    /// Installs a level folder under the levels folder, named by its identifier. Never throws: a
    /// folder that fails validation, has no identifier or collides with an installed one is moved to
    /// the failed folder and reported; any other failure is logged and returned as <see cref="UnexpectedError"/>.
    /// </summary>
    public LevelInstallationResult MoveAndInstallLevel(string fullPath, bool useFolderName)
    {
        try
        {
            var source = Folders.EnsureInside(fullPath);
            var validation = Level.ValidateFolder(source);
            if (validation is ValidationError error)
            {
                MoveToFailDestination(source);
                return new LevelValidationError(error);
            }

            // The container is closed before any move: an open mapping pins the folder on some systems.
            string? identifier;
            using (var file = SimaiFile.FromPath(((ValidationResult)validation).ChartPath))
                file.TryGetIdentifier(useFolderName ? Path.GetFileName(source) : null, out identifier);
            if (identifier is null)
            {
                MoveToFailDestination(source);
                return new LevelTitleMissingError();
            }

            var destination = Path.Combine(Folders.LevelsDirectory, identifier);
            if (!string.Equals(destination, source, LibraryFolders.PathComparison))
            {
                if (Directory.Exists(destination))
                {
                    MoveToFailDestination(source);
                    return new DuplicateFolderError();
                }
                Folders.MoveFolder(source, destination);
            }

            // A record is only listed once its folder has been read; an existing one keeps its play records.
            if (LevelMetadata.TryGetValue(identifier, out var level))
            {
                level.relativePath = identifier;
                level.Library = this;
                level.Update();
            }
            else
            {
                level = Level.FromRelativePath(identifier);
                level.Library = this;
                level.Update();
                level = LevelMetadata.GetOrAdd(identifier, level);
            }
            return level;
        }
        catch (Exception e)
        {
            Log.Error($"Installing the level folder \"{fullPath}\" failed", e);
            return new UnexpectedError(e);
        }
    }

    /// <summary>
    /// Installs a playlist folder under the playlist folder. Never throws: a folder without manifest
    /// or with the name of an installed playlist is moved to the failed folder; other failures are
    /// logged and returned as <see cref="UnexpectedError"/>.
    /// </summary>
    public PlaylistInstallationResult MoveAndInstallPlaylist(string fullPlaylistPath)
    {
        try
        {
            var source = Folders.EnsureInside(fullPlaylistPath);
            if (!File.Exists(Path.Combine(source, Playlist.ManifestFileName)))
            {
                MoveToFailDestination(source);
                return new MissingManifestError();
            }

            var destination = Path.Combine(Folders.PlaylistsDirectory, Path.GetFileName(source));
            if (Directory.Exists(destination))
            {
                MoveToFailDestination(source);
                return new DuplicateFolderError();
            }

            var playlist = Playlist.LoadByFolderPath(source);
            playlist.Library = this;
            Folders.MoveFolder(source, destination);

            // A playlist not listed yet is left to the next refresh of the list.
            lock (_playlistsLock)
            {
                var list = _playlists;
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i].RelativePath == playlist.RelativePath)
                    {
                        var copy = list.ToArray();
                        copy[i] = playlist;
                        Volatile.Write(ref _playlists, copy);
                        break;
                    }
                }
            }
            return playlist;
        }
        catch (Exception e)
        {
            Log.Error($"Installing the playlist folder \"{fullPlaylistPath}\" failed", e);
            return new UnexpectedError(e);
        }
    }

    /// <summary>
    /// Moves a folder that could not be installed to the failed folder, under its own name or the
    /// first free "name_1", "name_2" …; returns where it went.
    /// </summary>
    public string MoveToFailDestination(string fullSourceDirectory)
    {
        var source = Folders.EnsureInside(fullSourceDirectory);
        Folders.CreateFolder(Folders.FailedPath);
        var first = Path.Combine(Folders.FailedPath, Path.GetFileName(source));
        var destination = first;
        for (var i = 1; Directory.Exists(destination) || File.Exists(destination); i++)
            destination = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", first, i);
        Folders.MoveFolder(source, destination);
        return destination;
    }

    /// <summary>
    /// Removes a level with its folder and takes it out of every local playlist. The folder is only
    /// deleted when the level's name is exactly one existing folder in the levels folder. False when
    /// the level was not in the library. The cache is saved by the next save.
    /// </summary>
    public bool DeleteLevelWithFiles(Level level)
    {
        var key = level.relativePath;
        if (!LevelMetadata.TryRemove(key, out _))
            return false;

        if (LibraryFolders.TryGetChildFolder(Folders.LevelsDirectory, key, out var folder))
            Folders.DeleteFolder(folder);
        else
            Log.Warning($"The level \"{key}\" has no folder of its own in the levels folder; no files were deleted.");

        foreach (var playlist in Playlists)
        {
            if (!playlist.Networked && playlist.levelIds.RemoveAll(id => id == key) > 0)
                playlist.Save();
        }

        RaiseLevelsOrPlaylistsChanged();
        return true;
    }
}
