using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Serialization;
using Rondo.Core.Chart;

namespace Rondo.Core.Library;

public sealed partial class DataLibrary
{
    /// <summary>
    /// Installs a level folder under the levels folder, named by its identifier. Never throws: a
    /// folder that fails validation, has no identifier or collides with an installed one is moved to
    /// the failed folder and reported; any other failure is logged and returned as <see cref="UnexpectedError"/>.
    /// </summary>
    public LevelInstallationResult MoveAndInstallLevel(string fullPath, bool useFolderName) =>
        MoveAndInstallLevel(fullPath, useFolderName, null);

    /// <summary>
    /// True when the level folder at <paramref name="fullPath"/> names a level that is already
    /// installed: its identifier (as <see cref="MoveAndInstallLevel(string, bool)"/> would form it) is
    /// a record of the library or a folder in the levels folder. False for a folder that is not a
    /// valid level. Nothing is moved.
    /// </summary>
    public bool IsInstalled(string fullPath, bool useFolderName)
    {
        if (Level.ValidateFolder(fullPath) is not ValidationResult validation)
            return false;
        string? identifier;
        using (var file = SimaiFile.FromPath(validation.ChartPath))
            file.TryGetIdentifier(useFolderName ? Path.GetFileName(Path.TrimEndingDirectorySeparator(fullPath)) : null, out identifier);
        return identifier is not null
            && (LevelMetadata.ContainsKey(identifier) || Directory.Exists(Path.Combine(Folders.LevelsDirectory, identifier)));
    }

    private LevelInstallationResult MoveAndInstallLevel(string fullPath, bool useFolderName, List<FailedInstall>? moved)
    {
        try
        {
            var source = Folders.EnsureInside(fullPath);
            var validation = Level.ValidateFolder(source);
            if (validation is ValidationError error)
                return MoveToFailed(source, new LevelValidationError(error), moved);

            // The container is closed before any move: an open mapping pins the folder on some systems.
            string? identifier;
            using (var file = SimaiFile.FromPath(((ValidationResult)validation).ChartPath))
                file.TryGetIdentifier(useFolderName ? Path.GetFileName(source) : null, out identifier);
            if (identifier is null)
                return MoveToFailed(source, new LevelTitleMissingError(), moved);

            var destination = Path.Combine(Folders.LevelsDirectory, identifier);
            if (!string.Equals(destination, source, LibraryFolders.PathComparison))
            {
                if (Directory.Exists(destination))
                    return MoveToFailed(source, new DuplicateFolderError(), moved);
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
                return MoveToFailed<Playlist>(source, new MissingManifestError(), null);

            var destination = Path.Combine(Folders.PlaylistsDirectory, Path.GetFileName(source));
            if (Directory.Exists(destination))
                return MoveToFailed<Playlist>(source, new DuplicateFolderError(), null);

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
    /// Every folder moved to the failed folder since this library was loaded, with its reason, in
    /// the order of the moves (a refresh also returns its own in <see cref="LibraryRefresh"/>).
    /// </summary>
    [JsonIgnore]
    public IReadOnlyList<FailedInstall> FailedInstalls => _failedInstalls.ToArray();

    private readonly ConcurrentQueue<FailedInstall> _failedInstalls = new();

    /// <summary>Moves a folder that did not install to the failed folder, logs it with its reason and lists it.</summary>
    private InstallationResult<TItem> MoveToFailed<TItem>(string source, InstallationError error, List<FailedInstall>? moved)
        where TItem : class, IInstallable
    {
        InstallationResult<TItem> result = error;
        var reason = result.Describe();
        var destination = MoveToFailDestination(source);
        var entry = new FailedInstall(source, destination, reason);
        Log.Warning($"The folder \"{source}\" was not installed and was moved to \"{destination}\": {reason}.");
        _failedInstalls.Enqueue(entry);
        moved?.Add(entry);
        return result;
    }

    private LevelInstallationResult MoveToFailed(string source, InstallationError error, List<FailedInstall>? moved) =>
        MoveToFailed<Level>(source, error, moved);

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
