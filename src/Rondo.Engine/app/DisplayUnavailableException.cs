namespace Rondo.Engine;

/// <summary>No video device could be opened (no display, or none the platform layer can reach).</summary>
public sealed class DisplayUnavailableException(string detail) : Exception("No video device could be opened: " + detail)
{
    /// <summary>What the platform layer said.</summary>
    public string Detail { get; } = detail;
}
