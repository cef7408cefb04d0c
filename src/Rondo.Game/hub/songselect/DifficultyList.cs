/*
 * Shows the difficulties of the selected level as rows under a header. Bind subscribes to
 * selection and library changes, and both lead to Reload, which refills everything for a new level
 * but only updates the highlights when the level is the same. Bind itself loads nothing, so the
 * first content comes from a call to Reload or the first change. Row clicks are passed on to
 * itemClicked, and the selection is not altered here.
 */
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Widgets.Images;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// The selected level's difficulties (highest id first) under a header with its cover, folder name, title and
/// artist. Follows the selection and the library.
/// </summary>
public sealed class DifficultyList : VerticalListView<Difficulty>
{
    public CoverImage? header;
    public Label? folderName, title, artist;

    /// <summary>What a row click does.</summary>
    public Action<Difficulty>? itemClicked;

    private readonly List<Difficulty> _difficulties = [];
    /// <summary>
    /// The level the header and rows were last filled from; null makes the next Reload fill them
    /// again.
    /// </summary>
    private Level? _shownLevel;
    private Action<ValueChangedArgs<Difficulty?>>? _onSelected;
    private Action? _onLibraryChanged;

    public void Bind()
    {
        _onSelected ??= _ => Reload();
        _onLibraryChanged ??= () =>
        {
            // Forgetting the level refreshes header and rows even when the same Level object is
            // still selected.
            _shownLevel = null;
            Reload();
        };
        // Removing before adding keeps a single subscription when Bind runs again, which works
        // because each delegate is created once and kept.
        Persistent.SelectedDifficultyValue.Changed -= _onSelected;
        Persistent.SelectedDifficultyValue.Changed += _onSelected;
        DataLibrary.LevelsOrPlaylistsChanged -= _onLibraryChanged;
        DataLibrary.LevelsOrPlaylistsChanged += _onLibraryChanged;
    }

    /// <summary>Shows the selected level, or nothing.</summary>
    public void Reload()
    {
        var selected = LevelSelectionState.Selected;
        if (selected?.ParentLevel is not { } level)
        {
            _shownLevel = null;
            header?.Clear();
            SetTexts("", "", "");
            _difficulties.Clear();
            SetDataSource(_difficulties);
            return;
        }

        if (!ReferenceEquals(level, _shownLevel))
        {
            _shownLevel = level;
            header?.Show(level.coverFileName is { Length: > 0 } file ? level.TryGetFilePath(file) : null);
            SetTexts(level.relativePath, level.title ?? "", level.artist ?? "");
            _difficulties.Clear();
            _difficulties.AddRange(level.Difficulties);
            // Comparing b with a sorts downwards: IDs 1, 3, 2 become 3, 2, 1.
            _difficulties.Sort(static (a, b) => b.ID.CompareTo(a.ID));
            SetDataSource(_difficulties);
        }
        else
        {
            // Only rows on display need the change; a row that gets its data later reads the
            // selection itself in OnDataUpdated.
            for (var i = FirstShownIndex; i <= LastShownIndex; i++)
            {
                if (TryGetShownItem(i, out var item) && item is DifficultyItem row) row.UpdateSelection(selected);
            }
        }
        var index = DataSource.Count == 0 ? -1 : IndexOfShown(selected);
        if (index >= 0) ScrollToIndex(index, LevelGrid.ScrollSeconds);
        else JumpToIndex(0);
    }

    protected override void Place(ScrollViewItem<Difficulty> item, System.Numerics.Vector2 topLeft)
    {
        base.Place(item, topLeft);
        // A row placed again keeps the handler it already has, so one click is reported once.
        if (item is DifficultyItem row) row.clicked ??= Click;
    }

    protected override void OnDestroy()
    {
        // The events are static: a subscription left behind would keep this list alive and call it
        // after its destruction.
        if (_onSelected is not null) Persistent.SelectedDifficultyValue.Changed -= _onSelected;
        if (_onLibraryChanged is not null) DataLibrary.LevelsOrPlaylistsChanged -= _onLibraryChanged;
        base.OnDestroy();
    }

    private int IndexOfShown(Difficulty difficulty)
    {
        for (var i = 0; i < DataSource.Count; i++)
        {
            if (ReferenceEquals(DataSource[i], difficulty)) return i;
        }
        return -1;
    }

    private void SetTexts(string folder, string titleText, string artistText)
    {
        if (folderName is not null) TextFit.SetFitted(folderName, folder);
        if (title is not null) TextFit.SetFitted(title, titleText);
        if (artist is not null) TextFit.SetFitted(artist, artistText);
    }

    private void Click(Difficulty difficulty) => itemClicked?.Invoke(difficulty);
}
