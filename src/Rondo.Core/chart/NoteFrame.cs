namespace Rondo.Core.Chart;

/// <summary>All notes that fall on one instant, and the slides whose star is among them.</summary>
public sealed class NoteFrame
{
    public float time;
    /// <summary>The notes are hit together: more than one note, or the each mark.</summary>
    public bool isEach;
    public List<Note> notes;
    public List<SlidePath> slidePaths;

    public NoteFrame()
    {
        notes = new List<Note>(2);
        slidePaths = new List<SlidePath>();
    }

    /// <summary>A finished frame that takes ownership of its lists.</summary>
    internal NoteFrame(float time, bool isEach, List<Note> notes, List<SlidePath> slidePaths)
    {
        this.time = time;
        this.isEach = isEach;
        this.notes = notes;
        this.slidePaths = slidePaths;
    }

    public IReadOnlyList<Note> Notes => notes;

    public IReadOnlyList<SlidePath> SlidePaths => slidePaths;
}
