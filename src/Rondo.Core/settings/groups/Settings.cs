using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Rondo.Core.Settings;

/// <summary>
/// The settings document: every settings group, the song-selection state and the gameplay mods,
/// saved as indented JSON to "settings.json" in the data folder.
/// </summary>
public sealed class Settings : JsonSavable
{
    public const string FileName = "settings.json";
    public const string BackupFileName = "settings.json.backup";

    private static readonly JsonSerializerOptions SerializerOptions = new()
    {
        WriteIndented = true,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { StoredMembers.KeepNamedOnly } },
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // Hand-edited files often carry these; they hide no value.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly Lock DefaultGate = new();
    private static Settings? _default;

    private readonly string _folder;
    private IReadOnlyList<SettingsGroup>? _groups;

    /// <summary>A document with every default, bound to <paramref name="folder"/>.</summary>
    public Settings(string folder, IDisplayModeSource display)
    {
        _folder = folder;
        Gameplay = new Gameplay(SpeedFactor);
        Judgement = new Judgement(SpeedFactor);
        Graphics = new Graphics(display);
    }

    /// <summary>The document of this process, loaded on first use from <see cref="DataFolder.Path"/>.</summary>
    public static Settings Default
    {
        get
        {
            var current = Volatile.Read(ref _default);
            if (current is not null)
                return current;
            lock (DefaultGate)
                return _default ??= LoadOrCreateNew(DataFolder.Path, Graphics.DisplayModeSource);
        }
    }

    [JsonPropertyName("Credentials")]
    public Credentials Credentials { get; } = new();

    [JsonPropertyName("Theme")]
    public Themes Theme { get; } = new();

    [JsonPropertyName("Metrics")]
    public Metrics Metrics { get; } = new();

    [JsonPropertyName("Gameplay")]
    public Gameplay Gameplay { get; }

    [JsonPropertyName("Judgement")]
    public Judgement Judgement { get; }

    [JsonPropertyName("Mixer")]
    public Mixers Mixer { get; } = new();

    [JsonPropertyName("Graphics")]
    public Graphics Graphics { get; }

    [JsonPropertyName("System")]
    public SystemSettings System { get; } = new();

    [JsonPropertyName("SongSelect")]
    public SongSelect SongSelect { get; } = new();

    [JsonPropertyName("Mods")]
    public Mods Mods { get; } = new();

    /// <summary>The eight settings groups, in tab order.</summary>
    public IReadOnlyList<SettingsGroup> Groups => _groups ??= [Credentials, Theme, Metrics, Gameplay, Judgement, Mixer, Graphics, System];

    protected override JsonSerializerOptions JsonSerializer => SerializerOptions;

    protected override string SaveFilePath => Path.Combine(_folder, FileName);

    protected override string BackupFilePath => Path.Combine(_folder, BackupFileName);

    /// <summary>Saves <see cref="Default"/>; errors reach the caller.</summary>
    public static void Save() => Default.SaveInternal();

    /// <summary>
    /// Loads the document of <paramref name="folder"/>. Never throws for what is on disk: a missing
    /// file gives the defaults (saved at once); an empty one the defaults (left as it is); an
    /// unreadable one the backup or the defaults, with the file kept aside; members that cannot be
    /// read keep their defaults, and the original text is kept aside as well.
    /// </summary>
    public static Settings LoadOrCreateNew(string folder, IDisplayModeSource display)
    {
        var savePath = Path.Combine(folder, FileName);
        var backupPath = Path.Combine(folder, BackupFileName);
        var problems = new List<string>();
        var load = Load(savePath, backupPath, bytes =>
        {
            problems.Clear();
            return Read(bytes, folder, display, problems);
        });
        var settings = load.Document ?? new Settings(folder, display);

        if (problems.Count > 0)
            KeepOriginal(load.Origin == DocumentOrigin.BackupFile ? backupPath : savePath, problems);

        switch (load.Origin)
        {
            case DocumentOrigin.Missing:
            case DocumentOrigin.Unreadable:
            case DocumentOrigin.BackupFile:
                settings.TrySaveAfterLoad();
                break;
        }
        return settings;
    }

    private float SpeedFactor() => Mods.Speed.ValueOrDefault;

    private static Settings? Read(byte[] bytes, string folder, IDisplayModeSource display, List<string> problems)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        // Invalid UTF-8 is refused rather than silently replaced.
        if (StrictUtf8.GetString(text).AsSpan().Trim().IsEmpty)
            return null;
        using var json = JsonDocument.Parse(text.ToArray(), ReaderOptions);
        if (json.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"The document is {json.RootElement.ValueKind}, not an object.");
        var settings = new Settings(folder, display);
        DocumentPopulator.Populate(settings, json.RootElement, SerializerOptions, string.Empty, problems);
        settings.Gameplay.ClampSpeeds(problems);
        settings.Mods.Speed.ClampValue(problems);
        settings.Graphics.ApplyStoredFrameRate();
        return settings;
    }

    private static void KeepOriginal(string path, List<string> problems)
    {
        foreach (var problem in problems)
            Log.Warning($"{path}: {problem}");
        var copy = DocumentFile.FreeSiblingName(path, "original");
        try
        {
            File.Copy(path, copy);
            Log.Warning($"{path} was loaded with {problems.Count} change(s); its original text was kept as {copy}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} was loaded with {problems.Count} change(s), and its original text could not be kept.", exception);
        }
    }

    private void TrySaveAfterLoad()
    {
        try
        {
            SaveInternal();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {SaveFilePath}; settings changes will not be kept.", exception);
        }
    }
}
