namespace Rondo.Core.Settings;

/// <summary>
/// Marks the key of one of the eight buttons (0 to 7). <paramref name="TryBind"/> binds a key name to it and
/// returns null, or refuses a key another button already has and returns that button (0 to 7).
/// </summary>
public sealed record KeyBindingTag(int Button, Func<string, int?> TryBind) : IConfigTag;
