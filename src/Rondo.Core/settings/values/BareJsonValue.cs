using System.Text.Json;

namespace Rondo.Core.Settings;

/// <summary>How a setting's value appears in a document: its bare JSON value.</summary>
internal static class BareJsonValue
{
    /// <summary>
    /// Reads a value of T. Besides type mismatches, rejects what the game cannot run with: an
    /// enumeration value that names no member, and a float that overflowed to infinity.
    /// </summary>
    public static T Read<T>(JsonElement element, JsonSerializerOptions options)
    {
        var value = element.Deserialize<T>(options);
        switch (value)
        {
            case float f when !float.IsFinite(f):
            case double d when !double.IsFinite(d):
                throw new JsonException($"{element.GetRawText()} is outside the range of {typeof(T).Name}.");
            case Enum e when !EnumValues.IsDefined(e):
                throw new JsonException($"{element.GetRawText()} is not a value of {typeof(T).Name}.");
        }
        return value!;
    }

    public static void Write<T>(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        // Enumerations, plain and flag sets alike, are stored as their integer value.
        if (value is Enum e)
            writer.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
        else
            JsonSerializer.Serialize(writer, value, options);
    }
}
