/*
 * Keeps a title and a page table that JsonSavable saves as "notes", with "notes.backup" beside it;
 * set Folder first, since both paths are built from it on each access.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

/// <summary>A small saved document for the save and load tests.</summary>
public sealed class Notebook : JsonSavable
{
    [JsonIgnore]
    public string Folder { get; set; } = "";

    [JsonPropertyName("title")]
    public string? Title { get; set; }

    [JsonPropertyName("pages")]
    [JsonConverter(typeof(ConcurrentDictionaryJsonConverter<string, int>))]
    public ConcurrentDictionary<string, int>? Pages { get; set; } = new();

    protected override JsonSerializerOptions JsonSerializer => JsonSerializerOptions.Default;

    protected override string SaveFilePath => Path.Combine(Folder, "notes");

    protected override string BackupFilePath => Path.Combine(Folder, "notes.backup");

    /// <summary>
    /// Empty text gives null instead of a JsonException. The full type name is needed because the
    /// JsonSerializer property hides it here.
    /// </summary>
    public static Notebook? Parse(string text) =>
        text.Length == 0 ? null : System.Text.Json.JsonSerializer.Deserialize<Notebook>(text);
}
