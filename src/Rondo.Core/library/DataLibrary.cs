using System.Collections.Concurrent;
using System.Text.Json.Serialization;
using Rondo.Core.Chart;

namespace Rondo.Core.Library;

/// <summary>
/// The in-memory index of everything installed: level records by folder name and the playlists.
/// Persisted as the encoded library cache so that play records survive and the folders need not be
/// rescanned at every start.
/// </summary>
public sealed partial class DataLibrary
{
    /// <summary>Written with every save as "version"; not read back.</summary>
    public const int SchemaVersion = 3;

    /// <summary>Index of the playlist grouping among the song selection's grouping methods.</summary>
    public const int PlaylistGroupingIndex = 0;

    private static DataLibrary? _instance;

    private readonly SynchronizationContext? _mainThread;
    private readonly Lock _playlistsLock = new();
    private IReadOnlyList<Playlist> _playlists = [];

    public DataLibrary(LibraryFolders folders, SynchronizationContext? mainThread = null)
    {
        Folders = folders;
        _mainThread = mainThread;
    }

    /// <summary>The one library of the process; absent until loaded.</summary>
    public static DataLibrary? Instance => Volatile.Read(ref _instance);

    public static bool IsLoaded => Instance is not null;

    /// <summary>Raised after any change of levels or playlists.</summary>
    public static event Action? LevelsOrPlaylistsChanged;

    [JsonIgnore]
    public LibraryFolders Folders { get; }

    /// <summary>Song selection's state and groupings; absent until song selection exists, and then nothing is regrouped.</summary>
    [JsonIgnore]
    public ISongSelection? SongSelection { get; set; }

    [JsonPropertyName("version"), JsonPropertyOrder(0)]
    public int Version => SchemaVersion;

    /// <summary>Folder hash taken after the last full refresh.</summary>
    [JsonPropertyName("cache_hash"), JsonPropertyOrder(1)]
    public string CacheHash { get; set; } = "";

    /// <summary>Level records keyed by their folder name.</summary>
    [JsonPropertyName("level_metadata"), JsonPropertyOrder(2)]
    public ConcurrentDictionary<string, Level> LevelMetadata { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The playlists, sorted by folder name. The list itself never changes: every change publishes a
    /// new one, so a reader can iterate it while a refresh runs.
    /// </summary>
    [JsonIgnore]
    public IReadOnlyList<Playlist> Playlists => Volatile.Read(ref _playlists);

    /// <summary>Makes <paramref name="library"/> the process's library (null unloads it).</summary>
    public static void SetInstance(DataLibrary? library) => Volatile.Write(ref _instance, library);

    /// <summary>True when the stored hash equals the hash of the levels and playlist folders (and the level files) now.</summary>
    public bool IsSynchronized() => CacheHash == ComputeFolderHash();

    /// <summary>Stores the current folder hash.</summary>
    public void UpdateHash() => CacheHash = ComputeFolderHash();

    /// <summary>
    /// The folder hash over the levels folder and the playlist folder together, with the files of
    /// every level folder stamped in, so that an edited chart file is read again at the next start.
    /// </summary>
    public string ComputeFolderHash() =>
        Hashing.HashFolders(Folders.DataFolder, [Folders.LevelsDirectory, Folders.PlaylistsDirectory], Folders.LevelsDirectory);

    /// <summary>
    /// True when a keyword is contained in the level's title, artist or the difficulty's charter
    /// (ignoring case), or in one of the level's tags (tags are lower case; compared exactly).
    /// </summary>
    // Run for every difficulty of a search: compiled optimised at once, so the first search of a process is not
    // run in the unoptimised first compilation (several times slower over a large library).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool CanMatch(Difficulty difficulty, IReadOnlyList<string> keywords)
    {
        var level = difficulty.ParentLevel;
        foreach (var keyword in keywords)
        {
            if (Contains(level?.title, keyword) || Contains(level?.artist, keyword) || Contains(difficulty.Charter, keyword))
                return true;
            if (level is not null)
            {
                foreach (var tag in level.tags)
                {
                    if (tag.Contains(keyword, StringComparison.Ordinal))
                        return true;
                }
            }
        }
        return false;

        static bool Contains(string? text, string keyword) => (text ?? "").Contains(keyword, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>What song selection shows for the loaded library; empty when nothing is loaded or no song selection is attached.</summary>
    public static IEnumerable<Difficulty> Query(Difficulty? currentSelection) =>
        Instance is { SongSelection: { } selection } library ? library.Query(selection, currentSelection) : [];

    /// <summary>
    /// The selected group's difficulties, filtered by the search words and ordered stably by the
    /// selected sorting (descending when reversed). Evaluated lazily.
    /// </summary>
    public IEnumerable<Difficulty> Query(ISongSelection selection, Difficulty? currentSelection)
    {
        if (selection.GroupIndex == -1)
            return [];

        var source = selection.SelectedGrouping.GetLevels(selection.GroupIndex, currentSelection);
        if (!string.IsNullOrEmpty(selection.Query))
        {
            var keywords = selection.Query.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            source = source.Where(d => CanMatch(d, keywords));
        }

        var comparer = selection.SelectedSorting;
        return selection.Reverse ? source.OrderByDescending(d => d, comparer) : source.OrderBy(d => d, comparer);
    }

    internal void OnPlaylistGroupsChanged()
    {
        SongSelection?.UpdateGroups(PlaylistGroupingIndex);
        RaiseLevelsOrPlaylistsChanged();
    }

    internal static void RaiseLevelsOrPlaylistsChanged() => LevelsOrPlaylistsChanged?.Invoke();

    /// <summary>Runs <paramref name="action"/> on the main thread (at once when already there or when there is none).</summary>
    internal Task OnMainThread(Action action)
    {
        var context = _mainThread;
        if (context is null || SynchronizationContext.Current == context)
        {
            action();
            return Task.CompletedTask;
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        context.Post(_ =>
        {
            try
            {
                action();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, null);
        return done.Task;
    }
}
