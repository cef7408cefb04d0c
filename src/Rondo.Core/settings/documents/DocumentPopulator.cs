/*
 * Walks a JSON object and the live document side by side, looking up each JSON name among the
 * properties that StoredMembers lists for the target's type. Apply then reads into an existing
 * Config or Reactive, assigns a property with a public setter, or calls Populate again for a
 * nested object. Nothing is returned: the target is changed in place, and problems collects one
 * message per rejected entry under its dotted path.
 */
using System.Reflection;
using System.Text.Json;

namespace Rondo.Core.Settings;

/// <summary>
/// Applies a JSON object onto a document whose objects and values already exist. Each member is
/// applied on its own: a member that cannot be read keeps its current value and is reported, so one
/// bad hand edit does not cost the player every other setting.
/// </summary>
internal static class DocumentPopulator
{
    private const int ShownTextLength = 40;

    public static void Populate(object target, JsonElement element, JsonSerializerOptions options, string path, ICollection<string> problems)
    {
        // A null leaves the target as it is and is not reported as a problem.
        if (element.ValueKind == JsonValueKind.Null)
            return;
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{Name(path)} = {Shown(element)} is not an object; kept its defaults");
            return;
        }
        var members = StoredMembers.Of(target.GetType());
        foreach (var member in element.EnumerateObject())
        {
            // The root path is empty, so member b inside group a is reported as a.b, with no
            // leading dot.
            var memberPath = path.Length == 0 ? member.Name : path + "." + member.Name;
            if (!members.TryGetValue(member.Name, out var property))
            {
                problems.Add($"{memberPath} is not a known setting; ignored");
                continue;
            }
            try
            {
                // Nested objects catch their own members' errors, so one bad value deep inside
                // does not stop its siblings. Exception types outside the filter below end the
                // whole run.
                Apply(target, property, member.Value, options, memberPath, problems);
            }
            catch (Exception exception) when (exception is JsonException or InvalidCastException or NotSupportedException or ArgumentException)
            {
                problems.Add($"{memberPath} = {Shown(member.Value)}: {exception.Message}; kept {Current(target, property)}");
            }
        }
    }

    private static void Apply(object target, PropertyInfo property, JsonElement value, JsonSerializerOptions options, string path, ICollection<string> problems)
    {
        var current = property.GetValue(target);
        switch (current)
        {
            // Tested before the setter, so these objects are filled in place and never replaced.
            case Config config:
                ConfigConverter.ReadInto(config, value, options);
                return;
            case Reactive reactive:
                ReactiveConverter.ReadInto(reactive, value, options);
                return;
        }
        if (property.SetMethod is { IsPublic: true })
        {
            if (value.ValueKind != JsonValueKind.Null)
                property.SetValue(target, BareJsonValue.Read(value, property.PropertyType, options));
            return;
        }
        // Without a public setter the property can only be filled through the object it already
        // holds.
        if (current is null)
            throw new NotSupportedException("the document holds no object to read into");
        Populate(current, value, options, path, problems);
    }

    /// <summary>
    /// Reads the property after the failure, so the message shows what the document now holds.
    /// </summary>
    private static string Current(object target, PropertyInfo property) => property.GetValue(target) switch
    {
        Config config => Quote(config.GetBoxed()),
        Reactive reactive => Quote(reactive.GetBoxed()),
        var other when property.SetMethod is { IsPublic: true } => Quote(other),
        _ => "its defaults",
    };

    private static string Quote(object? value) => value is string text ? $"\"{text}\"" : value?.ToString() ?? "null";

    private static string Name(string path) => path.Length == 0 ? "the document" : path;

    private static string Shown(JsonElement element)
    {
        var text = element.GetRawText();
        // A raw text of 50 characters is cut to its first 40 plus the ellipsis.
        return text.Length <= ShownTextLength ? text : text[..ShownTextLength] + "…";
    }
}
