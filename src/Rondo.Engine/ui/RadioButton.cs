using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>One option of a <see cref="RadioGroup"/>: a click (or Return / Space) selects it; <see cref="Indicator"/> is shown while selected.</summary>
public sealed class RadioButton : Selectable, IPointerClickHandler
{
    private GameObject? _indicator;

    /// <summary>Raised with the new state whenever the button becomes selected or unselected (to redraw it).</summary>
    public event Action<bool>? SelectedChanged;

    public RadioGroup? Group { get; private set; }

    /// <summary>Position in the group, or −1.</summary>
    public int Index { get; private set; } = -1;

    public bool IsSelected { get; private set; }

    public GameObject? Indicator
    {
        get => _indicator;
        set
        {
            _indicator = value;
            value?.SetActive(IsSelected);
        }
    }

    internal void Attach(RadioGroup? group, int index)
    {
        Group = group;
        Index = index;
    }

    internal void Redraw(bool selected)
    {
        var changed = selected != IsSelected;
        IsSelected = selected;
        _indicator?.SetActive(selected);
        if (changed) SelectedChanged?.Invoke(selected);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Group?.Select(Index);
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractable()) Group?.Select(Index);
    }

    protected internal override bool OnMove(Vector2 direction)
    {
        if (Group is not { } group || !IsInteractable()) return false;
        var step = direction.X > 0 || direction.Y < 0 ? 1 : -1;
        var next = Index + step;
        if (next < 0 || next >= group.Buttons.Count) return false;
        group.Select(next);
        UIInput.SetFocus(group.Buttons[next]);
        return true;
    }
}
