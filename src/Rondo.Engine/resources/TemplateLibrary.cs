namespace Rondo.Engine.Resources;

/// <summary>
/// Templates stored under resource-like paths ("Transitions/FocusTransition", "UI/Screens/Home"), so that code
/// can find a template by path or take every template of a folder. Templates are registered by code at start-up.
/// </summary>
public static class TemplateLibrary
{
    private static readonly Dictionary<string, object> Templates = new(StringComparer.Ordinal);

    /// <summary>Stores (or replaces) the template at <paramref name="path"/>.</summary>
    public static void Register<T>(string path, Template<T> template) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Templates[path.Trim('/')] = template;
    }

    /// <summary>The template at <paramref name="path"/>, or null when there is none of that type.</summary>
    public static Template<T>? Find<T>(string path) where T : class =>
        Templates.TryGetValue(path.Trim('/'), out var t) ? t as Template<T> : null;

    /// <summary>The template at <paramref name="path"/>.</summary>
    /// <exception cref="KeyNotFoundException">None of that type is stored there.</exception>
    public static Template<T> Get<T>(string path) where T : class =>
        Find<T>(path) ?? throw new KeyNotFoundException($"No template of {typeof(T).Name} at '{path}'.");

    /// <summary>Every template of type <typeparamref name="T"/> directly in <paramref name="folder"/>, by path in ordinal order.</summary>
    public static IReadOnlyList<(string Path, Template<T> Template)> All<T>(string folder) where T : class
    {
        var prefix = folder.Trim('/') + "/";
        return Templates
            .Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal) && p.Key.IndexOf('/', prefix.Length) < 0 && p.Value is Template<T>)
            .OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => (p.Key, (Template<T>)p.Value))
            .ToArray();
    }

    public static void Clear() => Templates.Clear();
}
