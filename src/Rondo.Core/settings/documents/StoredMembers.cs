using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Rondo.Core.Settings;

/// <summary>
/// The settings document stores exactly the public properties that carry a JSON name; everything
/// else on its objects (identifiers, derived values) is never written and never read.
/// </summary>
internal static class StoredMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, PropertyInfo>> Cache = new();

    public static IReadOnlyDictionary<string, PropertyInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
        t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => (property: p, name: p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name))
            .Where(member => member.name is not null)
            .ToDictionary(member => member.name!, member => member.property, StringComparer.Ordinal));

    /// <summary>A resolver modifier that drops the members without a JSON name from objects of this assembly.</summary>
    public static void KeepNamedOnly(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.Type.Assembly != typeof(StoredMembers).Assembly)
            return;
        var stored = Of(typeInfo.Type);
        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            if (!stored.ContainsKey(typeInfo.Properties[i].Name))
                typeInfo.Properties.RemoveAt(i);
        }
    }
}
