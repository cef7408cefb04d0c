namespace Rondo;

/// <summary>The command line of this run, for the first scene.</summary>
internal static class Launch
{
    public static LaunchOptions Options { get; set; } = new(null, null, false);
}
