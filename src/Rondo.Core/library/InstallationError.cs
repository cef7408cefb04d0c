namespace Rondo.Core.Library;

/// <summary>
/// Why an install move did not install a folder. The record's own text form (type name and members)
/// is for the log; <see cref="Describe"/> is the sentence a player reads.
/// </summary>
public abstract record InstallationError
{
    /// <summary>What went wrong, in plain words.</summary>
    public abstract string Describe();
}
