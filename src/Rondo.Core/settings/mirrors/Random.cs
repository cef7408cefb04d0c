namespace Rondo.Core.Settings.Mirrors;

/// <summary>One shuffle of the directions for the whole play: a note's new place depends only on its old one.</summary>
public sealed class Random : LocationMirror
{
    private static readonly int[] Table = Permutation.Identity();

    /// <summary>Shuffles the table once, for the play this mirror is made for.</summary>
    public Random()
    {
        Permutation.Shuffle(Table);
    }

    /// <summary>The permutation in use, shared by every object of this class and kept between plays.</summary>
    public static IReadOnlyList<int> Mapping => Table;

    protected override bool ReversesTurning => false;

    protected override int MapIndex(int index, bool betweenButtons) => Table[index];

}
