/*
 * Tests the rules of song selection without a screen: how levels are grouped, sorted and queried,
 * and how the group index follows a change of grouping. Each test fills a small SongSelectLibrary,
 * calls UpdateGroupings so that the groups reflect those levels, then changes the state or the
 * grouping and reads the result through QueryLevels. The library registers itself for the whole
 * process until it is disposed, hence the using in each test.
 */
using Rondo.Core.Library;
using Rondo.Game.Hub.SongSelect;

namespace Rondo.Game.Tests.Hub.SongSelect;

public class SongSelectionTests
{
    [Fact]
    public void DifficultyGroupsRunFromTheHighestValueDown()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "A", (1, "12"), (2, "13+"));
        library.Add("b", "B", (1, "13"), (2, "14"), (3, null));
        library.Selection.UpdateGroupings();
        // A plus ranks between its number and the next one, so 13+ stands above 13 and below 14.
        // The difficulty without a value gets a group of its own at the end.
        Assert.Equal(["14", "13+", "13", "12", DifficultyGrouping.NoValueGroupName], library.Selection.GroupingMethods[1].Groups);
    }

    [Fact]
    public void ThePlaylistGroupingShowsTheSelectedIdOrEachLevelsHighest()
    {
        using var library = new SongSelectLibrary();
        var withFive = library.Add("a", "A", (2, "3"), (5, "9"));
        var withoutFive = library.Add("b", "B", (2, "4"), (3, "7"));
        // A level without difficulties has nothing to show, so three levels give only two entries.
        library.Add("c", "C");
        library.Selection.UpdateGroupings();
        var grouping = library.Selection.GroupingMethods[SongSelection.PlaylistGroupingIndex];

        // Asking for id 5 finds the 9 of level A. Level B has no id 5 and falls back to its
        // highest, id 3 with value 7; both happen to sit at index 1 of their lists.
        var entries = grouping.GetLevels(0, new Difficulty(5)).ToList();
        Assert.Equal(2, entries.Count);
        Assert.Contains(withFive.Difficulties[1], entries);
        Assert.Contains(withoutFive.Difficulties[1], entries);
        Assert.Equal(["All"], grouping.Groups);
    }

    /// <summary>
    /// Sorting 0 is by title with capitals before small letters, so Apple, Banana, apple. Sorting 1
    /// is by value: 12, 13, 13+. Sorting 3 is by achievement: 80, 97, 99.5. Sorting 2, by date,
    /// needs folders of different age and has its own test below.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Apple Banana apple")]
    [InlineData(0, true, "apple Banana Apple")]
    [InlineData(1, false, "Banana Apple apple")]
    [InlineData(1, true, "apple Apple Banana")]
    [InlineData(3, false, "apple Apple Banana")]
    [InlineData(3, true, "Banana Apple apple")]
    public void TheFourSortingsAndReverseOrderTheList(int sorting, bool reverse, string titles)
    {
        using var library = new SongSelectLibrary();
        library.Add("1", "Banana", (3, "12")).Difficulties[0].stats.achievementRate = 99.5;
        library.Add("2", "apple", (3, "13+")).Difficulties[0].stats.achievementRate = 80;
        library.Add("3", "Apple", (3, "13")).Difficulties[0].stats.achievementRate = 97;
        library.Selection.UpdateGroupings();
        library.State.SortingMethodIndex.Set(sorting);
        library.State.Reverse.Set(reverse);
        Assert.Equal(titles, SongSelectLibrary.Titles(library.Selection.QueryLevels(null)));
    }

    [Fact]
    public void SortingByDateAddedPutsOlderFoldersFirst()
    {
        using var library = new SongSelectLibrary();
        library.Add("old", "Old", (1, "1"));
        // The pause gives the two folders clearly different times; without it the dates could be
        // equal and the order undecided.
        Thread.Sleep(50);
        library.Add("new", "New", (1, "1"));
        library.Selection.UpdateGroupings();
        library.State.SortingMethodIndex.Set(2);
        Assert.True(library.Library.LevelMetadata["old"].DateAdded < library.Library.LevelMetadata["new"].DateAdded);
        Assert.Equal("Old New", SongSelectLibrary.Titles(library.Selection.QueryLevels(null)));
        library.State.Reverse.Set(true);
        Assert.Equal("New Old", SongSelectLibrary.Titles(library.Selection.QueryLevels(null)));
    }

    [Theory]
    [InlineData("  sky  ", "sky")]
    [InlineData("\tblue moon \n", "blue moon")]
    [InlineData("   ", "")]
    public void TheStoredQueryIsTrimmed(string typed, string stored)
    {
        using var library = new SongSelectLibrary();
        library.Selection.SetQuery(typed);
        Assert.Equal(stored, library.State.Query.Value);
    }

    [Fact]
    public void SwitchingTheGroupingKeepsTheSelectionAndShowsItsGroup()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "A", (1, "5"), (2, "8"));
        var b = library.Add("b", "B", (1, "6"), (2, "9+"));
        library.AddPlaylist("p0", "First", "a");
        library.AddPlaylist("p1", "Second", "b");
        library.Selection.UpdateGroupings();
        var selected = b.Difficulties[0];
        // The playlist groups are All, First and Second, so index 2 is the playlist that holds
        // level B.
        library.State.GroupIndex.Set(2);

        library.Selection.SetGroupingMethod(SongSelection.DifficultyGroupingIndex, selected);
        // The values give the groups 9+, 8, 6 and 5, so the selected 6 is found at index 2.
        Assert.Equal("6", library.Selection.SelectedGrouping.Groups[library.State.GroupIndex.Value]);
        Assert.Contains(selected, library.Selection.QueryLevels(selected));

        library.Selection.SetGroupingMethod(SongSelection.PlaylistGroupingIndex, selected);
        Assert.Equal("Second", library.Selection.SelectedGrouping.Groups[library.State.GroupIndex.Value]);
        Assert.Contains(selected, library.Selection.QueryLevels(selected));
        // Each change of grouping saves once; setting the group index directly on the state, as
        // above, does not save.
        Assert.Equal(2, library.Saves);

        // From the first difficulty group "All" is kept: it holds every level.
        var highest = b.Difficulties[1];
        // 9+ is the top difficulty group, index 0. Back among the playlists, index 0 is All, which
        // wins here although Second holds the level too.
        library.Selection.SetGroupingMethod(SongSelection.DifficultyGroupingIndex, highest);
        Assert.Equal(0, library.State.GroupIndex.Value);
        library.Selection.SetGroupingMethod(SongSelection.PlaylistGroupingIndex, highest);
        Assert.Equal("All", library.Selection.SelectedGrouping.Groups[library.State.GroupIndex.Value]);
    }

    [Fact]
    public void SwitchingWithoutASelectionKeepsTheGroupIndexInRange()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "A", (1, "5"), (2, "8"), (3, "10"));
        library.AddPlaylist("p0", "First", "a");
        library.Selection.UpdateGroupings();
        library.Selection.SetGroupingMethod(SongSelection.DifficultyGroupingIndex, null);
        // Valid among the difficulty groups 10, 8 and 5, but past the end of All and First. With
        // no selection to follow, the index is lowered to the last group, 1.
        library.State.GroupIndex.Set(2);
        library.Selection.SetGroupingMethod(SongSelection.PlaylistGroupingIndex, null);
        Assert.Equal(1, library.State.GroupIndex.Value);
    }

    [Fact]
    public void AGroupIndexPastTheGroupsIsMovedToTheLastByUpdateGroups()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "A", (1, "5"));
        library.State.GroupIndex.Set(7);
        library.Selection.UpdateGroupings();
        Assert.Equal(0, library.State.GroupIndex.Value);
        // Set after the groups were updated, so nothing has corrected it when the query runs: a
        // negative index must give an empty list and not an exception.
        library.State.GroupIndex.Set(-1);
        Assert.Empty(library.Selection.QueryLevels(null));
    }
}
