namespace Rondo.Tests;

/// <summary>A fact about Unix behaviour; reported as skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "Unix only: Windows pipes are restricted by the pipe's own access list.";
    }
}
