/*
 * Gives the save loop a document to write, a counter and a table of entries, and reads it back
 * through the encoded load of JsonSavable. Load does not set Folder, so the caller must do that
 * before saving.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rondo.Core.Settings;

namespace Rondo.SaveStress;

/// <summary>An encoded document shaped like the library cache: a counter and a large concurrent table.</summary>
public sealed class StressCache : JsonSavable
{
    public const string FileName = "cache";

    /// <summary>
    /// Left out of the JSON, yet both save paths are built from it.
    /// </summary>
    [JsonIgnore]
    public string Folder { get; set; } = "";

    [JsonPropertyName("counter")]
    public long Counter { get; set; }

    [JsonPropertyName("entries")]
    [JsonConverter(typeof(ConcurrentDictionaryJsonConverter<string, StressEntry>))]
    public ConcurrentDictionary<string, StressEntry> Entries { get; set; } = new();

    protected override JsonSerializerOptions JsonSerializer => JsonSerializerOptions.Default;

    protected override string SaveFilePath => Path.Combine(Folder, FileName);

    protected override string BackupFilePath => Path.Combine(Folder, FileName + ".backup");

    /// <summary>
    /// Builds the same two paths as the properties above and must stay in step with them. Empty
    /// text gives null, as deserializing it would throw.
    /// </summary>
    public static DocumentLoad<StressCache> Load(string folder) =>
        LoadEncoded(Path.Combine(folder, FileName), Path.Combine(folder, FileName + ".backup"),
            text => text.Length == 0 ? null : System.Text.Json.JsonSerializer.Deserialize<StressCache>(text));
}
