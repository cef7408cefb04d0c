namespace Rondo.Core.Library;

/// <summary>A way of dividing the library into groups (by playlist, by difficulty level); song selection implements them.</summary>
public interface ILevelGrouping
{
    /// <summary>The difficulties of group <paramref name="groupIndex"/>, in the grouping's order.</summary>
    IEnumerable<Difficulty> GetLevels(int groupIndex, Difficulty? selection);
}
