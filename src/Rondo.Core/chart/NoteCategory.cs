namespace Rondo.Core.Chart;

/// <summary>Kind of a note; the scoring side also uses it to label slide results.</summary>
public enum NoteCategory
{
    Tap = 0,
    Touch = 1,
    Hold = 2,
    /// <summary>Never produced by the reader; labels slide results in the statistics.</summary>
    Slide = 3,
    /// <summary>Break tap, hold, touch or star; a break hold keeps this category and carries <see cref="NoteStyles.Hold"/>.</summary>
    Break = 4,
}
