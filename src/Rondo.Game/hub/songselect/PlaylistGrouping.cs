/*
 * Maps group indexes to playlists and back: GetLevels lists the entries of a group, FindInGroup
 * finds a group holding a difficulty's level. Both rely on FillGroups adding the all-levels group
 * first, which shifts each playlist up by one, so that order and the index arithmetic must change
 * together.
 */
using Rondo.Core.Library;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>Group 0 is every level; group k is the (k − 1)th playlist. One entry per level.</summary>
public sealed class PlaylistGrouping(SongSelection owner) : Grouping(owner)
{
    public const string AllGroupName = "All";

    public override string Identifier => "SELECTION_GROUPING_COLLECTION";

    public override IEnumerable<Difficulty> GetLevels(int groupIndex, Difficulty? selection)
    {
        if (Owner.Library is not { } library) return [];
        if (groupIndex <= 0) return Entries(library.LevelMetadata.Values, selection);
        var playlists = library.Playlists;
        // With two playlists, index 2 reads playlists[1] and index 3 gives an empty list.
        return groupIndex - 1 < playlists.Count ? Entries(playlists[groupIndex - 1].GetInstalledLevels(), selection) : [];
    }

    public override int FindInGroup(Difficulty? selection)
    {
        var current = Owner.GroupIndex;
        if (selection?.ParentLevel is not { } level || current == 0 || Owner.Library is not { } library) return 0;
        var playlists = library.Playlists;
        // The current group wins if it lists the level, so a level in several playlists does not
        // switch the view.
        if (current > 0 && current < Groups.Count && current - 1 < playlists.Count && Lists(playlists[current - 1], level))
            return current;
        // Otherwise the first playlist listing the level is taken, and failing that group 0.
        for (var k = 1; k <= playlists.Count; k++)
        {
            if (Lists(playlists[k - 1], level)) return k;
        }
        return 0;
    }

    protected override void FillGroups(DataLibrary library, List<string> groups)
    {
        groups.Add(AllGroupName);
        foreach (var playlist in library.Playlists) groups.Add(playlist.Name);
    }

    private static bool Lists(Playlist playlist, Level level) => playlist.levelIds.Contains(level.relativePath);

    /// <summary>Per level: the difficulty with the selection's id when it has one, otherwise its highest.</summary>
    private static IEnumerable<Difficulty> Entries(IEnumerable<Level> levels, Difficulty? selection)
    {
        foreach (var level in levels)
        {
            Difficulty? chosen = null;
            foreach (var difficulty in level.Difficulties)
            {
                // A match ends the search even if higher ids follow: of 2, 3 and 5, a selected 3
                // gives 3, a selected 4 gives 5.
                if (selection is not null && difficulty.ID == selection.ID)
                {
                    chosen = difficulty;
                    break;
                }
                if (chosen is null || difficulty.ID > chosen.ID) chosen = difficulty;
            }
            // A level without difficulties gets no entry.
            if (chosen is not null) yield return chosen;
        }
    }
}
