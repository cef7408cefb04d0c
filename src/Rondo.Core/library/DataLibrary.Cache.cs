using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rondo.Core.Settings;

namespace Rondo.Core.Library;

public sealed partial class DataLibrary : JsonSavable
{
    private static readonly JsonSerializerOptions SerializerOptions = new() { Converters = { new LevelJsonConverter() } };

    protected override JsonSerializerOptions JsonSerializer => SerializerOptions;

    protected override string SaveFilePath => Folders.SavePath;

    protected override string BackupFilePath => Folders.BackupPath;

    /// <summary>Name reserved for an exported copy of the cache.</summary>
    [JsonIgnore]
    public string ExportFilePath => Folders.ExportPath;

    /// <summary>
    /// Loads the library of the per-user data folder, with the calling thread's synchronisation
    /// context as the main thread, and makes it the process's <see cref="Instance"/>.
    /// </summary>
    public static Task<DataLibrary> LoadFromDisk(ISongSelection? songSelection = null) =>
        LoadFromDisk(new LibraryFolders(DataFolder.Path), SynchronizationContext.Current, songSelection);

    /// <summary>
    /// Loads the library of <paramref name="folders"/> (see <see cref="Load"/>) and makes it the
    /// process's <see cref="Instance"/>.
    /// </summary>
    public static async Task<DataLibrary> LoadFromDisk(LibraryFolders folders, SynchronizationContext? mainThread = null,
        ISongSelection? songSelection = null)
    {
        var library = await Load(folders, mainThread, songSelection);
        SetInstance(library);
        return library;
    }

    /// <summary>
    /// Reads the cache of <paramref name="folders"/>, then lists the playlists and regroups. A cache
    /// that cannot be read (truncated, not compressed, not JSON, the wrong shape) is renamed aside
    /// with an error in the log and the backup is read instead; without a usable backup the library
    /// starts empty, so that its empty hash makes the next check rebuild it from the folders.
    /// </summary>
    public static async Task<DataLibrary> Load(LibraryFolders folders, SynchronizationContext? mainThread = null,
        ISongSelection? songSelection = null)
    {
        folders.CreateFolder(folders.LevelsDirectory);
        folders.CreateFolder(folders.PlaylistsDirectory);

        var load = LoadEncoded(folders.SavePath, folders.BackupPath, text => Parse(text, folders, mainThread));
        var library = load.Document ?? new DataLibrary(folders, mainThread);
        library.SongSelection = songSelection;
        await library.UpdatePlaylists(null);
        songSelection?.UpdateGroupings();
        return library;
    }

    /// <summary>Saves the loaded library, when there is one.</summary>
    public static void Save() => Instance?.SaveCache();

    /// <summary>Writes this library's cache; the previous one stays complete until the new one is.</summary>
    public void SaveCache() => SaveEncodedInternal();

    /// <summary>Reads the cache document of a file that is not empty; an exception for anything that is not a cache.</summary>
    internal static DataLibrary Parse(string text, LibraryFolders folders, SynchronizationContext? mainThread)
    {
        // A zero-length file never gets here; bytes that inflate to nothing are damage, not an empty cache.
        if (text.Length == 0)
            throw new InvalidDataException("The library cache holds no text.");

        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"The library cache is not a JSON object (found {reader.TokenType}).");

        var library = new DataLibrary(folders, mainThread);
        var skippedRecords = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "cache_hash":
                    library.CacheHash = reader.TokenType == JsonTokenType.Null ? "" : reader.GetString()!;
                    break;
                case "level_metadata":
                    library.LevelMetadata = ReadLevels(ref reader, library, out var skipped);
                    skippedRecords |= skipped;
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
            throw new JsonException("The library cache ends early.");
        // A skipped record's folder is still on disk: an empty hash makes the start-up check refresh.
        if (skippedRecords)
            library.CacheHash = "";
        return library;
    }

    private static ConcurrentDictionary<string, Level> ReadLevels(ref Utf8JsonReader reader, DataLibrary library, out bool skipped)
    {
        skipped = false;
        var levels = new ConcurrentDictionary<string, Level>(StringComparer.Ordinal);
        if (reader.TokenType == JsonTokenType.Null)
            return levels;
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"\"level_metadata\" is not an object (found {reader.TokenType}).");

        var converter = (LevelJsonConverter)SerializerOptions.Converters[0];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (converter.Read(ref reader, typeof(Level), SerializerOptions) is not { } level)
                continue;
            if (level.relativePath.Length == 0)
                level.relativePath = key;
            if (StrayName(level) is { } stray)
            {
                // A hand edit: the record cannot be used, but the rest of the library can. Its folder
                // (if any) is found again by the refresh that an empty hash asks for.
                Log.Error($"The library cache record \"{key}\" names {stray}; the record is skipped.");
                skipped = true;
                continue;
            }
            level.Library = library;
            levels[key] = level;
        }
        return levels;
    }

    /// <summary>The first stored path of a record that would leave the levels folder or its level folder, or null.</summary>
    private static string? StrayName(Level level)
    {
        if (!FolderNames.IsSingleComponent(level.relativePath))
            return $"the folder \"{level.relativePath}\", outside the levels folder";
        foreach (var name in (string?[])[level.chartFileName, level.musicFileName, level.coverFileName, level.movieFileName])
        {
            if (!string.IsNullOrEmpty(name) && !FolderNames.IsSingleComponent(name))
                return $"the file \"{name}\", outside its level folder";
        }
        return null;
    }
}
