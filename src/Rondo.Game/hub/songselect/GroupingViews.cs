/*
 * Lets the player choose a group and a grouping method for song selection. Clicks only change the
 * state through SongSelection; its change events, and those of the library, then lead to Refresh,
 * which redraws strip, method buttons and grid from that state. Bind connects all this and must
 * run before the other methods have any content to show. The grid holds one item per group name,
 * and each item reads the selected index from the grid and reports its clicks through it.
 */
using System.Numerics;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// The group pickers: the collapsed strip (previous, current and next group), the expandable grid of every group,
/// and one button per grouping method. All follow the SongSelect state.
/// </summary>
public sealed class GroupingViews : UIBehaviour
{
    public Button? previous, next, expand;
    public Label? current, groupingLabel;
    public Button[] typeButtons = [];
    private readonly Dictionary<Button, Label> _labels = [];
    public GroupingGrid? grid;
    public RectTransform? expandedPanel;
    public SongSelection? selection;

    /// <summary>
    /// Kept in fields so that OnDestroy can remove the very delegates that Bind added.
    /// </summary>
    private Action<ValueChangedArgs<int>>? _onGroupIndex, _onGrouping;
    private Action? _onLibrary;

    public bool Expanded { get; private set; }

    /// <summary>
    /// Call once, with the buttons and the grid already assigned: the handlers below are added to
    /// those present, not exchanged for them.
    /// </summary>
    public void Bind(SongSelection songSelection)
    {
        selection = songSelection;
        // Labels are looked up now, while shown: a hidden screen's children cannot be looked up.
        foreach (var button in typeButtons.Append(previous!).Append(next!).Append(expand!))
        {
            if (Rondo.Engine.UI.Widgets.LabelOf(button) is { } found) _labels[button] = found;
        }
        _onGroupIndex ??= _ => Refresh(rebuildGrid: false);
        _onGrouping ??= _ => Refresh(rebuildGrid: true);
        _onLibrary ??= () => Refresh(rebuildGrid: true);
        songSelection.State.GroupIndex.Changed += _onGroupIndex;
        songSelection.State.GroupingMethodIndex.Changed += _onGrouping;
        DataLibrary.LevelsOrPlaylistsChanged += _onLibrary;
        previous!.Clicked += () => Step(-1);
        next!.Clicked += () => Step(1);
        expand!.Clicked += Toggle;
        for (var i = 0; i < typeButtons.Length; i++)
        {
            // Each handler needs its own copy, since the loop variable is shared and would equal
            // the button count by the time of a click.
            var index = i;
            typeButtons[i].Clicked += () => selection.SetGroupingMethod(index, LevelSelectionState.Selected);
        }
        grid!.clicked = index =>
        {
            // Picking the current group again changes no state but still closes the grid.
            if (index != selection.GroupIndex) selection.SetGroupIndex(index);
            SetExpanded(false);
        };
        // The events report only later changes, so the first drawing is done by hand.
        Refresh(rebuildGrid: true);
        SetExpanded(false);
    }

    /// <summary>Shows the grid of all groups, or the strip again.</summary>
    public void Toggle() => SetExpanded(!Expanded);

    public void SetExpanded(bool expanded)
    {
        Expanded = expanded;
        expandedPanel?.GameObject.SetActive(expanded);
        if (expand is not null && _labels.TryGetValue(expand, out var label)) label.Text = expanded ? "▲" : "▼";
        // Refresh scrolls the grid only while it is expanded, so opening it has to bring the
        // current group into view. A negative index, meaning no group, becomes 0.
        if (expanded && grid is not null && selection is not null)
        {
            grid.ReloadItems();
            grid.JumpToIndex(Math.Max(0, selection.GroupIndex));
        }
    }

    /// <summary>Previous index = (index + count − 1) mod count, next = (index + 1) mod count.</summary>
    public static int Neighbour(int groupIndex, int count, int step) =>
        count == 0 ? -1 : ((groupIndex + step) % count + count) % count;

    private void Step(int step)
    {
        if (selection is null) return;
        var count = selection.SelectedGrouping.Groups.Count;
        // Steps wrap around: with 5 groups, one back from 0 gives 4 and one on from 4 gives 0.
        // With no groups there is nothing to step to.
        if (count > 0) selection.SetGroupIndex(Neighbour(selection.GroupIndex, count, step));
    }

    /// <summary>
    /// Redraws everything from the current state. The grid needs its data source set again when the
    /// method or the library changed; after a mere index change, redrawing its items is enough.
    /// </summary>
    private void Refresh(bool rebuildGrid)
    {
        if (selection is null) return;
        var grouping = selection.SelectedGrouping;
        var groups = grouping.Groups;
        var index = selection.GroupIndex;
        var any = groups.Count > 0;
        // An index outside the list leaves the middle text empty, while the neighbours still wrap
        // to real groups: index -1 of 5 shows group 3 before and group 0 after.
        current!.Text = any && (uint)index < (uint)groups.Count ? groups[index] : "";
        // The check for any groups comes first because Neighbour returns -1 for an empty list,
        // which cannot be used as an index.
        SetButton(previous!, any ? "‹  " + groups[Neighbour(index, groups.Count, -1)] : "", any);
        SetButton(next!, any ? groups[Neighbour(index, groups.Count, 1)] + "  ›" : "", any);
        if (groupingLabel is not null) groupingLabel.Text = grouping.LocalizedString;
        for (var i = 0; i < typeButtons.Length; i++)
        {
            var chosen = i == selection.State.GroupingMethodIndex.Value;
            typeButtons[i].BaseColor = chosen ? HubColors.Accent : UITheme.Control;
            if (_labels.TryGetValue(typeButtons[i], out var label)) label.Color = chosen ? HubColors.OnAccent : UITheme.Primary1000;
        }
        if (grid is not null)
        {
            // Set before the items are redrawn, because each one compares its own index with this
            // value to decide on its highlight.
            grid.selectedIndex = index;
            if (rebuildGrid) grid.SetDataSource(groups);
            else grid.ReloadItems();
            if (Expanded) grid.ScrollToIndex(Math.Max(0, index), LevelGrid.ScrollSeconds);
        }
    }

    private void SetButton(Button button, string text, bool enabled)
    {
        button.Interactable = enabled;
        // A button for which Bind found no label is still enabled or disabled, just without a
        // text.
        if (_labels.TryGetValue(button, out var label)) TextFit.SetFitted(label, text);
    }

    protected override void OnDestroy()
    {
        // Without a selection there is no state to unsubscribe from; the handlers are checked one
        // by one for the same reason, as Bind creates them.
        if (selection is null) return;
        if (_onGroupIndex is not null) selection.State.GroupIndex.Changed -= _onGroupIndex;
        if (_onGrouping is not null) selection.State.GroupingMethodIndex.Changed -= _onGrouping;
        if (_onLibrary is not null) DataLibrary.LevelsOrPlaylistsChanged -= _onLibrary;
    }
}

/// <summary>The grid of every group of the selected grouping; the current one drawn bold.</summary>
public sealed class GroupingGrid : GridView<string>
{
    /// <summary>
    /// The index drawn as current, written by GroupingViews; -1 matches no item.
    /// </summary>
    public int selectedIndex = -1;
    public Action<int>? clicked;

    protected override void Place(ScrollViewItem<string> item, Vector2 topLeft)
    {
        base.Place(item, topLeft);
        // Gives the item its way back to the grid, for the selected index and for clicks.
        if (item is GroupItem group) group.owner = this;
    }
}

/// <summary>One group name of the grouping grid.</summary>
public sealed class GroupItem : ScrollViewItem<string>, IPointerClickHandler
{
    public static readonly Vector2 Size = new(220, 52);
    public Image? body;
    public Label? label;
    public GroupingGrid? owner;

    public static Template<ScrollViewItem<string>> Template { get; } = Rondo.Engine.Template.Create<ScrollViewItem<string>>("GroupItem", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = Size;
        var item = root.AddComponent<GroupItem>();
        item.body = Rondo.Engine.UI.Widgets.Panel(rect, "Body", UITheme.Control, 10);
        item.body.RectTransform.Stretch();
        item.label = Rondo.Engine.UI.Widgets.Label(rect, "", 18, UITheme.Primary1000, HorizontalAlignment.Center);
        item.label.RichText = true;
        // Keeps the label from taking the pointer, so that a press on the text counts for the
        // item's body.
        item.label.RaycastTarget = false;
        item.label.RectTransform.Stretch(10, 0, 10, 0);
        return item;
    });

    protected override void OnDataUpdated()
    {
        // An item without an owner is drawn as not selected.
        var selected = owner is not null && Index == owner.selectedIndex;
        // Group names are playlist names the player typed: markup in them shows as typed.
        var name = Transitions.RichTextEscape.Escape(Data ?? "");
        label!.Text = selected ? "<b>" + name + "</b>" : name;
        body!.Color = selected ? HubColors.Accent : UITheme.Control;
        label.Color = selected ? HubColors.OnAccent : UITheme.Primary1000;
    }

    /// <summary>
    /// Index is read at the moment of the click, so an item reused for another group reports its
    /// present one.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => owner?.clicked?.Invoke(Index);
}
