namespace Rondo.Core.Settings;

/// <summary>
/// A measured figure shown under the setting's description: the text of <paramref name="LocaleKey"/> filled with
/// <paramref name="GetValue"/>'s result, or nothing while that is null (nothing measured yet).
/// </summary>
public sealed record ReadoutTag(string LocaleKey, Func<object?> GetValue) : IConfigTag;
