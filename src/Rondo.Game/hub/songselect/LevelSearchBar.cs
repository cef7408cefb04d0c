using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Localisation;
using Rondo.Engine.UI;
using Rondo.Engine.Timing;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// The search field of song selection and its clear button. The text is handed to the selection once typing has
/// paused for <see cref="SearchDebounce.Delay"/> seconds; it starts with the stored query (not counted as a change).
/// </summary>
public sealed class LevelSearchBar : UIBehaviour
{
    public TextInput? field;
    public Button? clearButton;
    public SongSelection? selection;

    private readonly SearchDebounce _debounce = new();
    private Action<string>? _onChanged;

    /// <summary>True while typed text waits for the pause.</summary>
    public bool IsPending => _debounce.IsPending;

    public static LevelSearchBar Build(RectTransform parent, float width)
    {
        var root = Rondo.Engine.UI.Widgets.Element(parent, "Search", new Vector2(width, UITheme.ControlHeight));
        var bar = root.GameObject.AddComponent<LevelSearchBar>();
        bar.field = Rondo.Engine.UI.Widgets.TextInput(root, Localization.Get("SELECTION_SEARCH_PLACEHOLDER"), width - UITheme.ControlHeight - 6);
        bar.field.RectTransform.Stretch(0, 0, UITheme.ControlHeight + 6, 0);
        bar.clearButton = Rondo.Engine.UI.Widgets.Button(root, "×", new Vector2(UITheme.ControlHeight, UITheme.ControlHeight));
        bar.clearButton.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(UITheme.ControlHeight, UITheme.ControlHeight));
        bar.clearButton.RectTransform.Pivot = new Vector2(1, 0.5f);
        bar.clearButton.Clicked += bar.Clear;
        return bar;
    }

    /// <summary>Shows the stored query and listens to the field.</summary>
    public void Bind(SongSelection songSelection)
    {
        selection = songSelection;
        field!.SetTextWithoutNotify(songSelection.Query);
        _debounce.Cancel();
        _onChanged ??= OnFieldChanged;
        field.ValueChanged -= _onChanged;
        field.ValueChanged += _onChanged;
    }

    /// <summary>Empties the field; that counts as a change.</summary>
    public void Clear()
    {
        if (field is null) return;
        if (field.Text.Length == 0) return;
        // Text set from code does not raise the field's change event.
        field.Text = "";
        _debounce.Change(Time.UnscaledFrameTime);
    }

    /// <summary>Puts typing that arrived while the field was not focused into it, and focuses it.</summary>
    public void TakeTyping(string text)
    {
        if (field is null || text.Length == 0) return;
        UIInput.SetFocus(field);
        field.Text = field.Text + text;
        _debounce.Change(Time.UnscaledFrameTime);
    }

    private void OnFieldChanged(string text) => _debounce.Change(Time.UnscaledFrameTime);

    protected override void Update()
    {
        if (selection is null || field is null) return;
        if (_debounce.TryTake(Time.UnscaledFrameTime)) selection.SetQuery(field.Text);
    }

    protected override void OnDestroy()
    {
        if (field is not null && _onChanged is not null) field.ValueChanged -= _onChanged;
    }
}
