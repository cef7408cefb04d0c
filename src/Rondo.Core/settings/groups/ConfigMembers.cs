using System.Collections.Concurrent;
using System.Reflection;

namespace Rondo.Core.Settings;

/// <summary>The settings an object holds, in declaration order (the order the screens list them in).</summary>
internal static class ConfigMembers
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> Properties = new();

    public static IReadOnlyList<Config> Of(object owner) =>
        Properties.GetOrAdd(owner.GetType(), static type => type
                .GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => typeof(Config).IsAssignableFrom(p.PropertyType) && p.GetIndexParameters().Length == 0)
                .OrderBy(p => p.MetadataToken)
                .ToArray())
            .Select(p => (Config)p.GetValue(owner)!)
            .ToArray();
}
