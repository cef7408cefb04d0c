namespace Rondo.Core.Settings;

internal static class BoxedValue
{
    /// <summary>
    /// Unboxes with the runtime's rules, so a boxed int is accepted for an enumeration of the same
    /// underlying type (the enum controls commit ints). Anything else is an invalid-cast error.
    /// </summary>
    public static T Unbox<T>(object? value)
    {
        if (value is null)
        {
            if (default(T) is not null)
                throw new InvalidCastException($"Cannot assign null to a value of type {typeof(T).Name}.");
            return default!;
        }
        return (T)value;
    }
}
