using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rondo.Core.Settings;

/// <summary>Writes every <see cref="Reactive{T}"/> as its bare value; reading goes into the existing object.</summary>
public sealed class ReactiveConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(Reactive<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert.GetGenericArguments()))!;

    /// <summary>Applies a JSON value to an existing value object; null keeps the value.</summary>
    public static void ReadInto(Reactive target, JsonElement value, JsonSerializerOptions options) =>
        target.ReadJson(value, options);

    private sealed class Converter<T> : JsonConverter<Reactive<T>>
    {
        public override Reactive<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException(
                $"A {typeof(T).Name} value can only be read into the value object its document already holds.");

        public override void Write(Utf8JsonWriter writer, Reactive<T> value, JsonSerializerOptions options) =>
            value.WriteJson(writer, options);
    }
}
