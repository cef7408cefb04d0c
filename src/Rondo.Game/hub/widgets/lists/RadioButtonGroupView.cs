using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Widgets.Lists;

/// <summary>
/// A small fixed set of options shown as radio buttons, one per option, made by <see cref="buttonFactory"/> under
/// this element (a layout group on it arranges them). Each button knows the group and its index.
/// </summary>
public sealed class RadioButtonGroupView<T> : UIBehaviour
{
    /// <summary>Filled by the scene: makes the button of one option (parent, option, index).</summary>
    public Func<RectTransform, T, int, RadioButton>? buttonFactory;

    private readonly List<T> _items = [];
    private RadioGroup? _group;

    /// <summary>Raised with the new index when the selection changes (by a click, a key or <see cref="Select"/>).</summary>
    public event Action<int>? SelectionChanged;

    public IReadOnlyList<T> Items => _items;

    /// <summary>The selected option's index, −1 for none.</summary>
    public int SelectionIndex => Group.SelectionIndex;

    /// <summary>The buttons, in the order of <see cref="Items"/>.</summary>
    public IReadOnlyList<RadioButton> Buttons => Group.Buttons;

    private RadioGroup Group
    {
        get
        {
            if (_group is not null) return _group;
            _group = GameObject.GetComponent<RadioGroup>() ?? GameObject.AddComponent<RadioGroup>();
            _group.SelectionChanged += index => SelectionChanged?.Invoke(index);
            return _group;
        }
    }

    /// <summary>Destroys the old buttons and makes one per option; nothing is selected afterwards.</summary>
    public void SetOptions(IEnumerable<T> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (buttonFactory is null) throw new InvalidOperationException("RadioButtonGroupView needs a button factory before its options");
        var group = Group;
        group.Clear();
        _items.Clear();
        _items.AddRange(options);
        for (var i = 0; i < _items.Count; i++) group.Add(buttonFactory(RectTransform, _items[i], i));
    }

    /// <summary>Selects option <paramref name="index"/> (−1: none); the buttons redraw.</summary>
    public void Select(int index) => Group.Select(index);
}
