using Rondo.Core.Library;
using Rondo.Engine.Localisation;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>A way of dividing the library into named groups, shown one at a time by song selection.</summary>
public abstract class Grouping : ILevelGrouping
{
    private readonly List<string> _groups = [];
    private string? _localizedName;

    protected Grouping(SongSelection owner)
    {
        Owner = owner;
    }

    /// <summary>The song selection whose library and group index the grouping reads.</summary>
    protected SongSelection Owner { get; }

    /// <summary>The group names, as of the last <see cref="UpdateGroups"/>.</summary>
    public IReadOnlyList<string> Groups => _groups;

    /// <summary>Localisation key of the grouping's name.</summary>
    public abstract string Identifier { get; }

    /// <summary>The grouping's name in the selected language (looked up once).</summary>
    public string LocalizedString => _localizedName ??= Localization.Get(Identifier);

    public abstract IEnumerable<Difficulty> GetLevels(int groupIndex, Difficulty? selection);

    /// <summary>The group that holds <paramref name="selection"/>'s level (0 when none does).</summary>
    public abstract int FindInGroup(Difficulty? selection);

    /// <summary>Rebuilds <see cref="Groups"/> from the library.</summary>
    public void UpdateGroups()
    {
        _groups.Clear();
        if (Owner.Library is { } library) FillGroups(library, _groups);
    }

    protected abstract void FillGroups(DataLibrary library, List<string> groups);
}
