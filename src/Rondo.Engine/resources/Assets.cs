namespace Rondo.Engine.Resources;

/// <summary>
/// Files of the program's assets folder, by resource path. A resource path is relative, uses "/" between
/// folders and may leave out the extension:
/// <list type="number">
/// <item>a path naming an existing file (with its extension) is that file;</item>
/// <item>otherwise, when extensions are given, the first of path + extension that exists;</item>
/// <item>otherwise the one file in that folder whose name without its last extension is the last segment;
/// two such files (say "a.png" and "a.jpg") make the path ambiguous, which is an error.</item>
/// </list>
/// Names are case-sensitive. Paths that are rooted, contain "\", ".." or empty segments are refused, so a
/// resource path can never reach outside the folder.
/// </summary>
public static class Assets
{
    private static string? s_root;

    /// <summary>
    /// The assets folder: "assets" next to the executable, or, when running from a source tree, the "assets"
    /// folder beside the solution file above it. Settable for tests.
    /// </summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set => s_root = Path.GetFullPath(value);
    }

    public static bool Exists(string path, params ReadOnlySpan<string> extensions) => TryResolve(path, extensions, out _);

    /// <summary>The full file path a resource path stands for.</summary>
    /// <exception cref="FileNotFoundException">No file matches.</exception>
    public static string Resolve(string path, params ReadOnlySpan<string> extensions)
    {
        if (TryResolve(path, extensions, out var file)) return file;
        throw new FileNotFoundException($"No asset '{path}' in {Root}.", path);
    }

    public static bool TryResolve(string path, ReadOnlySpan<string> extensions, out string file)
    {
        Validate(path);
        var full = Path.Combine(Root, path);
        if (File.Exists(full))
        {
            file = full;
            return true;
        }
        foreach (var ext in extensions)
        {
            if (File.Exists(full + ext))
            {
                file = full + ext;
                return true;
            }
        }
        var folder = Path.GetDirectoryName(full)!;
        var stem = Path.GetFileName(full);
        file = "";
        if (!Directory.Exists(folder)) return false;
        foreach (var candidate in Directory.EnumerateFiles(folder, stem + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(candidate) != stem) continue;
            if (file.Length > 0) throw new InvalidOperationException($"The asset path '{path}' is ambiguous: {Path.GetFileName(file)} and {Path.GetFileName(candidate)}.");
            file = candidate;
        }
        return file.Length > 0;
    }

    public static byte[] LoadBytes(string path, params ReadOnlySpan<string> extensions) => File.ReadAllBytes(Resolve(path, extensions));

    /// <summary>The file as UTF-8 text (a byte-order mark is skipped).</summary>
    public static string LoadText(string path, params ReadOnlySpan<string> extensions) => File.ReadAllText(Resolve(path, extensions));

    public static Stream Open(string path, params ReadOnlySpan<string> extensions) => File.OpenRead(Resolve(path, extensions));

    /// <summary>Resource paths (with extensions) of the files directly in <paramref name="folder"/>, in ordinal order.</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        if (folder.Length > 0) Validate(folder);
        var full = Path.Combine(Root, folder);
        if (!Directory.Exists(full)) return [];
        var names = Directory.GetFiles(full).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        return names.Select(n => folder.Length == 0 ? n! : folder.TrimEnd('/') + "/" + n).ToArray();
    }

    private static void Validate(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':'))
            throw new ArgumentException($"'{path}' is not a relative resource path.", nameof(path));
        foreach (var segment in path.TrimEnd('/').Split('/'))
            if (segment is "" or "." or "..")
                throw new ArgumentException($"'{path}' has an empty, '.' or '..' segment.", nameof(path));
    }

    private static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // The source tree: the folder holding the solution file and the assets.
            if (dir.EnumerateFiles("*.slnx").Any() && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                return Path.Combine(dir.FullName, "assets");
        }
        return beside;
    }
}
