namespace Rondo.Engine.UI;

/// <summary>
/// A set of <see cref="RadioButton"/>s of which exactly one is selected (none while the group is empty or the
/// index is −1). Buttons are numbered in the order they join. Left / Right (or Up / Down) on a focused button
/// selects its neighbour.
/// </summary>
public class RadioGroup : UIBehaviour
{
    private readonly List<RadioButton> _buttons = [];
    private int _selection = -1;

    /// <summary>Raised with the new index whenever the selection changes (not by <see cref="SetSelectionWithoutNotify"/>).</summary>
    public event Action<int>? SelectionChanged;

    public IReadOnlyList<RadioButton> Buttons => _buttons;

    public int SelectionIndex => _selection;

    /// <summary>Adds a button at the end; it takes the next index.</summary>
    public void Add(RadioButton button)
    {
        if (_buttons.Contains(button)) return;
        button.Group?.Remove(button);
        _buttons.Add(button);
        button.Attach(this, _buttons.Count - 1);
        button.Redraw(_selection == button.Index);
    }

    /// <summary>Removes a button (the later ones move up one index); the selection follows its button.</summary>
    public void Remove(RadioButton button)
    {
        var index = _buttons.IndexOf(button);
        if (index < 0) return;
        _buttons.RemoveAt(index);
        button.Attach(null, -1);
        for (var i = index; i < _buttons.Count; i++) _buttons[i].Attach(this, i);
        if (_selection == index) _selection = -1;
        else if (_selection > index) _selection--;
    }

    /// <summary>Removes and destroys every button.</summary>
    public void Clear()
    {
        foreach (var b in _buttons.ToArray())
        {
            Remove(b);
            GameObject.Destroy(b.GameObject);
        }
    }

    /// <summary>Selects the button at <paramref name="index"/> (−1: none) and notifies when it changed.</summary>
    public void Select(int index)
    {
        if (index == _selection) return;
        SetSelectionWithoutNotify(index);
        if (_selection == index) SelectionChanged?.Invoke(index);
    }

    public void SetSelectionWithoutNotify(int index)
    {
        if (index < -1 || index >= _buttons.Count) return;
        _selection = index;
        for (var i = 0; i < _buttons.Count; i++) _buttons[i].Redraw(i == index);
        OnSelectionShown(index);
    }

    /// <summary>Called after the selection is shown (tabs switch their pages here).</summary>
    protected virtual void OnSelectionShown(int index) { }
}
