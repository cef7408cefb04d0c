namespace Rondo.Audio;

/// <summary>
/// Finds sound resources by path without extension, for example "Audio/SFX/UI/SFX_UI_FORWARD": under
/// <see cref="Root"/>, trying <see cref="Extensions"/> in order. The engine may supply its own
/// <see cref="Loader"/> instead.
/// </summary>
public static class AudioResources
{
    /// <summary>Extensions tried, in order.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".ogg", ".wav", ".flac", ".mp3", ".opus"];

    /// <summary>Folder holding the resources: "assets" beside the program.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>When set, resources come from here (bytes, or null when missing) instead of <see cref="Root"/>.</summary>
    public static Func<string, byte[]?>? Loader { get; set; }

    /// <summary>The bytes of the resource, or null when there is none.</summary>
    public static byte[]? Load(string resourcePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        if (Loader is not null)
        {
            return Loader(resourcePath);
        }

        // Resource paths are relative and stay inside the root.
        var parts = resourcePath.Split('/', '\\');
        if (Path.IsPathRooted(resourcePath) || parts.Any(p => p is "" or "." or ".."))
        {
            throw new ArgumentException($"'{resourcePath}' is not a resource path", nameof(resourcePath));
        }

        string basePath = Path.Combine([Root, .. parts]);
        foreach (string extension in Extensions)
        {
            string file = basePath + extension;
            if (File.Exists(file))
            {
                return File.ReadAllBytes(file);
            }
        }

        return null;
    }
}
