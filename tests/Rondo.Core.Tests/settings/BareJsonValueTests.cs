/*
 * Compares two ways through BareJsonValue.Read for the same JSON text and target type. The options
 * passed in choose the way: plain ones allow the direct read, and ones with a converter added
 * force the serializer. Outcome turns either result, a value or a JsonException, into one string,
 * so a single comparison covers both. No expected values are written down, since the serializer's
 * answer is the expectation.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

/// <summary>
/// A setting's bare value read straight off the document (the common kinds skip the serializer) reads as the
/// serializer reads it: the same value, or the same refusal with the same message.
/// </summary>
public sealed class BareJsonValueTests
{
    private static readonly JsonSerializerOptions Plain = new();

    // A converter of a type no setting has: the reader then takes the serializer's path for everything.
    private static readonly JsonSerializerOptions ThroughTheSerializer = new() { Converters = { new UnusedConverter() } };

    /// <summary>
    /// The rows sit where a direct read could part from the serializer: 2147483648 is one above the
    /// largest int, 1.0 and 1e2 are whole numbers in another notation, 1e40 and 1e400 exceed float
    /// and double, and 1e-50 is too small for a float. Numbers in quotes and values of the wrong
    /// kind belong here as well. A new directly read kind needs its own rows.
    /// </summary>
    public static TheoryData<string, Type> Values => new()
    {
        { "42", typeof(int) }, { "-7", typeof(int) }, { "2147483648", typeof(int) }, { "1.0", typeof(int) }, { "1e2", typeof(int) },
        { "\"42\"", typeof(int) }, { "true", typeof(int) }, { "null", typeof(int) },
        { "0.9", typeof(float) }, { "1.1", typeof(float) }, { "-0", typeof(float) }, { "3", typeof(float) }, { "1e40", typeof(float) },
        { "1e-50", typeof(float) }, { "\"0.5\"", typeof(float) },
        { "0.1", typeof(double) }, { "1e400", typeof(double) },
        { "true", typeof(bool) }, { "false", typeof(bool) }, { "1", typeof(bool) }, { "\"true\"", typeof(bool) },
        { "\"name\"", typeof(string) }, { "\"\"", typeof(string) }, { "\"caf\\u00e9 \\ud83c\\udfb5\"", typeof(string) }, { "null", typeof(string) },
        { "12", typeof(string) },
        { "1", typeof(QualityLevelType) }, { "0", typeof(QualityLevelType) }, { "99", typeof(QualityLevelType) }, { "-1", typeof(QualityLevelType) },
        { "1.5", typeof(QualityLevelType) }, { "\"HighQuality\"", typeof(QualityLevelType) },
        { "1", typeof(PauseBehaviour) }, { "7", typeof(PauseBehaviour) },
        { "3", typeof(JudgementSelections) }, { "0", typeof(JudgementSelections) }, { "1048576", typeof(JudgementSelections) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AValueReadsAsTheSerializerReadsIt(string json, Type type)
    {
        using var document = JsonDocument.Parse(json);
        var direct = Outcome(() => BareJsonValue.Read(document.RootElement, type, Plain));
        var serializer = Outcome(() => BareJsonValue.Read(document.RootElement, type, ThroughTheSerializer));
        Assert.Equal(serializer, direct);
    }

    private static string Outcome(Func<object?> read)
    {
        try
        {
            var value = read();
            // The type name keeps apart values that print alike, such as an int and an enumeration
            // without a name for that number. The invariant culture keeps the decimal point the
            // same on any machine.
            return value is null ? "null" : $"{value.GetType().Name} {Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)}";
        }
        catch (JsonException e)
        {
            // Only JsonException counts as a refusal, message included. Another exception escapes
            // from here and fails the test.
            return "refused: " + e.Message;
        }
    }

    /// <summary>
    /// Its presence in the options is what matters. Both methods throw an exception that Outcome
    /// does not catch, so a use by mistake would fail the test.
    /// </summary>
    private sealed class UnusedConverter : JsonConverter<Uri>
    {
        public override Uri Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();

        public override void Write(Utf8JsonWriter writer, Uri value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
