/*
 * Walks up from the running test's folder to the nearest directory that contains the solution
 * file, and throws when none does.
 */
namespace Rondo.Audio.Tests.Support;

internal static class Repository
{
    /// <summary>The folder holding Rondo.slnx, above the test's own folder.</summary>
    public static string Root()
    {
        // Parent is null at the top of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondo.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository root (with Rondo.slnx) was not found above the test folder");
    }
}
