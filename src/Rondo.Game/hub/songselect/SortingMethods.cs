using Rondo.Core.Library;
using Rondo.Engine.Localisation;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>The common part of the sorting methods: the localised name.</summary>
public abstract class DifficultyInfoComparer : IDifficultyInfoComparer
{
    public abstract string Identifier { get; }

    public string GetName() => Localization.Get(Identifier);

    public abstract int Compare(Difficulty? x, Difficulty? y);
}

/// <summary>By the level's title, ordinal (code units, case-sensitive); no title first.</summary>
public sealed class TitleComparer : DifficultyInfoComparer
{
    public override string Identifier => "SELECTION_SORT_TITLE";

    public override int Compare(Difficulty? x, Difficulty? y) =>
        string.CompareOrdinal(x?.ParentLevel?.title, y?.ParentLevel?.title);
}

/// <summary>By difficulty value ("13+" between "13.9" and "14"); an absent value ties with anything.</summary>
public sealed class DifficultyComparer : DifficultyInfoComparer
{
    public override string Identifier => "SELECTION_SORT_DIFFICULTY";

    public override int Compare(Difficulty? x, Difficulty? y) =>
        x?.Value is { } a && y?.Value is { } b ? DifficultyValues.CompareDifficultyValues(a, b) : 0;
}

/// <summary>By the date the level was added, older first; entries without a level last.</summary>
public sealed class DateComparer : DifficultyInfoComparer
{
    public override string Identifier => "SELECTION_SORT_DATE";

    public override int Compare(Difficulty? x, Difficulty? y)
    {
        var a = x?.ParentLevel;
        var b = y?.ParentLevel;
        if (a is null) return b is null ? 0 : 1;
        if (b is null) return -1;
        return a.DateAdded.CompareTo(b.DateAdded);
    }
}

/// <summary>By the best achievement kept, lower first.</summary>
public sealed class AchievementComparer : DifficultyInfoComparer
{
    public override string Identifier => "SELECTION_SORT_ACHIEVEMENT";

    public override int Compare(Difficulty? x, Difficulty? y) =>
        x is null || y is null ? 0 : x.stats.achievementRate.CompareTo(y.stats.achievementRate);
}
