/*
 * Divides the library by difficulty value for song selection. FillGroups collects the distinct
 * values into the inherited Groups list; GetLevels and FindInGroup then match by group name, so
 * they reflect the last UpdateGroups call. The difficulties of a group are read from the library
 * only while the result of GetLevels is enumerated.
 */
using Rondo.Core.Library;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>One group per difficulty value, highest first; every difficulty of that value is an entry.</summary>
public sealed class DifficultyGrouping(SongSelection owner) : Grouping(owner)
{
    /// <summary>The group of difficulties without a value.</summary>
    public const string NoValueGroupName = "?";

    public override string Identifier => "SELECTION_GROUPING_DIFFICULTY";

    public override IEnumerable<Difficulty> GetLevels(int groupIndex, Difficulty? selection)
    {
        // The cast to uint turns a negative index into a huge one, so one comparison rejects both
        // ends of the range.
        if (Groups.Count == 0 || Owner.Library is not { } library || (uint)groupIndex >= (uint)Groups.Count) return [];
        return Entries(library, Groups[groupIndex]);
    }

    public override int FindInGroup(Difficulty? selection)
    {
        if (selection is null) return 0;
        var index = IndexOfGroup(selection.Value);
        return index < 0 ? 0 : index;
    }

    protected override void FillGroups(DataLibrary library, List<string> groups)
    {
        var values = new HashSet<string>(StringComparer.Ordinal);
        var hasNoValue = false;
        foreach (var level in library.LevelMetadata.Values)
        {
            foreach (var difficulty in level.Difficulties)
            {
                if (difficulty.Value is { } value) values.Add(value);
                else hasNoValue = true;
            }
        }
        groups.AddRange(values);
        // Sorting upwards and then reversing gives, for example, "14", "13+", "12": "13+" counts
        // as 14 and takes the lower place on the tie. The group without a value is added after the
        // reversal, so it stays last.
        groups.Sort(DifficultyValues.CompareDifficultyValues);
        groups.Reverse();
        if (hasNoValue) groups.Add(NoValueGroupName);
    }

    private int IndexOfGroup(string? value)
    {
        // A missing value is looked up under the same name FillGroups gave its group.
        var name = value ?? NoValueGroupName;
        for (var i = 0; i < Groups.Count; i++)
        {
            if (string.Equals(Groups[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private IEnumerable<Difficulty> Entries(DataLibrary library, string group)
    {
        var noValue = group == NoValueGroupName && Groups[^1] == NoValueGroupName;
        foreach (var level in library.LevelMetadata.Values)
        {
            foreach (var difficulty in level.Difficulties)
            {
                if (difficulty.Value is { } value ? string.Equals(value, group, StringComparison.Ordinal) : noValue)
                    yield return difficulty;
            }
        }
    }
}
