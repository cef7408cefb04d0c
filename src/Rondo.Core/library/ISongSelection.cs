namespace Rondo.Core.Library;

/// <summary>
/// The browsing state of song selection as the library sees it: which group, search text and
/// ordering <see cref="DataLibrary.Query(ISongSelection, Difficulty?)"/> applies, and the group
/// lists the library asks to rebuild when levels or playlists change.
/// </summary>
public interface ISongSelection
{
    /// <summary>Selected group of the selected grouping; −1 selects nothing.</summary>
    int GroupIndex { get; }

    /// <summary>The search text.</summary>
    string Query { get; }

    /// <summary>Sort descending instead of ascending.</summary>
    bool Reverse { get; }

    ILevelGrouping SelectedGrouping { get; }

    IComparer<Difficulty> SelectedSorting { get; }

    /// <summary>Rebuilds the groups of every grouping method.</summary>
    void UpdateGroupings();

    /// <summary>Rebuilds the groups of one grouping method (<see cref="DataLibrary.PlaylistGroupingIndex"/> for playlists).</summary>
    void UpdateGroups(int groupingMethodIndex);
}
