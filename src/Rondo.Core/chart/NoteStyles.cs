namespace Rondo.Core.Chart;

/// <summary>Style flags of a note.</summary>
[Flags]
public enum NoteStyles
{
    None = 0,
    Hold = 1,
    /// <summary>Drawn as a star (slide or star mark).</summary>
    Star = 2,
    /// <summary>The star spins (doubled star mark).</summary>
    Spinning = 4,
    Ex = 8,
    Fireworks = 16,
    Mine = 32,
}
