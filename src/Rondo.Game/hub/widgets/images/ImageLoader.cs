using Rondo.Engine.Graphics;

namespace Rondo.Game.Hub.Widgets.Images;

/// <summary>
/// Loads cover images into textures, one texture per file path shared by every view that shows it. Views hold a
/// <see cref="Reference"/> per use and dispose it when they stop showing the image; textures nobody uses are
/// destroyed by <see cref="UnloadUnreferenced"/> (when a play starts, and on its own once more than
/// <see cref="UnusedImagesKept"/> images wait unused, so browsing a large library keeps a bounded number of covers).
/// Files are read and decoded on a worker thread, in the order asked for and <see cref="MaxDecodesAtOnce"/> at a time;
/// the texture is sent to the GPU when first drawn, on the main thread. Call from the main thread only.
/// </summary>
public static class ImageLoader
{
    private static ImageCache s_cache = new();

    /// <summary>Raised with the path after every load that read the file, whether it gave an image or not.</summary>
    public static event Action<string>? OnImageCached
    {
        add => s_cache.Cached += value;
        remove => s_cache.Cached -= value;
    }

    /// <summary>Raised with the path when an image's texture is destroyed.</summary>
    public static event Action<string>? OnImageRemoved
    {
        add => s_cache.Removed += value;
        remove => s_cache.Removed -= value;
    }

    /// <summary>
    /// How many unused images are kept for views that come back to them (scrolling back) before an unload runs by
    /// itself. Negative: never by itself, only when <see cref="UnloadUnreferenced"/> is called.
    /// </summary>
    public static int UnusedImagesKept
    {
        get => s_cache.UnusedKept;
        set => s_cache.UnusedKept = value;
    }

    /// <summary>Images loaded and not destroyed.</summary>
    public static int LoadedCount => s_cache.LoadedCount;

    /// <summary>Loaded images no reference uses.</summary>
    public static int UnusedCount => s_cache.UnusedCount;

    /// <summary>Files being read or decoded, or waiting for their turn.</summary>
    public static int PendingCount => s_cache.PendingCount;

    /// <summary>Starts afresh (at application load): no images, no loads, no listeners. Earlier textures are not destroyed.</summary>
    public static void ResetImages() => s_cache = new ImageCache();

    /// <summary>
    /// A reference to the image of <paramref name="imagePath"/>: at once when it is loaded, otherwise once the file
    /// has been read and decoded. Two requests for a path being loaded share that load. A missing, unreadable or
    /// undecodable file, or a cancelled request, gives an invalid reference (the reason is logged).
    /// </summary>
    public static ValueTask<Reference> LoadImageAsync(string imagePath, CancellationToken cancellationToken = default) =>
        s_cache.LoadAsync(imagePath, cancellationToken);

    /// <summary>Destroys the textures of the images no reference uses (not awaited by its callers).</summary>
    public static Task UnloadUnreferenced() => s_cache.UnloadUnreferencedAsync();

    /// <summary>The loaded image of <paramref name="imagePath"/>, if any (no use is taken).</summary>
    public static bool TryGetLoaded(string imagePath, out TrackedImage? image) => s_cache.TryGetLoaded(imagePath, out image);

    /// <summary>Files read and decoded at the same time, at most (1 unless changed; at least 1).</summary>
    public static int MaxDecodesAtOnce
    {
        get => s_cache.MaxDecodes;
        set => s_cache.MaxDecodes = value;
    }

    /// <summary>True while no file is being read or decoded on a worker.</summary>
    internal static bool IsIdle => s_cache.DecodingCount == 0;

    /// <summary>The most files read or decoded at the same moment since <see cref="ResetImages"/>.</summary>
    internal static int MostDecodingAtOnce => s_cache.MostDecodingAtOnce;
}
