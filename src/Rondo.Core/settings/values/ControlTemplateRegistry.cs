namespace Rondo.Core.Settings;

/// <summary>
/// Maps each control kind to exactly one control template of the screen layer. Asking for a kind
/// that has none is an error: a setting that cannot be edited must not be shown silently.
/// </summary>
public sealed class ControlTemplateRegistry<TTemplate> where TTemplate : class
{
    private readonly Dictionary<SettingControlKind, TTemplate> _templates = [];

    /// <summary>Registers the template of a kind; a kind can be registered once.</summary>
    public void Register(SettingControlKind kind, TTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_templates.TryAdd(kind, template))
            throw new InvalidOperationException($"A control template for {kind} is already registered.");
    }

    /// <summary>The template of a kind; throws when no template was registered for it.</summary>
    public TTemplate Get(SettingControlKind kind) =>
        _templates.TryGetValue(kind, out var template)
            ? template
            : throw new KeyNotFoundException($"No control template is registered for {kind}.");

    /// <summary>The template for the control kind of a setting.</summary>
    public TTemplate For(Config config) => Get(config.UIElementType);
}
