using System.Globalization;

namespace Rondo.Core.Library;

public sealed partial class DataLibrary
{
    /// <summary>
    /// Reconciles the records with the level folders: installs every folder in place, drops the
    /// records whose folder is gone, relists the playlists, then on the main thread stores the
    /// folder hash, saves, regroups and signals the change. Cancellation is honoured once all folders
    /// have been read, and then nothing is saved. <paramref name="progress"/> receives one line per step.
    /// Returns the folders the refresh moved to the failed folder, with their reasons.
    /// </summary>
    public async Task<LibraryRefresh> UpdateAll(IProgress<string>? progress, CancellationToken cancellationToken)
    {
        var moved = new List<FailedInstall>();
        var unreferenced = new HashSet<string>(LevelMetadata.Keys, StringComparer.Ordinal);
        // A snapshot: installing renames folders inside the folder being listed.
        var directories = Directory.Exists(Folders.LevelsDirectory) ? Directory.GetDirectories(Folders.LevelsDirectory) : [];

        foreach (var directory in directories)
        {
            var folderName = Path.GetFileName(directory);
            // Editors and sync tools keep their own dot-folders (".autosave", ".git"); they are not levels.
            if (folderName.StartsWith('.'))
                continue;
            progress?.Report("Found folder " + folderName);
            var result = MoveAndInstallLevel(directory, useFolderName: true, moved);
            switch (result.Value)
            {
                case LevelValidationError error:
                    progress?.Report(error.Details switch
                    {
                        { AudioMissing: true, MaidataMissing: true } => "Audio and maidata missing in " + directory,
                        { AudioMissing: true } => "Audio missing in " + directory,
                        { MaidataMissing: true } => "Maidata missing in " + directory,
                        _ => "Unknown error",
                    });
                    break;
                case LevelTitleMissingError:
                    progress?.Report("Title not defined in " + directory);
                    break;
                case DuplicateFolderError:
                    progress?.Report(directory + " has duplicates");
                    break;
                case UnexpectedError error:
                    // The folder is still there: its record (and play records) must not go as unreferenced.
                    if (Directory.Exists(directory))
                        unreferenced.Remove(folderName);
                    progress?.Report(string.Format(CultureInfo.InvariantCulture, "Unexpected error in {0}: {1}", directory, error));
                    break;
                case Level level:
                    unreferenced.Remove(level.relativePath);
                    progress?.Report("Updated " + directory);
                    break;
            }
        }

        foreach (var key in unreferenced)
        {
            progress?.Report("Removing unreferenced level " + key + "...");
            LevelMetadata.TryRemove(key, out _);
        }

        if (cancellationToken.IsCancellationRequested)
            return new LibraryRefresh(moved);

        var playlists = ReadPlaylists(progress);
        progress?.Report("Saving data to disk...");
        await OnMainThread(() =>
        {
            PublishPlaylists(playlists);
            UpdateHash();
            SaveCache();
            SongSelection?.UpdateGroupings();
            RaiseLevelsOrPlaylistsChanged();
            progress?.Report("Updated!");
        });
        return new LibraryRefresh(moved);
    }

    /// <summary>
    /// Rebuilds <see cref="Playlists"/> from the playlist folders. The new list is built where this
    /// runs and published on the main thread; a manifest that cannot be read is logged and skipped.
    /// </summary>
    public Task UpdatePlaylists(IProgress<string>? progress)
    {
        var playlists = ReadPlaylists(progress);
        return OnMainThread(() => PublishPlaylists(playlists));
    }

    public void AddPlaylist(Playlist playlist)
    {
        playlist.Library = this;
        lock (_playlistsLock)
            Volatile.Write(ref _playlists, [.. _playlists, playlist]);
        OnPlaylistGroupsChanged();
    }

    /// <summary>
    /// Removes a playlist and deletes its folder, but only when its name is exactly one existing
    /// folder in the playlist folder. False when it was not listed.
    /// </summary>
    public bool RemovePlaylist(Playlist playlist)
    {
        lock (_playlistsLock)
        {
            var list = _playlists;
            if (!list.Contains(playlist))
                return false;
            Volatile.Write(ref _playlists, list.Where(p => p != playlist).ToArray());
        }

        if (LibraryFolders.TryGetChildFolder(Folders.PlaylistsDirectory, playlist.RelativePath, out var folder))
            Folders.DeleteFolder(folder);
        OnPlaylistGroupsChanged();
        return true;
    }

    private List<Playlist> ReadPlaylists(IProgress<string>? progress)
    {
        Folders.CreateFolder(Folders.PlaylistsDirectory);
        var playlists = new List<Playlist>();
        foreach (var directory in Directory.GetDirectories(Folders.PlaylistsDirectory))
        {
            if (!File.Exists(Path.Combine(directory, Playlist.ManifestFileName)))
                continue;
            progress?.Report("Found playlist " + Path.GetFileName(directory));
            try
            {
                var playlist = Playlist.LoadByFolderPath(directory);
                playlist.Library = this;
                playlists.Add(playlist);
            }
            catch (Exception e)
            {
                Log.Error($"The playlist manifest in \"{directory}\" cannot be read; the playlist is skipped", e);
            }
        }
        playlists.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        return playlists;
    }

    private void PublishPlaylists(List<Playlist> playlists)
    {
        lock (_playlistsLock)
            Volatile.Write(ref _playlists, playlists.ToArray());
    }
}
