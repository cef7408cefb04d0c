/*
 * Holds one table value, its JSON names pinned on the generated properties.
 */
using System.Text.Json.Serialization;

namespace Rondo.SaveStress;

public sealed record StressEntry(
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("round")] long Round);
