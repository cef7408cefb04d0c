/*
 * Checks the filtering and ordering that DataLibrary.Query applies to a song selection. Make fills
 * LevelMetadata in memory with four levels of one difficulty each, and the private classes supply
 * a fixed grouping, sorting and selection. Query takes the grouping's difficulties, keeps those
 * that match the words of the query and sorts them, so the expected results can be read off the
 * table in Make.
 */
using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

public class QueryTests
{
    /// <summary>All difficulties of the library in map order; the group index is ignored.</summary>
    private sealed class Everything(DataLibrary library) : ILevelGrouping
    {
        /// <summary>
        /// Ordinal order by path gives the tests a fixed starting order, against which the
        /// stability of the sort can be judged.
        /// </summary>
        public IEnumerable<Difficulty> GetLevels(int groupIndex, Difficulty? selection) =>
            library.LevelMetadata.Values.OrderBy(l => l.relativePath, StringComparer.Ordinal).SelectMany(l => l.Difficulties);
    }

    private sealed class ByValue : IComparer<Difficulty>
    {
        /// <summary>
        /// Values compare as text, which suits the two-digit values used here; as text "9" would
        /// come after "10".
        /// </summary>
        public int Compare(Difficulty? x, Difficulty? y) => string.CompareOrdinal(x?.Value, y?.Value);
    }

    private sealed class Selection(DataLibrary library) : ISongSelection
    {
        public int GroupIndex { get; set; }
        public string Query { get; set; } = "";
        public bool Reverse { get; set; }
        public ILevelGrouping SelectedGrouping { get; } = new Everything(library);
        public IComparer<Difficulty> SelectedSorting { get; } = new ByValue();
        public void UpdateGroupings() { }
        public void UpdateGroups(int groupingMethodIndex) { }
    }

    private static (DataLibrary library, Selection selection) Make()
    {
        var library = new DataLibrary(new LibraryFolders(Path.GetTempPath()));
        void Add(string path, string title, string? artist, string charter, string value, params string[] tags)
        {
            var level = new Level { relativePath = path, title = title, artist = artist, tags = [.. tags] };
            var difficulty = new Difficulty(1) { Charter = charter, Value = value, ParentLevel = level };
            level.Difficulties.Add(difficulty);
            library.LevelMetadata[path] = level;
        }
        Add("1", "Blue Sky", "Band", "Ann", "12");
        Add("2", "Red", null, "Bob", "10", "rock", "fast");
        Add("3", "Green", "Sky Trio", "Cid", "12");
        Add("4", "Gray", "Solo", "Dee", "11", "Upper");
        return (library, new Selection(library));
    }

    /// <summary>
    /// One matching word is enough: "  bob   zzz " finds level 2 through its charter although
    /// nothing contains zzz, and although its artist is null. "sky" finds level 1 by title and
    /// level 3 by artist, in either case, and "roc" finds the tag "rock" by a part of it.
    /// </summary>
    [Theory]
    [InlineData("", false, "10 11 12 12")]
    [InlineData("", true, "12 12 11 10")]
    [InlineData("sky", false, "12 12")]
    [InlineData("SKY", false, "12 12")]
    [InlineData("  bob   zzz ", false, "10")]
    [InlineData("roc", false, "10")]
    [InlineData("ROCK", false, "")]
    [InlineData("upper", false, "")]
    [InlineData("   ", false, "")]
    [InlineData("nothing", false, "")]
    public void FiltersAndOrders(string query, bool reverse, string values)
    {
        var (library, selection) = Make();
        selection.Query = query;
        selection.Reverse = reverse;
        Assert.Equal(values, string.Join(' ', library.Query(selection, null).Select(d => d.Value)));
    }

    /// <summary>
    /// Levels 1 and 3 share the value 12. Reversing a sorted list would give 3, 1, so the
    /// descending order has to come from a stable sort with the comparison turned round.
    /// </summary>
    [Fact]
    public void EqualItemsKeepTheGroupingsOrderBothWays()
    {
        var (library, selection) = Make();
        Assert.Equal(["1", "3"], library.Query(selection, null).Where(d => d.Value == "12").Select(d => d.ParentLevel!.relativePath));
        selection.Reverse = true;
        Assert.Equal(["1", "3"], library.Query(selection, null).Where(d => d.Value == "12").Select(d => d.ParentLevel!.relativePath));
    }

    [Fact]
    public void NoGroupNoEntries()
    {
        var (library, selection) = Make();
        // Everything returns its levels for any index, so the empty result can only come from
        // Query's own handling of -1.
        selection.GroupIndex = -1;
        Assert.Empty(library.Query(selection, null));
        Assert.False(DataLibrary.CanMatch(library.LevelMetadata["1"].Difficulties[0], []));
    }
}
