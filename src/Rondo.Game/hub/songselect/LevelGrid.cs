using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// The grid of entries of song selection: shows <see cref="LevelSelectionState.Entries"/>, outlines the selected
/// difficulty and scrolls to it when it changes.
/// </summary>
public sealed class LevelGrid : GridView<Difficulty>
{
    public const float ScrollSeconds = 0.4f;

    private LevelSelectionState? _state;
    private Action? _onReloaded;
    private Action<ValueChangedArgs<Difficulty?>>? _onSelected;

    /// <summary>What a tile click does.</summary>
    public Action<Difficulty>? itemClicked;

    /// <summary>Follows <paramref name="state"/>: its reloads and the selection.</summary>
    public void Bind(LevelSelectionState state)
    {
        Unbind();
        _state = state;
        _onReloaded ??= Reload;
        _onSelected ??= OnSelected;
        state.Reloaded += _onReloaded;
        Persistent.SelectedDifficultyValue.Changed += _onSelected;
    }

    /// <summary>Shows the state's entries and jumps to the selected one (the first when it is not shown).</summary>
    public void Reload()
    {
        if (_state is null) return;
        SetDataSource(_state.Entries);
        JumpToIndex(Math.Max(0, _state.IndexOf(LevelSelectionState.Selected)));
    }

    /// <summary>The index of the selected entry in the grid, or −1.</summary>
    public int SelectedIndex => _state?.IndexOf(LevelSelectionState.Selected) ?? -1;

    protected override void OnDestroy()
    {
        Unbind();
        base.OnDestroy();
    }

    private void Unbind()
    {
        if (_state is not null && _onReloaded is not null) _state.Reloaded -= _onReloaded;
        if (_onSelected is not null) Persistent.SelectedDifficultyValue.Changed -= _onSelected;
        _state = null;
    }

    private void OnSelected(ValueChangedArgs<Difficulty?> change)
    {
        for (var i = FirstShownIndex; i <= LastShownIndex; i++)
        {
            if (TryGetShownItem(i, out var item) && item is LevelItem tile) tile.UpdateSelection(change.Value);
        }
        var index = _state?.IndexOf(change.Value) ?? -1;
        if (index >= 0) ScrollToIndex(index, ScrollSeconds);
        else JumpToIndex(0);
    }

    protected override void Place(ScrollViewItem<Difficulty> item, System.Numerics.Vector2 topLeft)
    {
        base.Place(item, topLeft);
        if (item is LevelItem tile) tile.clicked ??= Click;
    }

    private void Click(Difficulty difficulty) => itemClicked?.Invoke(difficulty);
}
