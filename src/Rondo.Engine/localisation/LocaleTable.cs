using System.Text.Json;
using Rondo.Core;
using Rondo.Engine.Resources;

namespace Rondo.Engine.Localisation;

/// <summary>
/// The texts of one locale: a JSON object mapping keys to texts, read from "localisation/&lt;code&gt;.json" in the
/// assets. A missing or unreadable table is empty (and logged), so lookups fall back to English.
/// </summary>
internal sealed class LocaleTable
{
    private readonly Dictionary<string, string> _texts;

    private LocaleTable(Dictionary<string, string> texts) => _texts = texts;

    public int Count => _texts.Count;

    public IEnumerable<string> Keys => _texts.Keys;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    public static LocaleTable Load(Locale locale)
    {
        var path = Localization.TablesFolder + "/" + locale.Code + ".json";
        try
        {
            if (!Assets.Exists(path))
            {
                Log.Warning($"No localisation table for {locale.Code} ({path}); its texts fall back to English.");
                return new LocaleTable([]);
            }
            return Parse(Assets.LoadText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The localisation table {path} cannot be read: {e.Message}");
            return new LocaleTable([]);
        }
    }

    /// <summary>Reads a table's text: an object whose members are texts; members of another kind are skipped and logged.</summary>
    public static LocaleTable Parse(string json, string name)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"The localisation table {name} is not a JSON object.");
                return new LocaleTable(texts);
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String) texts[member.Name] = member.Value.GetString()!;
                else Log.Warning($"The localisation table {name} has a {member.Value.ValueKind} for '{member.Name}'; only texts are used.");
            }
        }
        catch (JsonException e)
        {
            Log.Error($"The localisation table {name} is not valid JSON: {e.Message}");
        }
        return new LocaleTable(texts);
    }
}
