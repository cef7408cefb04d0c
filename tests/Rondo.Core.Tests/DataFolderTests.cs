/*
 * Checks which folder DataFolder.PlatformDefault returns on the system that runs the tests. The
 * first test rebuilds the expected path from the same environment, with one branch for each
 * platform rule. The second points XDG_DATA_HOME at a path that does not exist and expects it to
 * be used all the same.
 */
namespace Rondo.Core.Tests;

public sealed class DataFolderTests
{
    [Fact]
    public void TheDefaultFollowsThePlatform()
    {
        string expected;
        if (OperatingSystem.IsWindows())
            expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Rondo");
        else if (OperatingSystem.IsMacOS())
            expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Rondo");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An empty or relative XDG_DATA_HOME is passed over in favour of .local/share in the
            // user's home.
            expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? Path.Combine(xdg, "Rondo")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Rondo");
        }
        Assert.Equal(expected, DataFolder.PlatformDefault());
    }

    [LinuxFact]
    public void ADataHomeThatDoesNotExistYetIsStillTheDataHome()
    {
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var fresh = Path.Combine(Path.GetTempPath(), "rondo-no-such-home-" + Guid.NewGuid().ToString("N"));
        // The variable belongs to the whole process, so the old value goes back even when the
        // assertion fails.
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", fresh);
            Assert.Equal(Path.Combine(fresh, "Rondo"), DataFolder.PlatformDefault());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", before); }
    }
}
