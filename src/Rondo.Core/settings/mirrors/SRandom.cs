using Rondo.Core.Chart;

namespace Rondo.Core.Settings.Mirrors;

/// <summary>A fresh shuffle for every note frame; the notes and slides of one frame share it.</summary>
public sealed class SRandom : LocationMirror
{
    private static readonly int[] Table = Permutation.Identity();

    public SRandom()
    {
        Permutation.Shuffle(Table);
    }

    /// <summary>The permutation of the last frame, shared by every object of this class.</summary>
    public static IReadOnlyList<int> Mapping => Table;

    protected override bool ReversesTurning => false;

    protected override int MapIndex(int index, bool betweenButtons) => Table[index];

    public override void Process(NoteFrame frame)
    {
        Permutation.Shuffle(Table);
        base.Process(frame);
    }
}
