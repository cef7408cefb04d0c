using System.Globalization;

namespace Rondo.Core.Settings;

/// <summary>
/// Writing and reading a document file so that a crash at any moment leaves a complete file behind.
/// </summary>
internal static class DocumentFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes the new content beside the file, flushes it to disk and only then swaps it in with
    /// one rename. The previous file is linked as the backup during the swap; with
    /// <paramref name="keepBackup"/> it stays as the backup (the last good document to fall back to),
    /// otherwise the backup is removed once the new file is in place. An empty previous file is never
    /// made the backup: it would replace a good one with nothing. A failure leaves the previous file
    /// as it was.
    /// </summary>
    public static void Replace(string savePath, string backupPath, Action<Stream> write, bool keepBackup = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(savePath));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temporary = savePath + TemporarySuffix;
        try
        {
            using (var stream = new DurableFileStream(temporary))
                write(stream);
            if (File.Exists(savePath) && new FileInfo(savePath).Length > 0)
                File.Replace(temporary, savePath, backupPath, ignoreMetadataErrors: true);
            else
                File.Move(temporary, savePath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        if (!keepBackup && File.Exists(backupPath))
            File.Delete(backupPath);
    }

    /// <summary>
    /// Loads the file, falling back to the backup when the file is missing, empty or unreadable.
    /// An unreadable file (or folder in its place) is renamed aside and reported, never deleted.
    /// </summary>
    public static DocumentLoad<T> Load<T>(string savePath, string backupPath, Func<byte[], T?> read) where T : class
    {
        var keptAside = new List<string>();
        var (document, state) = TryRead(savePath, read, keptAside);
        if (document is not null)
            return new DocumentLoad<T>(document, DocumentOrigin.SaveFile, keptAside);

        if (File.Exists(backupPath))
        {
            var (backup, backupState) = TryRead(backupPath, read, keptAside);
            if (backup is not null)
            {
                Log.Warning($"{savePath} was {Describe(state)}; loaded the backup {backupPath} instead.");
                return new DocumentLoad<T>(backup, DocumentOrigin.BackupFile, keptAside);
            }
            if (backupState == DocumentOrigin.Empty)
                Log.Warning($"The backup {backupPath} is empty; ignoring it.");
        }
        return new DocumentLoad<T>(null, state, keptAside);
    }

    private static (T? Document, DocumentOrigin State) TryRead<T>(string path, Func<byte[], T?> read, List<string> keptAside)
        where T : class
    {
        if (Directory.Exists(path))
        {
            KeepAside(path, "it is a folder, not a file", null, keptAside);
            return (null, DocumentOrigin.Unreadable);
        }
        if (!File.Exists(path))
            return (null, DocumentOrigin.Missing);
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0)
                return (null, DocumentOrigin.Empty);
            var document = read(bytes);
            return document is null ? (null, DocumentOrigin.Empty) : (document, DocumentOrigin.SaveFile);
        }
        catch (Exception exception)
        {
            KeepAside(path, $"it could not be read ({exception.Message})", exception, keptAside);
            return (null, DocumentOrigin.Unreadable);
        }
    }

    /// <summary>Renames an unreadable file or folder to a free name beside it, so that nothing is lost.</summary>
    private static void KeepAside(string path, string reason, Exception? exception, List<string> keptAside)
    {
        var aside = FreeSiblingName(path, "unreadable");
        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            keptAside.Add(aside);
            Log.Error($"{path} was not loaded because {reason}; it was kept as {aside}.", exception);
        }
        catch (Exception moveError)
        {
            Log.Error($"{path} was not loaded because {reason}, and it could not be moved aside ({moveError.Message}).", exception);
        }
    }

    /// <summary>A name beside <paramref name="path"/> that does not exist yet: path.label-stamp[-n].</summary>
    public static string FreeSiblingName(string path, string label)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = $"{path}.{label}-{stamp}";
        for (var n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = $"{path}.{label}-{stamp}-{n}";
        return candidate;
    }

    private static string Describe(DocumentOrigin state) => state switch
    {
        DocumentOrigin.Missing => "missing",
        DocumentOrigin.Empty => "empty",
        _ => "unreadable",
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
