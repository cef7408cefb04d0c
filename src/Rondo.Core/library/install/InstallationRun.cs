/*
 * Turns a queue of archives into installed levels and playlists, and collects what became of each
 * for the report. ArchiveInstaller creates one instance per run, lets Execute finish and then
 * calls Report, which reads the lists Execute filled. Execute works in passes over the whole
 * queue, opening, then extracting, then installing, so the byte and item totals are known before
 * the pass they measure. Guard wraps an archive's step in each pass: an exception becomes a
 * recorded failure and the next archive goes on, while a cancellation leaves Execute through its
 * finally block, which removes the temporary folders. The passes share one progress value, changed
 * in place and published as they go.
 */
using Rondo.Core.Chart;

namespace Rondo.Core.Library.Install;

/// <summary>
/// One run of the installer, on a worker thread: check every archive, extract the accepted ones, install
/// their folders by layout (one level at the root; or top-level folders, each a "_" playlist, a level or
/// a collection of levels), then clean up. The library's install moves do the moving; this decides what
/// goes where and keeps the player's levels safe while a collection replaces them.
/// </summary>
internal sealed class InstallationRun(ArchiveInstaller installer, DataLibrary library, IProgress<InstallationProgress>? sink,
    CancellationToken cancellationToken)
{
    private readonly Failures _failures = new();
    private readonly List<Level> _levels = [];
    private readonly List<Playlist> _playlists = [];
    private readonly List<string> _skipped = [];
    private readonly List<string> _movedAside = [];
    private readonly LibraryFolders _folders = library.Folders;
    /// <summary>
    /// A mutable struct, so this field must not become readonly: AddTotal and Increment would then
    /// change a copy and the counts would stand still.
    /// </summary>
    private InstallationProgress _progress;

    /// <summary>
    /// To be called after Execute has ended, since the lists are filled on the worker thread
    /// without a lock. The lists are copied; the Failures object is handed over as it is.
    /// </summary>
    public InstallationReport Report() => new(_failures, _levels.ToArray(), _playlists.ToArray(), _skipped.ToArray(), _movedAside.ToArray());

    public void Execute(IReadOnlyList<QueuedArchive> queue)
    {
        var opened = new List<(QueuedArchive Archive, LevelArchive Zip)>();
        var extracted = new List<(QueuedArchive Archive, string Temporary, string Content)>();
        try
        {
            // These two calls stand outside Guard: without the target folders no archive can
            // install, so a failure here ends the whole run instead of counting against one
            // archive.
            _folders.CreateFolder(_folders.LevelsDirectory);
            _folders.CreateFolder(_folders.PlaylistsDirectory);

            foreach (var archive in queue)
            {
                cancellationToken.ThrowIfCancellationRequested();
                // Null means the archive is out and its failure already recorded, by Open through
                // Refuse or by Guard. Zips that pass stay open until their extraction, because the
                // total below needs the size of all of them first.
                if (Guard(archive, () => Open(archive)) is { } zip)
                    opened.Add((archive, zip));
            }

            _progress.Stage = InstallationStage.Extracting;
            _progress.ExtractTotalBytes = opened.Sum(o => o.Zip.TotalBytes);
            Publish();
            long before = 0;
            foreach (var (archive, zip) in opened)
            {
                cancellationToken.ThrowIfCancellationRequested();
                var temporary = TemporaryFolders.MakeTemporaryPath(_folders.DataFolder);
                // Tracked before anything is written, so that the finally block finds the folder
                // even when a cancellation interrupts the extraction and it never reaches the
                // extracted list.
                installer.TrackFolder(temporary, add: true);
                var content = Path.Combine(temporary, ContentName(archive));
                _progress.CurrentItem = archive.Name;
                var start = before;
                var lastReport = 0L;
                ArchiveError? error = null;
                // Two kinds of failure come out of this step. False means an exception that Guard
                // has already recorded; a non-null error is a refusal by ExtractTo, which still
                // has to be recorded by Refuse below.
                var written = Guard(archive, () =>
                {
                    error = zip.ExtractTo(content, count =>
                    {
                        // The count restarts with each archive, so the bytes of the earlier ones
                        // are added. With archives of 3 and 5 MiB, 1 MiB into the second gives 3 +
                        // 1 = 4 of 8 MiB, which Fraction shows as 0.25 because extraction fills
                        // half the bar.
                        _progress.ExtractedBytes = start + count;
                        // At most one report per MiB (1 << 20 bytes) written, so that small writes
                        // do not flood the sink.
                        if (count - lastReport >= 1 << 20)
                        {
                            lastReport = count;
                            Publish();
                        }
                    }, cancellationToken);
                    return true;
                });
                // Advances by the full size even when the extraction failed, so the next archive
                // starts at its proper offset and the bar still reaches the half.
                before += zip.TotalBytes;
                // Closed before Refuse, which may move or delete the archive file; a handle still
                // open on it could block that.
                zip.Dispose();
                if (!written || error is not null)
                {
                    if (error is not null)
                        Refuse(archive, error);
                    TemporaryFolders.Delete(temporary);
                    installer.TrackFolder(temporary, add: false);
                    continue;
                }
                extracted.Add((archive, temporary, content));
            }
            // Each zip was disposed in the loop, so the finally block has none left to close.
            opened.Clear();

            _progress.Stage = InstallationStage.Installing;
            _progress.ExtractedBytes = _progress.ExtractTotalBytes;
            // A count that throws is recorded by Guard and adds 0. The archive is still tried
            // below, and Increment raises the total if more items finish than were counted.
            _progress.AddTotal(extracted.Sum(e => Guard(e.Archive, () => CountItems(e.Content))));
            Publish();

            foreach (var (archive, temporary, content) in extracted)
            {
                cancellationToken.ThrowIfCancellationRequested();
                // True means that InstallRoot returned, not that each level installed: levels that
                // fail are recorded one by one without an exception. False leads to a persistent
                // archive being kept.
                var done = Guard(archive, () =>
                {
                    InstallRoot(archive, temporary, content);
                    return true;
                });
                // An archive whose installation broke off stays in the data folder for the next start.
                if (archive.Origin == ArchiveOrigin.Downloaded || (done && archive.Origin == ArchiveOrigin.Persistent))
                    DeleteArchive(archive.Path);
                TemporaryFolders.Delete(temporary);
                installer.TrackFolder(temporary, add: false);
            }

            _progress.Stage = InstallationStage.Done;
            _progress.ClearCurrentItem();
            Publish();
        }
        finally
        {
            // Has work only when the run broke off before the extraction loop ended.
            foreach (var (_, zip) in opened)
                zip.Dispose();
            foreach (var (_, temporary, _) in extracted)
            {
                TemporaryFolders.Delete(temporary);
                installer.TrackFolder(temporary, add: false);
            }
            // Catches a folder that was tracked but not yet listed as extracted, such as one whose
            // extraction was cancelled. FolderPaths returns a copy, so untracking inside the loop
            // does not disturb the enumeration.
            foreach (var folder in installer.FolderPaths)
            {
                TemporaryFolders.Delete(folder);
                installer.TrackFolder(folder, add: false);
            }
        }
    }

    /// <summary>
    /// Runs one archive's step; an exception other than a cancellation is logged and recorded as the
    /// archive's failure, and the run goes on with the next archive.
    /// </summary>
    private T? Guard<T>(QueuedArchive archive, Func<T> step)
    {
        try
        {
            // After a failure the caller gets the default of T: null for an opened zip, false for
            // a finished step, 0 for a count. Callers test for these values instead of catching
            // anything themselves.
            return step();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error($"Installing the archive \"{archive.Path}\" failed", e);
            _failures.Add(new FailedLevel(archive.Path, new UnexpectedError(e)) { Source = archive.Name });
            return default;
        }
    }

    /// <summary>Checks the file's kind and the archive; null when it is not to be extracted (the failure recorded).</summary>
    private LevelArchive? Open(QueuedArchive archive)
    {
        var plainZip = ArchiveInstaller.IsPlainZipName(archive.Path);
        // Only files from the player are judged by extension here. Other origins go straight to
        // TryOpen, though a plain .zip must hold a chart whatever its origin.
        if (archive.Origin == ArchiveOrigin.Opened && !plainZip && !ArchiveInstaller.IsArchiveName(archive.Path))
        {
            Refuse(archive, new ArchiveError(ArchiveProblem.NotALevelArchive, "only .lmz, .lmz.zip and .zip files that hold a maidata.txt are installed"));
            return null;
        }

        var error = LevelArchive.TryOpen(archive.Path, installer.Options.Limits, _folders.DataFolder, out var zip);
        if (error is not null)
        {
            Refuse(archive, error);
            return null;
        }
        if (plainZip && !zip!.HoldsChart)
        {
            zip.Dispose();
            Refuse(archive, new ArchiveError(ArchiveProblem.NotALevelArchive, "the .zip holds no maidata.txt"));
            return null;
        }
        return zip;
    }

    /// <summary>Records an archive that is not installed; a damaged one left in the data folder is moved aside so that it is reported once.</summary>
    private void Refuse(QueuedArchive archive, ArchiveError error)
    {
        // What happens to the file depends on its origin. A persistent archive with a permanent
        // fault is moved aside, while one that met a lack of space or a read error stays and is
        // found again at the next start. A download is deleted whatever the error, and opened or
        // bundled files are left alone. If the move fails, the failure names the old path.
        var where = archive.Path;
        if (archive.Origin == ArchiveOrigin.Persistent && error.IsPermanent)
        {
            if (MoveAside(archive.Path) is { } destination)
            {
                where = destination;
                _movedAside.Add(destination);
            }
        }
        else if (archive.Origin == ArchiveOrigin.Downloaded)
        {
            DeleteArchive(archive.Path);
        }
        Log.Warning($"The archive \"{archive.Path}\" was not installed: {error.Describe()}.");
        _failures.Add(new FailedLevel(where, error) { Source = archive.Name });
    }

    private void InstallRoot(QueuedArchive archive, string temporary, string content)
    {
        // A chart directly in the root makes the whole archive one level, and any subfolders are
        // then not looked at. The folder carries the archive's own name from ContentName, hence
        // useFolderName is false.
        if (IsLevelFolder(content))
        {
            InstallLevel(archive, content, useFolderName: false, item: null);
            return;
        }

        var items = SubFolders(content);
        // Only folders count as items; loose files beside them are ignored.
        if (items.Length == 0)
        {
            _failures.Add(new FailedLevel(archive.Path, new ArchiveError(ArchiveProblem.Empty, "no level or playlist folder inside"))
            {
                Source = archive.Name,
            });
            return;
        }

        foreach (var item in items)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var name = Path.GetFileName(item);
            // The order of the tests matters: a "_" folder is a playlist even if it holds a chart.
            // A folder with neither chart nor subfolders goes to InstallLevel, so the library
            // gives the verdict on it. CountItems repeats these rules and must change together
            // with them.
            if (name.StartsWith('_'))
                InstallPlaylist(archive, item);
            else if (IsLevelFolder(item) || SubFolders(item).Length == 0)
                InstallLevel(archive, item, useFolderName: true, item: name);
            else
                InstallCollection(archive, temporary, item);
        }
    }

    private void InstallLevel(QueuedArchive archive, string folder, bool useFolderName, string? item)
    {
        if (archive.Origin == ArchiveOrigin.Bundled && library.IsInstalled(folder, useFolderName))
        {
            // A bundled level already installed keeps its files and records; installing it again would
            // only send a copy to failed-installs.
            Log.Info($"The bundled level \"{Path.GetFileName(folder)}\" is installed already.");
            _skipped.Add(Path.GetFileName(folder));
            _progress.ClearCurrentItem(Path.GetFileName(folder));
            Step();
            return;
        }
        var result = library.MoveAndInstallLevel(folder, useFolderName);
        Record(archive, folder, item, result);
        Step();
    }

    private void InstallPlaylist(QueuedArchive archive, string folder)
    {
        var result = library.MoveAndInstallPlaylist(folder);
        if (result.TryGetPlaylist(out var playlist))
        {
            _playlists.Add(playlist);
            _progress.ClearCurrentItem(playlist.Name);
        }
        else
        {
            _progress.ClearCurrentItem();
            _failures.Add(new FailedPlaylist(WhereNow(folder), result) { Source = archive.Name, Item = Path.GetFileName(folder) });
        }
        Step();
    }

    /// <summary>
    /// A folder of level folders: the playlist of its name gains every level that installs. A level
    /// already installed is replaced, but only once its successor has been checked; its record, with
    /// the play records, stays.
    /// </summary>
    private void InstallCollection(QueuedArchive archive, string temporary, string folder)
    {
        var name = Path.GetFileName(folder);
        Playlist playlist;
        try
        {
            if (Playlist.FolderExists(library, name))
            {
                playlist = Playlist.LoadByName(library, name);
                if (playlist.Networked)
                {
                    _failures.Add(new FailedPlaylist(folder, new DuplicateFolderError()) { Source = archive.Name, Item = name });
                    playlist = Playlist.CreateByName(name);
                    playlist.Library = library;
                    playlist.RelativePath = "";
                }
            }
            else
            {
                playlist = Playlist.CreateByName(name);
                playlist.Library = library;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The playlist \"{name}\" could not be read", e);
            _failures.Add(new FailedPlaylist(folder, new UnexpectedError(e)) { Source = archive.Name, Item = name });
            return;
        }

        var changed = false;
        foreach (var levelFolder in SubFolders(folder))
        {
            cancellationToken.ThrowIfCancellationRequested();
            var result = ReplaceLevel(temporary, levelFolder);
            // Record returns null for a level that failed, which keeps it out of the playlist. A
            // replaced level may be listed already; it is not added twice and does not by itself
            // cause a save.
            if (Record(archive, levelFolder, name + " / " + Path.GetFileName(levelFolder), result) is { } level
                && !playlist.levelIds.Contains(level.relativePath))
            {
                playlist.levelIds.Add(level.relativePath);
                changed = true;
            }
            Step();
        }

        if (!changed || playlist.RelativePath.Length == 0)
            return;
        try
        {
            playlist.Save();
            _playlists.Add(playlist);
        }
        catch (Exception e)
        {
            Log.Error($"The playlist \"{name}\" could not be saved", e);
            _failures.Add(new FailedPlaylist(folder, new UnexpectedError(e)) { Source = archive.Name, Item = name });
        }
    }

    /// <summary>Validates first, replaces after: a level that does not pass leaves the installed one as it is.</summary>
    private LevelInstallationResult ReplaceLevel(string temporary, string incoming)
    {
        try
        {
            // A folder that fails its checks goes the usual way (to failed-installs with its reason).
            if (Level.ValidateFolder(incoming) is not ValidationResult validation || Identifier(validation, incoming) is not { } identifier)
                return library.MoveAndInstallLevel(incoming, useFolderName: true);

            // The identifier from the chart and folder name tells which installed level this one
            // would replace. With no such folder there is nothing to protect, and the usual
            // install is enough.
            var destination = Path.Combine(_folders.LevelsDirectory, identifier);
            if (!Directory.Exists(destination))
                return library.MoveAndInstallLevel(incoming, useFolderName: true);

            // The old level waits inside the run's temporary folder, under a fixed name. If the
            // process dies before it is put back, the clean-up at the next start can recognise it
            // there and restore it.
            var replaced = Path.Combine(temporary, TemporaryFolders.ReplacedFolderName);
            _folders.CreateFolder(replaced);
            var backup = Path.Combine(replaced, identifier);
            _folders.MoveFolder(destination, backup);
            try
            {
                _folders.MoveFolder(incoming, destination);
            }
            catch
            {
                // At this point the level's place is empty, so the old folder returns before the
                // exception goes on to the outer catch, which turns it into a result.
                _folders.MoveFolder(backup, destination);
                throw;
            }

            var result = library.MoveAndInstallLevel(destination, useFolderName: true);
            if (result.IsInstalled)
            {
                // The backup is the only copy of the old level, so it goes only once the new one
                // is reported as installed.
                TemporaryFolders.Delete(backup);
                return result;
            }

            // The new files did not install after all: the old ones go back, and are read again.
            if (Directory.Exists(destination))
                library.MoveToFailDestination(destination);
            // The new folder has to be out of the way first, as the old one returns to the same
            // path. The second install only makes the library read the old level again; its result
            // is dropped, and the caller gets the reason the new level failed.
            _folders.MoveFolder(backup, destination);
            library.MoveAndInstallLevel(destination, useFolderName: true);
            return result;
        }
        catch (Exception e)
        {
            Log.Error($"Replacing the level with \"{incoming}\" failed", e);
            return new UnexpectedError(e);
        }
    }

    private static string? Identifier(ValidationResult validation, string folder)
    {
        // Disposed on return, before ReplaceLevel moves the folder: a chart file still open could
        // block the move.
        using var file = SimaiFile.FromPath(validation.ChartPath);
        return file.TryGetIdentifier(Path.GetFileName(folder), out var identifier) ? identifier : null;
    }

    private Level? Record(QueuedArchive archive, string folder, string? item, LevelInstallationResult result)
    {
        if (result.TryGetLevel(out var level))
        {
            _levels.Add(level);
            _progress.ClearCurrentItem(string.IsNullOrEmpty(level.title) ? level.relativePath : level.title);
            return level;
        }
        _progress.ClearCurrentItem();
        _failures.Add(new FailedLevel(WhereNow(folder), result) { Source = archive.Name, Item = item });
        return null;
    }

    /// <summary>Where a folder that did not install lies now: in failed-installs when it was moved there.</summary>
    private string WhereNow(string folder)
    {
        // Searched from the newest entry back, so if the same source path was moved more than
        // once, the latest destination is the one reported.
        var moved = library.FailedInstalls;
        for (var i = moved.Count - 1; i >= 0; i--)
        {
            if (string.Equals(moved[i].Source, folder, LibraryFolders.PathComparison))
                return moved[i].Destination;
        }
        return folder;
    }

    private void Step()
    {
        // Called once per item, after the caller has set the current item, because the report sent
        // here carries both the name and the new count.
        _progress.Increment();
        Publish();
    }

    /// <summary>
    /// The progress is a struct, so the sink gets a copy that later changes do not touch.
    /// </summary>
    private void Publish() => sink?.Report(_progress);

    private int CountItems(string content)
    {
        if (IsLevelFolder(content))
            return 1;
        var count = 0;
        foreach (var item in SubFolders(content))
        {
            var name = Path.GetFileName(item);
            // Counts the calls of Step that the item will cause. "_Mix", a level folder and a
            // collection of three levels give 1 + 1 + 3 = 5. An empty folder counts as 1, since
            // InstallLevel handles it as a single item.
            count += name.StartsWith('_') || IsLevelFolder(item) ? 1 : Math.Max(1, SubFolders(item).Length);
        }
        return count;
    }

    private static bool IsLevelFolder(string folder) => LevelFiles.Scan(folder).Chart is not null;

    private static string[] SubFolders(string folder)
    {
        var folders = Directory.GetDirectories(folder);
        // The file system promises no order; sorting makes items install, and levels join a new
        // playlist, in the same order on every machine.
        Array.Sort(folders, StringComparer.Ordinal);
        return folders;
    }

    private static string ContentName(QueuedArchive archive)
    {
        var name = archive.Name;
        // The longest extension comes first and the loop stops at the first match: "Pack.lmz.zip"
        // becomes "Pack", where testing ".zip" first would leave "Pack.lmz". A name that cannot be
        // cleaned, or that starts with a dot, falls back to "archive".
        foreach (var extension in new[] { ".lmz.zip", ".lmz", ".zip" })
        {
            if (name.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                name = name[..^extension.Length];
                break;
            }
        }
        return FolderNames.TryClean(name, out var clean) && !clean.StartsWith('.') ? clean : "archive";
    }

    private void DeleteArchive(string path)
    {
        // Limits deletion to files below the data folder, whatever path the archive carries. A
        // file that cannot be deleted is only logged, because its content has been dealt with by
        // then.
        if (!LibraryFolders.IsBelow(_folders.DataFolder, path))
            return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The installed archive \"{path}\" could not be removed", e);
        }
    }

    /// <summary>Moves an archive of the data folder into failed-installs, under its name or the first free "name_1" …</summary>
    private string? MoveAside(string path)
    {
        try
        {
            var source = _folders.EnsureInside(path);
            _folders.CreateFolder(_folders.FailedPath);
            var first = Path.Combine(_folders.FailedPath, Path.GetFileName(source));
            var destination = first;
            // The number goes after the extension: if "a.lmz" is taken, "a.lmz_1" is tried, then
            // "a.lmz_2". Folders are checked too, as failed levels may lie in the same place under
            // that name.
            for (var i = 1; File.Exists(destination) || Directory.Exists(destination); i++)
                destination = first + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Move(source, _folders.EnsureInside(destination));
            return destination;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PathOutsideLibraryException)
        {
            Log.Error($"The damaged archive \"{path}\" could not be moved aside", e);
            // Null tells Refuse that the archive is still where it was.
            return null;
        }
    }
}
