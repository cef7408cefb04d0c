namespace Rondo.Engine;

/// <summary>Where the per-user data lives on each platform.</summary>
public static class DataFolder
{
    /// <summary>
    /// <c>%APPDATA%\name</c> on Windows, <c>~/Library/Application Support/name</c> on macOS, and
    /// <c>$XDG_DATA_HOME/name</c> (default <c>~/.local/share/name</c>) elsewhere.
    /// </summary>
    public static string For(string name)
    {
        string root;
        if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, name);
    }
}
