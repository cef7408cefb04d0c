using Rondo.Core.Library;
using SongSelectState = Rondo.Core.Settings.SongSelect;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// The rules of song selection over its stored browsing state (the SongSelect group of the settings): the four
/// sorting methods, the two groupings, and the changes that keep the group index valid. The library reads it
/// through <see cref="ISongSelection"/> to build the shown list (<see cref="DataLibrary.Query(ISongSelection, Difficulty?)"/>).
/// </summary>
public sealed class SongSelection : ISongSelection
{
    public const int PlaylistGroupingIndex = DataLibrary.PlaylistGroupingIndex;
    public const int DifficultyGroupingIndex = 1;

    private readonly Func<DataLibrary?> _library;
    private readonly Action? _save;

    /// <param name="state">The stored browsing state.</param>
    /// <param name="library">The library to group (the process's one when absent).</param>
    /// <param name="save">Saves the settings after a change of grouping method.</param>
    public SongSelection(SongSelectState state, Func<DataLibrary?>? library = null, Action? save = null)
    {
        State = state;
        _library = library ?? (static () => DataLibrary.Instance);
        _save = save;
        SortingMethods = [new TitleComparer(), new DifficultyComparer(), new DateComparer(), new AchievementComparer()];
        GroupingMethods = [new PlaylistGrouping(this), new DifficultyGrouping(this)];
    }

    public SongSelectState State { get; }

    public DataLibrary? Library => _library();

    /// <summary>Index 0 title, 1 difficulty, 2 date added, 3 achievement.</summary>
    public IReadOnlyList<IDifficultyInfoComparer> SortingMethods { get; }

    /// <summary>Index 0 playlists, 1 difficulty values.</summary>
    public IReadOnlyList<Grouping> GroupingMethods { get; }

    public int GroupIndex => State.GroupIndex.Value;

    public string Query => State.Query.Value;

    public bool Reverse => State.Reverse.Value;

    /// <summary>The grouping at the stored index (the first when the stored index is out of range).</summary>
    public Grouping SelectedGrouping => GroupingMethods[ClampIndex(State.GroupingMethodIndex.Value, GroupingMethods.Count)];

    public IDifficultyInfoComparer SelectedSorting => SortingMethods[ClampIndex(State.SortingMethodIndex.Value, SortingMethods.Count)];

    ILevelGrouping ISongSelection.SelectedGrouping => SelectedGrouping;

    IComparer<Difficulty> ISongSelection.SelectedSorting => SelectedSorting;

    /// <summary>The list shown for the current state, with <paramref name="selected"/> picking each level's entry.</summary>
    public IEnumerable<Difficulty> QueryLevels(Difficulty? selected) =>
        Library is { } library ? library.Query(this, selected) : [];

    /// <summary>
    /// Runs a search through the library once without showing it or changing the state (this selection with another
    /// search text), so the first search the player types does not compile the filter's code on the way. Returns how
    /// many entries matched.
    /// </summary>
    public int WarmUpSearch(string text, Difficulty? selected)
    {
        if (Library is not { } library) return 0;
        var count = 0;
        foreach (var _ in library.Query(new Searching(this, text), selected)) count++;
        return count;
    }

    /// <summary>The selection with another search text.</summary>
    private sealed class Searching(SongSelection selection, string query) : ISongSelection
    {
        public int GroupIndex => selection.GroupIndex;
        public string Query => query;
        public bool Reverse => selection.Reverse;
        public ILevelGrouping SelectedGrouping => selection.SelectedGrouping;
        public IComparer<Difficulty> SelectedSorting => selection.SelectedSorting;
        public void UpdateGroupings() { }
        public void UpdateGroups(int groupingMethodIndex) { }
    }

    /// <summary>
    /// Switches the grouping; with a selection, the group that holds it is shown, otherwise the group index is kept
    /// within the new grouping's groups. Saves the settings.
    /// </summary>
    public void SetGroupingMethod(int index, Difficulty? selected)
    {
        State.GroupingMethodIndex.Set(index);
        var grouping = SelectedGrouping;
        if (selected is not null) State.GroupIndex.Set(grouping.FindInGroup(selected));
        else if (grouping.Groups.Count > 0 && State.GroupIndex.Value >= grouping.Groups.Count) State.GroupIndex.Set(grouping.Groups.Count - 1);
        _save?.Invoke();
    }

    public void SetGroupIndex(int index) => State.GroupIndex.Set(index);

    /// <summary>Stores the search text without its surrounding white space.</summary>
    public void SetQuery(string value) => State.Query.Set(value.Trim());

    public void UpdateGroups(int groupingMethodIndex)
    {
        if ((uint)groupingMethodIndex >= (uint)GroupingMethods.Count) return;
        var grouping = GroupingMethods[groupingMethodIndex];
        grouping.UpdateGroups();
        if (grouping == SelectedGrouping && grouping.Groups.Count > 0 && State.GroupIndex.Value >= grouping.Groups.Count)
            State.GroupIndex.Set(grouping.Groups.Count - 1);
    }

    public void UpdateGroupings()
    {
        for (var i = 0; i < GroupingMethods.Count; i++) UpdateGroups(i);
    }

    private static int ClampIndex(int index, int count) => (uint)index < (uint)count ? index : 0;
}
