using Rondo.Engine.Localisation;

namespace Rondo.Engine.UI;

/// <summary>Keeps the <see cref="Label"/> on its object showing a localised text; it changes at once when the locale does.</summary>
public sealed class LocalizedLabel : UIBehaviour
{
    private string _key = "";
    private object?[] _arguments = [];
    private Label? _label;

    /// <summary>The key shown; empty leaves the label's text alone.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            Refresh();
        }
    }

    /// <summary>The values of the text's placeholders.</summary>
    public object?[] Arguments
    {
        get => _arguments;
        set
        {
            _arguments = value ?? [];
            Refresh();
        }
    }

    /// <summary>Sets the key and its arguments at once.</summary>
    public void Set(string key, params object?[] arguments)
    {
        _key = key ?? "";
        _arguments = arguments ?? [];
        Refresh();
    }

    /// <summary>Shows the current text again (after an argument object changed inside).</summary>
    public void Refresh()
    {
        if (_key.Length == 0 || IsDestroyed) return;
        _label ??= GameObject.GetComponent<Label>();
        if (_label is null) return;
        _label.Text = _arguments.Length == 0 ? Localization.Get(_key) : Localization.Get(_key, _arguments);
    }

    protected override void OnEnable()
    {
        Localization.LocaleChanged += OnLocaleChanged;
        Refresh();
    }

    protected override void OnDisable() => Localization.LocaleChanged -= OnLocaleChanged;

    private void OnLocaleChanged(Locale locale) => Refresh();
}
