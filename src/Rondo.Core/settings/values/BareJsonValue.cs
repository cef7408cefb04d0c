using System.Text.Json;
using System.Text.Json.Serialization;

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
        if (options.Converters.Count == 0 && options.NumberHandling == JsonNumberHandling.Strict && TryReadPlain(element, type, out var plain))
            return plain;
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

    /// <summary>
    /// The common kinds read straight off the element, as the serializer reads them: its first use of each type
    /// (converters it makes by reflection, compiled at run time) was most of what loading the settings cost at
    /// start-up. Anything else, and anything these do not plainly accept, goes through the serializer, with its
    /// own messages.
    /// </summary>
    private static bool TryReadPlain(JsonElement element, Type type, out object? value)
    {
        value = null;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number when type == typeof(int) && element.TryGetInt32(out var whole):
                value = whole;
                return true;
            case JsonValueKind.Number when type == typeof(float) && element.TryGetSingle(out var single) && float.IsFinite(single):
                value = single;
                return true;
            case JsonValueKind.Number when type == typeof(double) && element.TryGetDouble(out var number) && double.IsFinite(number):
                value = number;
                return true;
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                value = element.GetBoolean();
                return true;
            case JsonValueKind.String when type == typeof(string):
                value = element.GetString();
                return true;
            case JsonValueKind.Number when type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int)
                                           && !type.IsDefined(typeof(JsonConverterAttribute), inherit: false)
                                           && element.TryGetInt32(out var index):
                var member = (Enum)Enum.ToObject(type, index);
                if (!EnumValues.IsDefined(member))
                    return false;
                value = member;
                return true;
            default:
                return false;
        }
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
