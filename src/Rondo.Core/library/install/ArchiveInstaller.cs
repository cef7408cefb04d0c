namespace Rondo.Core.Library.Install;

/// <summary>
/// Installs level archives: the ones the player hands over (<see cref="OnFilesOpened"/>), the ones left
/// in the data folder and the tutorial archive (<see cref="MarkPersistentFiles"/>), and downloads
/// (<see cref="InstallArchive"/>). Every archive is checked before it is extracted into a temporary
/// folder of the data folder; its folders then go through the library's install moves. Nothing an
/// archive holds can reach outside the data folder, every failure is a value in <see cref="Failures"/>,
/// and the temporary folders are gone when a run ends. One instance per process; the Hub's start-up
/// and installation screen drive it.
/// </summary>
public sealed class ArchiveInstaller
{
    private readonly Lock _lock = new();
    private readonly List<string> _persistentFiles = [];
    private readonly Queue<string> _openedFiles = new();
    private readonly List<string> _folderPaths = [];
    private readonly SemaphoreSlim _running = new(1, 1);
    private bool _bundledQueued;

    public ArchiveInstaller(string dataFolder, ArchiveInstallerOptions? options = null)
    {
        Folders = new LibraryFolders(dataFolder);
        Options = options ?? new ArchiveInstallerOptions();
    }

    public LibraryFolders Folders { get; }

    public ArchiveInstallerOptions Options { get; }

    /// <summary>Archives of the data folder (and the tutorial archive) marked for installation.</summary>
    public IReadOnlyList<string> PersistentFiles
    {
        get
        {
            lock (_lock)
                return _persistentFiles.ToArray();
        }
    }

    /// <summary>Files handed over by the player, waiting in the order given.</summary>
    public IReadOnlyList<string> OpenedFiles
    {
        get
        {
            lock (_lock)
                return _openedFiles.ToArray();
        }
    }

    /// <summary>Temporary folders holding extracted archives while a run installs them; empty between runs.</summary>
    public IReadOnlyList<string> FolderPaths
    {
        get
        {
            lock (_lock)
                return _folderPaths.ToArray();
        }
    }

    public bool HasFilesToInstall
    {
        get
        {
            lock (_lock)
                return _openedFiles.Count > 0 || _persistentFiles.Count > 0;
        }
    }

    /// <summary>
    /// Once per process start: forgets any queue and removes the temporary folders an earlier run left
    /// (putting back a level that was being replaced).
    /// </summary>
    public void QueueFiles()
    {
        lock (_lock)
        {
            _persistentFiles.Clear();
            _openedFiles.Clear();
            _folderPaths.Clear();
            _bundledQueued = false;
        }
        try
        {
            TemporaryFolders.CleanUp(Folders, Options.StaleAfter);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The temporary folders of an earlier run could not be listed", e);
        }
    }

    /// <summary>Queues files the player handed over; may be called from any thread at any time.</summary>
    public void OnFilesOpened(IEnumerable<string> files)
    {
        lock (_lock)
        {
            foreach (var file in files)
            {
                if (!string.IsNullOrWhiteSpace(file))
                    _openedFiles.Enqueue(Path.GetFullPath(file));
            }
        }
    }

    /// <summary>
    /// Marks the tutorial archive (when the settings say it was not installed yet) and every ".lmz" or
    /// ".lmz.zip" file directly in the data folder for installation.
    /// </summary>
    public void MarkPersistentFiles()
    {
        MarkBundledArchive();
        var found = new List<string>();
        try
        {
            if (Directory.Exists(Folders.DataFolder))
            {
                var options = new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive };
                foreach (var file in Directory.EnumerateFiles(Folders.DataFolder, "*.lmz*", options))
                {
                    if (IsArchiveName(file))
                        found.Add(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The data folder could not be searched for archives", e);
        }

        found.Sort(StringComparer.Ordinal);
        lock (_lock)
        {
            foreach (var file in found)
            {
                if (!_persistentFiles.Contains(file))
                    _persistentFiles.Add(file);
            }
        }
    }

    /// <summary>Marks only the tutorial archive, when the settings say it was not installed yet; true when it is marked.</summary>
    public bool MarkBundledArchive()
    {
        if (Options.SongSelect is not { DefaultSongsExtracted: false } || Options.BundledArchivePath is not { } bundled || !File.Exists(bundled))
            return false;
        var path = Path.GetFullPath(bundled);
        lock (_lock)
        {
            if (!_persistentFiles.Contains(path))
                _persistentFiles.Add(path);
            _bundledQueued = true;
        }
        return true;
    }

    /// <summary>
    /// Installs everything queued: checks and extracts every archive (first half of the progress), then
    /// installs their folders (second half), then on the main thread relists the playlists, saves the
    /// library, regroups and signals the change. Never throws for a bad archive: see the report's
    /// <see cref="InstallationReport.Failures"/>. Cancellation stops between archives and items; what is
    /// not done yet stays queued on disk for the next start.
    /// </summary>
    public async Task<InstallationReport> Install(DataLibrary library, IProgress<InstallationProgress>? progress, CancellationToken cancellationToken)
    {
        var queue = TakeQueue();
        var bundled = queue.Any(a => a.Origin == ArchiveOrigin.Bundled);
        var report = await Run(library, queue, progress, cancellationToken).ConfigureAwait(true);
        if (bundled && Options.SongSelect is { } songSelect)
        {
            await library.OnMainThread(() =>
            {
                songSelect.DefaultSongsExtracted = true;
                Options.SaveSettings?.Invoke();
            }).ConfigureAwait(true);
        }
        return report;
    }

    /// <summary>Installs one archive now (a download), by the same checks and steps as <see cref="Install"/>.</summary>
    public Task<InstallationReport> InstallArchive(DataLibrary library, QueuedArchive archive, IProgress<InstallationProgress>? progress,
        CancellationToken cancellationToken) => Run(library, [archive], progress, cancellationToken);

    private List<QueuedArchive> TakeQueue()
    {
        var queue = new List<QueuedArchive>();
        lock (_lock)
        {
            var bundled = Options.BundledArchivePath is { } b ? Path.GetFullPath(b) : null;
            foreach (var file in _persistentFiles)
            {
                var origin = _bundledQueued && file == bundled ? ArchiveOrigin.Bundled : ArchiveOrigin.Persistent;
                queue.Add(new QueuedArchive(file, Path.GetFileName(file), origin));
            }
            _persistentFiles.Clear();
            _bundledQueued = false;
            while (_openedFiles.TryDequeue(out var file))
                queue.Add(new QueuedArchive(file, Path.GetFileName(file), ArchiveOrigin.Opened));
        }
        return queue;
    }

    private async Task<InstallationReport> Run(DataLibrary library, IReadOnlyList<QueuedArchive> queue,
        IProgress<InstallationProgress>? progress, CancellationToken cancellationToken)
    {
        if (!string.Equals(library.Folders.DataFolder, Folders.DataFolder, LibraryFolders.PathComparison))
            throw new ArgumentException("The library lives in another data folder than the installer.", nameof(library));

        await _running.WaitAsync(cancellationToken).ConfigureAwait(true);
        try
        {
            // Taken where the caller runs (the main thread): the folder hash shares its hasher with start-up.
            var wasSynchronized = library.IsSynchronized();
            var run = new InstallationRun(this, library, progress, cancellationToken);
            await Task.Run(() => run.Execute(queue), cancellationToken).ConfigureAwait(true);

            await library.UpdatePlaylists(null).ConfigureAwait(true);
            await library.OnMainThread(() =>
            {
                // Only a library that matched its folders before may be stamped as matching them now.
                if (wasSynchronized)
                    library.UpdateHash();
                library.SaveCache();
                library.SongSelection?.UpdateGroupings();
                DataLibrary.RaiseLevelsOrPlaylistsChanged();
            }).ConfigureAwait(true);
            return run.Report();
        }
        finally
        {
            _running.Release();
        }
    }

    internal void TrackFolder(string folder, bool add)
    {
        lock (_lock)
        {
            if (add)
                _folderPaths.Add(folder);
            else
                _folderPaths.Remove(folder);
        }
    }

    /// <summary>".lmz" or ".lmz.zip", in any case.</summary>
    public static bool IsArchiveName(string path) =>
        path.EndsWith(".lmz", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".lmz.zip", StringComparison.OrdinalIgnoreCase);

    /// <summary>A ".zip" that is not an ".lmz.zip": accepted only when it holds a "maidata.txt".</summary>
    public static bool IsPlainZipName(string path) =>
        !IsArchiveName(path) && path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase);
}
