using System.Collections.Concurrent;
using System.ComponentModel;
using System.Globalization;
using System.Reflection;

namespace Rondo.Core.Settings;

/// <summary>
/// The choices an enumeration offers on the settings screen: one per member with a description, in
/// declaration order, labelled "ENUMS_" + enumeration name in upper case + "_" + description.
/// </summary>
public static class EnumOptions
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Option>> Cache = new();

    public static IReadOnlyList<Option> Of<TEnum>() where TEnum : struct, Enum => Of(typeof(TEnum));

    public static IReadOnlyList<Option> Of(Type enumType)
    {
        if (!enumType.IsEnum)
            throw new ArgumentException("Unsupported enum type: " + enumType.Name, nameof(enumType));
        return Cache.GetOrAdd(enumType, Build);
    }

    /// <summary>The label key of one member, or null when the member has no description.</summary>
    public static string? LabelKey(Enum value)
    {
        var type = value.GetType();
        var field = type.GetField(value.ToString(), BindingFlags.Public | BindingFlags.Static);
        var description = field?.GetCustomAttribute<DescriptionAttribute>()?.Description;
        return description is null ? null : Key(type, description);
    }

    private static IReadOnlyList<Option> Build(Type enumType) =>
        enumType.GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(field => field.MetadataToken)
            .Select(field => (field, description: field.GetCustomAttribute<DescriptionAttribute>()?.Description))
            .Where(member => member.description is not null)
            .Select(member => new Option(
                Convert.ToInt32(member.field.GetValue(null), CultureInfo.InvariantCulture),
                Key(enumType, member.description!),
                member.field.Name))
            .ToArray();

    private static string Key(Type enumType, string description) =>
        "ENUMS_" + enumType.Name.ToUpperInvariant() + "_" + description;
}
