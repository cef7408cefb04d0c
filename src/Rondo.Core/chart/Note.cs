namespace Rondo.Core.Chart;

/// <summary>One note of a frame.</summary>
public sealed class Note
{
    /// <summary>Hold length in seconds; 0 for notes without a length.</summary>
    public float length;
    public NoteCategory category;
    public NoteStyles styles;
    /// <summary>Play-field location (see <see cref="LocationUtilities"/>).</summary>
    public int location;
}
