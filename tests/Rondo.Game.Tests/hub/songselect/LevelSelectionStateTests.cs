/*
 * Covers the model behind the song selection screen: which entries it shows, which difficulty is
 * selected and how a play starts from it. Each test fills a temporary SongSelectLibrary, builds a
 * LevelSelectionState over it and changes the grouping, sorting or query, to which the state
 * responds by reloading its entries. The selection itself lives in the static Persistent, so it
 * outlasts a state and is shared between tests. For that reason listeners added to it are removed
 * in finally blocks.
 */
using Rondo.Core.Library;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.SongSelect;

namespace Rondo.Game.Tests.Hub.SongSelect;

public class LevelSelectionStateTests
{
    /// <summary>
    /// Updates the groupings first, so levels and playlists must be added before this call to count
    /// in them. There is no preview, and the clock stands still at zero.
    /// </summary>
    private static LevelSelectionState NewState(SongSelectLibrary library)
    {
        library.Selection.UpdateGroupings();
        return new LevelSelectionState(library.Selection, preview: null, clock: static () => 0);
    }

    [Fact]
    public void OpeningSelectsTheFirstEntryWhenNothingIsSelected()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "A", (1, "3"));
        library.Add("b", "B", (1, "4"));
        using var state = NewState(library);
        state.Open();
        Assert.Equal(2, state.Entries.Count);
        Assert.Same(state.Entries[0], Persistent.SelectedDifficulty);
    }

    [Fact]
    public void SelectingAnotherPlaylistsLevelShowsAPlaylistThatHoldsItOrAll()
    {
        using var library = new SongSelectLibrary();
        var a = library.Add("a", "A", (1, "3"));
        var b = library.Add("b", "B", (1, "4"));
        var c = library.Add("c", "C", (1, "5"));
        library.AddPlaylist("p0", "First", "a");
        library.AddPlaylist("p1", "Second", "b");
        using var state = NewState(library);
        // Group 0 shows all levels, so group 1 is the first playlist, which holds only "a".
        library.State.GroupIndex.Set(1);
        Assert.Equal("A", SongSelectLibrary.Titles(state.Entries));

        var heard = new List<Difficulty?>();
        // The event is static and would keep calling this listener in later tests, hence the
        // removal in the finally block.
        Persistent.SelectedDifficultyValue.Changed += Listen;
        try
        {
            // Level "b" is not in the shown playlist, so the state moves to the second one, group
            // 2. Level "c" is in no playlist, so selecting it falls back to group 0 with all three
            // entries.
            state.Select(b.Difficulties[0]);
            Assert.Equal(2, library.State.GroupIndex.Value);
            Assert.Equal("B", SongSelectLibrary.Titles(state.Entries));

            state.Select(c.Difficulties[0]);
            Assert.Equal(0, library.State.GroupIndex.Value);
            Assert.Equal(3, state.Entries.Count);

            // Selecting what is selected is nothing.
            state.Select(c.Difficulties[0]);
            // Three calls to Select yield two notifications, because the last one repeats the
            // current selection.
            Assert.Equal([b.Difficulties[0], c.Difficulties[0]], heard);
        }
        finally
        {
            Persistent.SelectedDifficultyValue.Changed -= Listen;
        }

        // The listeners hear of a selection once the list holds it.
        void Listen(Rondo.Core.Settings.ValueChangedArgs<Difficulty?> change)
        {
            Assert.Contains(change.Value!, state.Entries);
            heard.Add(change.Value);
        }
        _ = a;
    }

    [Fact]
    public void ChangingTheSortingQueryOrReverseReloadsTheEntries()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "Zebra", (1, "3"));
        library.Add("b", "Apple", (1, "4"));
        library.Add("c", "Mango", (1, "1"));
        using var state = NewState(library);
        state.Reload();
        Assert.Equal("Apple Mango Zebra", SongSelectLibrary.Titles(state.Entries));
        // Method 1 orders by difficulty value: Mango 1, Zebra 3, Apple 4. Reversing that gives
        // Apple, Zebra, Mango.
        library.State.SortingMethodIndex.Set(1);
        Assert.Equal("Mango Zebra Apple", SongSelectLibrary.Titles(state.Entries));
        library.State.Reverse.Set(true);
        Assert.Equal("Apple Zebra Mango", SongSelectLibrary.Titles(state.Entries));
        // The spaces around the query are ignored, as "an" occurs in Mango but " an " does not.
        library.Selection.SetQuery(" an ");
        Assert.Equal("Mango", SongSelectLibrary.Titles(state.Entries));
    }

    [Fact]
    public void TheSearchWarmedUpAtTheFirstOpeningShowsNothingAndLeavesTheStoredSearchAsItWas()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "Zebra", (1, "3"));
        library.Add("b", "Apple", (1, "4"));
        library.Add("c", "Mango", (1, "1"));
        // Set silently and before the state exists, like a search kept from an earlier visit, so
        // it does not count as a change.
        library.State.Query.SetWithoutNotify("zeb");
        using var state = NewState(library);
        var shown = new List<string>();
        var heard = 0;
        state.Reloaded += () => shown.Add(SongSelectLibrary.Titles(state.Entries));
        library.State.Query.Changed += _ => heard++;
        // The flag is static and may already be set by another test. Clearing it makes the
        // following Open do the warm-up.
        LevelSelectionState.SearchWarmedUp = false;

        state.Open();

        Assert.True(LevelSelectionState.SearchWarmedUp);
        // Only the stored search was shown (the grid follows these reloads), and nobody heard of another text.
        Assert.Equal(["Zebra"], shown);
        Assert.Equal("zeb", library.State.Query.Value);
        Assert.Equal(0, heard);
        Assert.Same(state.Entries[0], Persistent.SelectedDifficulty);
        // The warm-up's own search goes through the library's filter: common letters match every title here.
        Assert.Equal(3, library.Selection.WarmUpSearch("e a", null));
    }

    [Fact]
    public void RandomiseSelectsOnlyShownEntriesAndReachesEveryOne()
    {
        using var library = new SongSelectLibrary();
        // Every level gets two difficulties, but the playlist of three levels must show three
        // entries, not six.
        for (var i = 0; i < 6; i++) library.Add("l" + i, "Level " + i, (1, "3"), (2, (5 + i).ToString()));
        library.AddPlaylist("p", "Some", "l1", "l3", "l4");
        using var state = NewState(library);
        library.State.GroupIndex.Set(1);
        var shown = state.Entries.ToHashSet();
        Assert.Equal(3, shown.Count);

        // The fixed seed makes the draws repeatable, and 200 of them over three entries are ample
        // for each to come up.
        var random = new Random(3);
        var seen = new HashSet<Difficulty>();
        for (var i = 0; i < 200; i++)
        {
            state.Randomize(random);
            Assert.Contains(Persistent.SelectedDifficulty!, shown);
            seen.Add(Persistent.SelectedDifficulty!);
        }
        Assert.Equal(shown, seen);
        // Drawing an entry must not change the group, unlike selecting a level that the shown
        // playlist lacks.
        Assert.Equal(1, library.State.GroupIndex.Value);
    }

    [Fact]
    public void RandomiseOnAnEmptyListSelectsNothing()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "A", (1, "3"));
        using var state = NewState(library);
        library.Selection.SetQuery("nothing like it");
        state.Randomize(new Random(1));
        Assert.Null(Persistent.SelectedDifficulty);
    }

    [Fact]
    public void TheSelectionSurvivesAPlayAndTheNewScreenKeepsIt()
    {
        using var library = new SongSelectLibrary();
        library.Add("a", "A", (1, "3"));
        var b = library.Add("b", "B", (1, "4"), (2, "9"));
        library.Add("c", "C", (1, "5"));
        var played = b.Difficulties[0];
        GameSequence? started = null;
        // The first state is disposed before the next one is built, so the selection can reach the
        // second only through what is kept outside the state.
        using (var before = NewState(library))
        {
            before.Open();
            before.Select(played);
            // The delegate takes the place of the real start: it records the sequence and reports
            // success, so no scene is loaded.
            Assert.True(before.StartGame(sequence =>
            {
                started = sequence;
                Persistent.GameSequence = sequence;
                return Task.FromResult(true);
            }));
        }
        Assert.Same(played, started!.difficulty);

        // The play scene ran; the Hub comes back with a new screen.
        using var after = NewState(library);
        after.Open();
        // Open picks the first entry only when nothing is selected. Here "A" comes first, so
        // finding "B" still selected shows that the choice was kept.
        Assert.Same(played, Persistent.SelectedDifficulty);
        Assert.Contains(played, after.Entries);
    }

    [Fact]
    public void StartingWithoutASelectionStartsNothing()
    {
        using var library = new SongSelectLibrary();
        using var state = NewState(library);
        // The delegate throws if it is called, so the test proves both the false result and that
        // no start was attempted.
        Assert.False(state.StartGame(_ => throw new InvalidOperationException("no play may start")));
    }

    [Fact]
    public void RemovingTheSelectedLevelFromTheLibraryClearsTheSelection()
    {
        using var library = new SongSelectLibrary();
        var a = library.Add("a", "A", (1, "3"));
        library.Add("b", "B", (1, "4"));
        using var state = NewState(library);
        state.Reload();
        state.Select(a.Difficulties[0]);
        var cleared = false;
        Persistent.SelectedDifficultyValue.Changed += Listen;
        try
        {
            // Deletion must clear the selection, tell the listeners and reload the entries by
            // itself, since the test calls nothing on the state afterwards.
            Assert.True(library.Library.DeleteLevelWithFiles(a));
        }
        finally
        {
            Persistent.SelectedDifficultyValue.Changed -= Listen;
        }
        Assert.Null(Persistent.SelectedDifficulty);
        Assert.True(cleared);
        Assert.Equal("B", SongSelectLibrary.Titles(state.Entries));
        Assert.False(Directory.Exists(Path.Combine(library.Library.Folders.LevelsDirectory, "a")));

        // The or-assignment remembers that a null was announced even if another change follows it.
        void Listen(Rondo.Core.Settings.ValueChangedArgs<Difficulty?> change) => cleared |= change.Value is null;
    }
}
