using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>
/// Writes every <see cref="Config{T}"/> as its bare value. Reading goes into the value object that
/// already exists (<see cref="ReadInto"/>): the object keeps its identity, identifier and tags.
/// </summary>
public sealed class ConfigConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(Config<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert.GetGenericArguments()))!;

    /// <summary>
    /// Applies a JSON value to an existing setting with <c>SetBoxed</c> (sender none): null keeps the
    /// value; an index of an options list is clamped into it; the range tag is not enforced.
    /// </summary>
    public static void ReadInto(Config target, JsonElement value, JsonSerializerOptions options) =>
        target.ReadJson(value, options);

    private sealed class Converter<T> : JsonConverter<Config<T>>
    {
        public override Config<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException(
                $"A {typeof(T).Name} setting can only be read into the setting object its document already holds.");

        public override void Write(Utf8JsonWriter writer, Config<T> value, JsonSerializerOptions options) =>
            value.WriteJson(writer, options);
    }
}
