/*
 * Writes a level to JSON and reads it back token by token, without reflection. Read drives a loop
 * over NextMember, which leaves the reader on a member's value; the helper chosen by name then
 * consumes that value and stops on its last token, so the next NextMember call starts in the right
 * place. Nested objects follow the same pattern through ReadRemote, ReadDifficulty and ReadStats.
 * The member names are the stored format, so the writing and reading sides have to change
 * together. A level's offset and a difficulty's HasChart are not written; Level reads them again
 * from the container.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Rondo.Core.Scoring;

namespace Rondo.Core.Library;

/// <summary>
/// The cache form of a <see cref="Level"/> with its difficulties and play records. Reading accepts
/// members in any order, skips unknown ones and keeps the defaults of missing ones; every difficulty
/// read gets the level as its <see cref="Difficulty.ParentLevel"/>.
/// </summary>
public sealed class LevelJsonConverter : JsonConverter<Level>
{
    /// <summary>
    /// Makes the serializer pass null to Read and Write instead of dealing with it itself, which is
    /// why both begin with a null check.
    /// </summary>
    public override bool HandleNull => true;

    /// <summary>
    /// Enters on the value's first token and returns on the closing brace, as the serializer
    /// demands of a converter. If a name occurs twice, the later value wins.
    /// </summary>
    public override Level? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        Expect(ref reader, JsonTokenType.StartObject);

        var level = new Level();
        while (NextMember(ref reader, out var name))
        {
            switch (name)
            {
                case "remote": level.remoteInfo = ReadRemote(ref reader); break;
                case "uploader_id": level.uploader = ReadString(ref reader); break;
                case "title": level.title = ReadString(ref reader); break;
                case "artist": level.artist = ReadString(ref reader); break;
                case "illustrator": level.illustrator = ReadString(ref reader); break;
                case "charter": level.charter = ReadString(ref reader); break;
                // A JSON null keeps the number already in the level, while the text members above
                // take null over, replacing even an empty-string default.
                case "preview_start": level.previewStart = ReadSingle(ref reader, level.previewStart); break;
                case "preview_end": level.previewEnd = ReadSingle(ref reader, level.previewEnd); break;
                case "tags": level.tags = ReadTags(ref reader); break;
                case "difficulties": level.Difficulties = ReadDifficulties(ref reader); break;
                case "local_offset": level.localOffset = ReadSingle(ref reader, level.localOffset); break;
                case "cover": level.coverFileName = ReadString(ref reader); break;
                case "data": level.chartFileName = ReadString(ref reader); break;
                case "movie": level.movieFileName = ReadString(ref reader); break;
                case "music": level.musicFileName = ReadString(ref reader); break;
                // The path may not be null, because GetFullPath combines it with the levels
                // folder.
                case "path": level.relativePath = ReadString(ref reader) ?? ""; break;
                // Skip moves past a whole nested object or array. Without it the next NextMember
                // call would take the nested names for the level's own.
                default: reader.Skip(); break;
            }
        }

        // The parent link is not stored, since a level inside its own difficulty would be a cycle.
        // It is restored here, once the list is final.
        foreach (var difficulty in level.Difficulties)
            difficulty.ParentLevel = level;
        return level;
    }

    /// <summary>
    /// A new field needs a line here and a case of the same name in Read; without the case its
    /// stored value is skipped silently.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Level? level, JsonSerializerOptions options)
    {
        if (level is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        writer.WriteStartObject("remote");
        writer.WriteString("id", level.remoteInfo.id);
        writer.WriteString("server", level.remoteInfo.server);
        writer.WriteEndObject();
        writer.WriteString("uploader_id", level.uploader);
        writer.WriteString("title", level.title);
        writer.WriteString("artist", level.artist);
        writer.WriteString("illustrator", level.illustrator);
        writer.WriteString("charter", level.charter);
        // Numbers must be finite: the writer throws ArgumentException for NaN and infinity,
        // because JSON has no form for them.
        writer.WriteNumber("preview_start", level.previewStart);
        writer.WriteNumber("preview_end", level.previewEnd);
        writer.WriteStartArray("tags");
        foreach (var tag in level.tags)
            writer.WriteStringValue(tag);
        writer.WriteEndArray();
        writer.WriteNumber("local_offset", level.localOffset);
        writer.WriteString("cover", level.coverFileName);
        writer.WriteString("data", level.chartFileName);
        writer.WriteString("movie", level.movieFileName);
        writer.WriteString("music", level.musicFileName);
        writer.WriteString("path", level.relativePath);
        writer.WriteStartArray("difficulties");
        foreach (var difficulty in level.Difficulties)
            WriteDifficulty(writer, difficulty);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteDifficulty(Utf8JsonWriter writer, Difficulty difficulty)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("stats");
        var stats = difficulty.stats;
        // Stored as its integer, so renumbering ClearType would change the meaning of records
        // already cached.
        writer.WriteNumber("clearType", (int)stats.clearType);
        writer.WriteNumber("achievementRate", stats.achievementRate);
        writer.WriteNumber("dxScore", stats.dxScore);
        writer.WriteNumber("maxCombo", stats.maxCombo);
        writer.WriteNumber("clearedPlays", stats.clearedPlays);
        writer.WriteNumber("completePlays", stats.completePlays);
        writer.WriteNumber("totalNotesCount", stats.totalNotesCount);
        writer.WriteNumber("goodCount", stats.goodCount);
        writer.WriteNumber("greatCount", stats.greatCount);
        writer.WriteNumber("perfectCount", stats.perfectCount);
        writer.WriteNumber("criticalCount", stats.criticalCount);
        writer.WriteEndObject();
        writer.WriteNumber("id", difficulty.ID);
        writer.WriteString("alias", difficulty.Alias);
        writer.WriteString("charter", difficulty.Charter);
        writer.WriteString("color", difficulty.HexColorCode);
        // Null means the difficulty has no offset of its own, which differs from an offset of 0,
        // so both are kept apart in the JSON.
        if (difficulty.Offset is { } offset)
            writer.WriteNumber("offset", offset);
        else
            writer.WriteNull("offset");
        writer.WriteString("value", difficulty.Value);
        writer.WriteString("music", difficulty.MusicOverride);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Null in place of the array gives an empty list, and null elements are dropped, so callers
    /// can loop over the result unchecked.
    /// </summary>
    private static List<Difficulty> ReadDifficulties(ref Utf8JsonReader reader)
    {
        var result = new List<Difficulty>();
        if (reader.TokenType == JsonTokenType.Null)
            return result;
        Expect(ref reader, JsonTokenType.StartArray);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Null)
                result.Add(ReadDifficulty(ref reader));
        }
        return result;
    }

    private static Difficulty ReadDifficulty(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        // The ID decides the defaults of the other members, so everything is read before constructing.
        int? id = null;
        PlayStats stats = default;
        // Optional tells a missing member from an explicit null. With {"id":3} the colour stays as
        // the constructor set it; with {"id":3,"color":null} it becomes null. The stats need no
        // such wrapper, as missing and default are the same there.
        Optional<string?> alias = default, charter = default, color = default, value = default, music = default;
        Optional<float?> offset = default;
        while (NextMember(ref reader, out var name))
        {
            switch (name)
            {
                case "stats": stats = ReadStats(ref reader); break;
                case "id": id = reader.TokenType == JsonTokenType.Null ? null : reader.GetInt32(); break;
                case "alias": alias = new(ReadString(ref reader)); break;
                case "charter": charter = new(ReadString(ref reader)); break;
                case "color": color = new(ReadString(ref reader)); break;
                case "offset": offset = new(reader.TokenType == JsonTokenType.Null ? null : reader.GetSingle()); break;
                case "value": value = new(ReadString(ref reader)); break;
                case "music": music = new(ReadString(ref reader)); break;
                default: reader.Skip(); break;
            }
        }

        // A missing or null ID counts as 0. The parent is still unset at this point; Read fills it
        // in.
        var difficulty = new Difficulty(id ?? 0) { stats = stats };
        if (alias.HasValue) difficulty.Alias = alias.Value;
        if (charter.HasValue) difficulty.Charter = charter.Value;
        if (color.HasValue) difficulty.HexColorCode = color.Value;
        if (offset.HasValue) difficulty.Offset = offset.Value;
        if (value.HasValue) difficulty.Value = value.Value;
        if (music.HasValue) difficulty.MusicOverride = music.Value;
        return difficulty;
    }

    /// <summary>
    /// Counters that are missing or null stay 0, and null for the whole object gives all-zero
    /// stats.
    /// </summary>
    private static PlayStats ReadStats(ref Utf8JsonReader reader)
    {
        var stats = default(PlayStats);
        if (reader.TokenType == JsonTokenType.Null)
            return stats;
        Expect(ref reader, JsonTokenType.StartObject);
        while (NextMember(ref reader, out var name))
        {
            // The numeric getters throw on a null token. Continuing is enough, since null is a
            // single token with nothing left to skip.
            if (reader.TokenType == JsonTokenType.Null)
                continue;
            switch (name)
            {
                case "clearType": stats.clearType = (ClearType)reader.GetInt32(); break;
                case "achievementRate": stats.achievementRate = reader.GetDouble(); break;
                case "dxScore": stats.dxScore = reader.GetInt32(); break;
                case "maxCombo": stats.maxCombo = reader.GetInt32(); break;
                // The two play counts are read as unsigned, so a negative number fails with
                // FormatException.
                case "clearedPlays": stats.clearedPlays = reader.GetUInt32(); break;
                case "completePlays": stats.completePlays = reader.GetUInt32(); break;
                case "totalNotesCount": stats.totalNotesCount = reader.GetInt32(); break;
                case "goodCount": stats.goodCount = reader.GetInt32(); break;
                case "greatCount": stats.greatCount = reader.GetInt32(); break;
                case "perfectCount": stats.perfectCount = reader.GetInt32(); break;
                case "criticalCount": stats.criticalCount = reader.GetInt32(); break;
                default: reader.Skip(); break;
            }
        }
        return stats;
    }

    private static LevelRemoteInfo ReadRemote(ref Utf8JsonReader reader)
    {
        var remote = default(LevelRemoteInfo);
        if (reader.TokenType == JsonTokenType.Null)
            return remote;
        Expect(ref reader, JsonTokenType.StartObject);
        while (NextMember(ref reader, out var name))
        {
            switch (name)
            {
                case "id": remote.id = ReadString(ref reader); break;
                case "server": remote.server = ReadString(ref reader); break;
                default: reader.Skip(); break;
            }
        }
        return remote;
    }

    /// <summary>
    /// Null entries are left out, so ["a",null,"b"] gives two tags; an entry of another type than
    /// text throws in ReadString.
    /// </summary>
    private static List<string> ReadTags(ref Utf8JsonReader reader)
    {
        var tags = new List<string>();
        if (reader.TokenType == JsonTokenType.Null)
            return tags;
        Expect(ref reader, JsonTokenType.StartArray);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (ReadString(ref reader) is { } tag)
                tags.Add(tag);
        }
        return tags;
    }

    /// <summary>Advances to the next member's value; false at the end of the object.</summary>
    private static bool NextMember(ref Utf8JsonReader reader, out string name)
    {
        // For {"id":5}, the first call reads the name and then stops on 5; the second meets the
        // closing brace and returns false with an empty name.
        name = "";
        if (!reader.Read())
            throw new JsonException("The level object ends early.");
        if (reader.TokenType == JsonTokenType.EndObject)
            return false;
        if (reader.TokenType != JsonTokenType.PropertyName)
            throw new JsonException($"Expected a member name, found {reader.TokenType}.");
        name = reader.GetString()!;
        // This second step puts the reader on the value, where the helpers expect it.
        if (!reader.Read())
            throw new JsonException($"The member \"{name}\" has no value.");
        return true;
    }

    /// <summary>
    /// Strict on purpose of type: a number or boolean is rejected with JsonException, not converted
    /// to text.
    /// </summary>
    private static string? ReadString(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.String => reader.GetString(),
        _ => throw new JsonException($"Expected text, found {reader.TokenType}."),
    };

    private static float ReadSingle(ref Utf8JsonReader reader, float fallback) =>
        reader.TokenType == JsonTokenType.Null ? fallback : reader.GetSingle();

    /// <summary>
    /// Checks the current token without advancing, so the caller's loop makes the next move.
    /// </summary>
    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (reader.TokenType != type)
            throw new JsonException($"Expected {type}, found {reader.TokenType}.");
    }

    private readonly struct Optional<T>(T value)
    {
        /// <summary>
        /// The initializer runs only through the constructor that takes a value; a default Optional
        /// skips it and reports false, which marks the member as absent.
        /// </summary>
        public bool HasValue { get; } = true;
        public T Value { get; } = value;
    }
}
