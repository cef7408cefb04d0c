namespace Rondo.Core.Tests;

/// <summary>A fact about Linux behaviour (the XDG variables); reported as skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Linux only: the XDG base folders are read on Linux.";
    }
}
