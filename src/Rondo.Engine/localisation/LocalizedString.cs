namespace Rondo.Engine.Localisation;

/// <summary>A key with its arguments, looked up when asked, so it always reads in the current locale.</summary>
public sealed class LocalizedString(string key, params object?[] arguments)
{
    public string Key { get; set; } = key;

    public object?[] Arguments { get; set; } = arguments;

    /// <summary>The text now, in the selected locale (with the usual fallbacks).</summary>
    public string GetLocalizedString() => Arguments.Length == 0 ? Localization.Get(Key) : Localization.Get(Key, Arguments);

    public override string ToString() => GetLocalizedString();
}
