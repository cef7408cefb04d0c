using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>
/// Stores a thread-safe map as a plain JSON object. Writing takes a snapshot, so other threads may
/// keep adding entries meanwhile; reading always builds a new map (null reads as an empty one).
/// </summary>
public sealed class ConcurrentDictionaryJsonConverter<TKey, TValue> : JsonConverter<ConcurrentDictionary<TKey, TValue>>
    where TKey : notnull
{
    public override bool HandleNull => true;

    public override ConcurrentDictionary<TKey, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return new ConcurrentDictionary<TKey, TValue>();
        var entries = JsonSerializer.Deserialize<Dictionary<TKey, TValue>>(ref reader, options);
        return entries is null ? new ConcurrentDictionary<TKey, TValue>() : new ConcurrentDictionary<TKey, TValue>(entries);
    }

    public override void Write(Utf8JsonWriter writer, ConcurrentDictionary<TKey, TValue>? value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        // A Dictionary filled in enumeration order writes its entries in that order.
        var snapshot = new Dictionary<TKey, TValue>(value.Count);
        foreach (var (key, entry) in value)
            snapshot.TryAdd(key, entry);
        JsonSerializer.Serialize(writer, snapshot, options);
    }
}
