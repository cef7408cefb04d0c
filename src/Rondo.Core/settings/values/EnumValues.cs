using System.Collections.Concurrent;
using System.Globalization;

namespace Rondo.Core.Settings;

/// <summary>Which integer values an enumeration accepts.</summary>
internal static class EnumValues
{
    private static readonly ConcurrentDictionary<Type, long> FlagMasks = new();

    /// <summary>
    /// A plain enumeration accepts its members; a flag set accepts any combination of its members' bits.
    /// </summary>
    public static bool IsDefined(Enum value)
    {
        var type = value.GetType();
        if (Enum.IsDefined(type, value))
            return true;
        if (!type.IsDefined(typeof(FlagsAttribute), false))
            return false;
        var mask = FlagMasks.GetOrAdd(type, static t =>
            Enum.GetValues(t).Cast<Enum>().Aggregate(0L, (bits, member) => bits | ToInt64(member)));
        return (ToInt64(value) & ~mask) == 0;
    }

    private static long ToInt64(Enum value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);
}
