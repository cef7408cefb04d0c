using System.Text.Json;

namespace Rondo.Core.Settings;

/// <summary>How a setting's value appears in a document: its bare JSON value.</summary>
internal static class BareJsonValue
{
    /// <summary>
    /// Reads a value of T. Besides type mismatches, rejects what the game cannot run with: an
    /// enumeration value that names no member, and a float that overflowed to infinity.
    /// </summary>
    public static T Read<T>(JsonElement element, JsonSerializerOptions options) =>
        (T)Read(element, typeof(T), options)!;

    public static object? Read(JsonElement element, Type type, JsonSerializerOptions options)
    {
        object? value;
        try
        {
            value = element.Deserialize(type, options);
        }
        catch (JsonException)
        {
            throw new JsonException($"not a valid {Describe(type)}");
        }
        switch (value)
        {
            case float f when !float.IsFinite(f):
            case double d when !double.IsFinite(d):
                throw new JsonException($"outside the range of {Describe(type)}");
            case Enum e when !EnumValues.IsDefined(e):
                throw new JsonException($"not a value of {type.Name}");
        }
        return value;
    }

    private static string Describe(Type type) => type switch
    {
        _ when type == typeof(float) || type == typeof(double) => "number",
        _ when type == typeof(int) => "whole number (32-bit)",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(string) => "text",
        _ when type.IsEnum => $"value of {type.Name}",
        _ => type.Name,
    };

    public static void Write<T>(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        // Enumerations, plain and flag sets alike, are stored as their integer value.
        if (value is Enum e)
            writer.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
        else
            JsonSerializer.Serialize(writer, value, options);
    }
}
