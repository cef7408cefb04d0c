namespace Rondo.Core.Chart;

/// <summary>All notes that fall on one instant, and the slides whose star is among them.</summary>
public sealed class NoteFrame
{
    public float time;
    /// <summary>The notes are hit together: more than one note, or the each mark.</summary>
    public bool isEach;
    public List<Note> notes = new(2);
    public List<SlidePath> slidePaths = new();

    public IReadOnlyList<Note> Notes => notes;

    public IReadOnlyList<SlidePath> SlidePaths => slidePaths;
}
