namespace Rondo.Engine;

/// <summary>How the window starts.</summary>
public sealed class ApplicationOptions
{
    /// <summary>Window title (and the application name the platform shows).</summary>
    public required string Name { get; init; }

    /// <summary>The per-user data folder: the application decides where its data lives, the engine only uses it.</summary>
    public required string DataPath { get; init; }

    /// <summary>Window size in screen coordinates; 0 picks a size that fits the display's usable area.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>The scene loaded first (null: none, the start-up hooks build what they need).</summary>
    public string? FirstScene { get; init; }

    /// <summary>Makes the renderer once the GL context exists; null draws nothing.</summary>
    public Func<IRenderPipeline>? CreatePipeline { get; init; }

    /// <summary>Program arguments; those naming existing files are delivered as opened files.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Stops after this many frames (smoke runs); 0 runs until quit.</summary>
    public int MaxFrames { get; init; }
}
