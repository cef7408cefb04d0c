namespace Rondo.Core;

/// <summary>
/// The per-user folder that holds the settings, the library cache and the installed levels:
/// $XDG_DATA_HOME/Rondo (usually ~/.local/share/Rondo) on Linux, %APPDATA%\Rondo on Windows,
/// ~/Library/Application Support/Rondo on macOS. Hosts and tests may point it elsewhere.
/// </summary>
public static class DataFolder
{
    private const string ApplicationName = "Rondo";

    private static string? _path;

    public static string Path
    {
        get => Volatile.Read(ref _path) ?? (Path = PlatformDefault());
        set => Volatile.Write(ref _path, value);
    }

    public static string PlatformDefault()
    {
        // DoNotVerify: a base folder that does not exist yet (a fresh $XDG_DATA_HOME) is still the place, created on first save.
        var root = Environment.GetFolderPath(OperatingSystem.IsWindows()
            ? Environment.SpecialFolder.ApplicationData
            : Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, ApplicationName);
    }
}
