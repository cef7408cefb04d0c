using System.Globalization;
using System.Text;
using Rondo.Core.Chart;

namespace Rondo.Core.Library;

/// <summary>
/// The cached record of one level folder: metadata from its container, the names of the files found
/// in it, and one <see cref="Difficulty"/> per chart.
/// </summary>
public sealed class Level : IInstallable
{
    public const string IdKey = "id";
    public const string ServerKey = "server";
    public const string TitleKey = "title";
    public const string ArtistKey = "artist";
    public const string FreeMessageKey = "freemsg";
    public const string CharterKey = "des";
    public const string TagsKey = "tags";
    public const string OffsetKey = "first";
    public const string PreviewSeekKey = "demo_seek";
    public const string PreviewStartKey = "pvstart";
    public const string PreviewSeekEndKey = "pvend";
    public const string PreviewLengthKey = "demo_len";
    public const string MaidataKey = "maidata";
    public const string TrackKey = "track";
    public const string BackgroundKey = "bg";
    public const string MovieKey = "pv";
    public const string MovieKeyCommon = "mv";

    public LevelRemoteInfo remoteInfo;
    /// <summary>Carried through the cache; nothing here sets it.</summary>
    public string? uploader;
    public string? title = "";
    public string? artist = "";
    /// <summary>Carried through the cache; nothing here sets it.</summary>
    public string? illustrator;
    /// <summary>Default charter of every difficulty.</summary>
    public string? charter = "";
    public float previewStart;
    public float previewEnd;
    /// <summary>Lower-case tags.</summary>
    public List<string> tags = [];
    public List<Difficulty> Difficulties = [];
    /// <summary>The player's own offset for this level, in seconds.</summary>
    public float localOffset;
    public string? coverFileName;
    public string? chartFileName;
    public string? movieFileName;
    public string? musicFileName;
    /// <summary>The folder name under the levels folder; the level's key in the library.</summary>
    public string relativePath = "";
    /// <summary>The container's "first" value; re-read from the container, not stored.</summary>
    public float offset;

    private DateTime? _dateAdded;

    // Set once the values the cache does not keep (offset, HasChart) have been read from the container
    // in this process; a record loaded from the cache has not read them yet.
    private volatile bool _unstoredValuesRead;

    // The list a container read works on; published as Difficulties when the read is complete.
    private List<Difficulty>? _reading;

    /// <summary>The library this level belongs to; the loaded library when not set.</summary>
    internal DataLibrary? Library { get; set; }

    static string IInstallable.KindName => "Level";

    string IInstallable.InstalledName => relativePath;

    public static Level FromRelativePath(string folderName) => new() { relativePath = folderName };

    /// <summary>The level folder's creation time (UTC), read once.</summary>
    public DateTime DateAdded => _dateAdded ??= Directory.GetCreationTimeUtc(GetFullPath());

    /// <summary>
    /// levels folder / <see cref="relativePath"/> / <paramref name="fileName"/>, or the level folder
    /// itself without a file name. A path that would lie outside the levels folder, or a file name
    /// outside the level folder, is refused with <see cref="PathOutsideLibraryException"/>.
    /// </summary>
    public string GetFullPath(string? fileName = null)
    {
        var levels = LevelsDirectory();
        var folder = LibraryFolders.EnsureBelow(levels, Path.Combine(levels, relativePath));
        return string.IsNullOrEmpty(fileName) ? folder : LibraryFolders.EnsureBelow(folder, Path.Combine(folder, fileName));
    }

    /// <summary>As <see cref="GetFullPath"/> for a file, but null instead of an exception for a name outside the folder.</summary>
    public string? TryGetFilePath(string fileName)
    {
        try
        {
            return GetFullPath(fileName);
        }
        catch (PathOutsideLibraryException)
        {
            return null;
        }
    }

    /// <summary>Opens the chart container; the caller disposes it.</summary>
    public SimaiFile OpenSimaiFile() => SimaiFile.FromPath(GetFullPath(chartFileName));

    public Difficulty? GetDifficultyOrDefault(int difficultyId)
    {
        foreach (var difficulty in Difficulties)
        {
            if (difficulty.ID == difficultyId)
                return difficulty;
        }
        return null;
    }

    /// <summary>
    /// Rescans the folder for the container, track, cover and video, and re-reads the container.
    /// Values the container no longer has are kept. File-system errors reach the caller.
    /// </summary>
    public void Update()
    {
        var files = LevelFiles.Scan(GetFullPath());
        chartFileName = files.Chart ?? "";
        musicFileName = files.Music ?? "";
        coverFileName = files.Cover ?? "";
        movieFileName = files.Movie ?? "";
        if (files.Chart is not null)
            UpdateMaidata();
    }

    /// <summary>Reads every entry of the container into this level and its difficulties, then drops the difficulties without a chart.</summary>
    public void UpdateMaidata()
    {
        // Menus may list this level while a refresh re-reads it on another thread, so the read works
        // on a copy of the list and swaps it in at the end.
        var reading = new List<Difficulty>(Difficulties);
        // A chart removed from the container since the last read must not survive the re-read.
        foreach (var difficulty in reading)
            difficulty.HasChart = false;

        _reading = reading;
        try
        {
            using var file = OpenSimaiFile();
            file.Enumerate(ReadEntry);
        }
        finally
        {
            _reading = null;
        }

        _unstoredValuesRead = true;
        reading.RemoveAll(d => !d.HasChart);
        foreach (var difficulty in reading)
        {
            if (string.IsNullOrEmpty(difficulty.Charter))
                difficulty.Charter = charter;
            difficulty.ParentLevel = this;
        }
        Difficulties = reading;
    }

    private void ReadEntry(string key, ReadOnlySpan<byte> value)
    {
        switch (key)
        {
            case TitleKey:
                title = Text(value);
                break;
            case ArtistKey:
            case FreeMessageKey:
                artist = Text(value);
                break;
            case CharterKey:
                charter = Text(value);
                break;
            case IdKey:
                remoteInfo.id = Text(value);
                break;
            case ServerKey:
                remoteInfo.server = Text(value);
                break;
            case OffsetKey:
                offset = FloatOrZero(value);
                break;
            case PreviewStartKey:
            case PreviewSeekKey:
                previewStart = FloatOrZero(value);
                break;
            case PreviewSeekEndKey:
                previewEnd = FloatOrZero(value);
                break;
            case PreviewLengthKey:
                if (TryParseFloat(value, out var length))
                    previewEnd = previewStart + length;
                break;
            case TagsKey:
                tags = ReadTags(value);
                break;
            default:
                UpdateDifficultyContents(key, value);
                break;
        }
    }

    /// <summary>
    /// Makes sure the values that are re-read from the container rather than stored in the cache
    /// (<see cref="offset"/> and every difficulty's <see cref="Difficulty.HasChart"/>) are the container's:
    /// a record loaded from the cache reads them once, a record read by <see cref="Update"/> already has.
    /// File-system and container errors reach the caller.
    /// </summary>
    public void EnsureUnstoredValues()
    {
        if (_unstoredValuesRead)
            return;
        using var file = OpenSimaiFile();
        ReadUnstoredValues(file);
    }

    /// <summary>Reads the values the cache does not keep from an open container (as <see cref="UpdateMaidata"/> would).</summary>
    internal void ReadUnstoredValues(SimaiFile file)
    {
        if (file.TryGetValueSpan(OffsetKey, out var first))
            offset = FloatOrZero(first);
        foreach (var difficulty in Difficulties)
            difficulty.HasChart = file.TryGetValueSpan(Difficulty.ChartKey(difficulty.ID), out _);
        _unstoredValuesRead = true;
    }

    /// <summary>The per-difficulty keys: "inote_", "lv_", "des_", "alias_", "color_", "music_" and "first_" followed by the ID.</summary>
    public void UpdateDifficultyContents(string key, ReadOnlySpan<byte> value)
    {
        var split = key.IndexOf('_');
        if (split < 0)
            return;
        var prefix = key.AsSpan(0, split + 1);
        if (!int.TryParse(key.AsSpan(split + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            return;

        var list = _reading ?? Difficulties;
        var difficulty = list.Find(d => d.ID == id);
        if (difficulty is null)
        {
            difficulty = new Difficulty(id);
            list.Add(difficulty);
        }

        switch (prefix)
        {
            case "inote_":
                difficulty.HasChart = true;
                break;
            case "lv_":
                difficulty.Value = Text(value);
                break;
            case "des_":
                difficulty.Charter = Text(value);
                break;
            case "alias_":
                difficulty.Alias = Text(value);
                break;
            case "color_":
                difficulty.HexColorCode = Text(value);
                break;
            case "music_":
                difficulty.MusicOverride = Text(value);
                break;
            case "first_":
                if (TryParseFloat(value, out var chartOffset))
                    difficulty.Offset = chartOffset;
                break;
        }
    }

    /// <summary>
    /// Checks that a folder holds a chart container and a track, found by the same rule as the
    /// folder scan (see <see cref="FolderValidation"/>).
    /// </summary>
    public static FolderValidation ValidateFolder(string fullPath)
    {
        var files = LevelFiles.Scan(fullPath);
        if (files.Chart is not null && files.Music is not null)
            return new ValidationResult(Path.Combine(fullPath, files.Chart));
        return new ValidationError(MaidataMissing: files.Chart is null, AudioMissing: files.Music is null);
    }

    internal static string Text(ReadOnlySpan<byte> value) => Encoding.UTF8.GetString(MemoryUtilities.TrimEnd(value));

    private static float FloatOrZero(ReadOnlySpan<byte> value) => TryParseFloat(value, out var result) ? result : 0f;

    private static bool TryParseFloat(ReadOnlySpan<byte> value, out float result) =>
        float.TryParse(MemoryUtilities.TrimEnd(value), NumberStyles.Float, CultureInfo.InvariantCulture, out result);

    private static List<string> ReadTags(ReadOnlySpan<byte> value)
    {
        var pieces = Encoding.UTF8.GetString(value).Split(',');
        var result = new List<string>(pieces.Length);
        foreach (var piece in pieces)
            result.Add(piece.Trim().ToLowerInvariant());
        return result;
    }

    private string LevelsDirectory() => (Library ?? DataLibrary.Instance)?.Folders.LevelsDirectory
        ?? throw new InvalidOperationException($"Level \"{relativePath}\" belongs to no loaded library.");
}
