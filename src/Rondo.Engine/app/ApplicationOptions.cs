namespace Rondo.Engine;

/// <summary>How the window starts.</summary>
public sealed class ApplicationOptions
{
    /// <summary>Window title and the name of the per-user data folder.</summary>
    public string Name { get; init; } = "Rondo";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool FullScreen { get; init; }

    /// <summary>The scene loaded first (null: none, the start-up hooks build what they need).</summary>
    public string? FirstScene { get; init; }

    /// <summary>Makes the renderer once the GL context exists; null draws nothing.</summary>
    public Func<IRenderPipeline>? CreatePipeline { get; init; }

    /// <summary>Program arguments; those naming existing files are delivered as opened files.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Stops after this many frames (smoke runs); 0 runs until quit.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Overrides the per-user data folder.</summary>
    public string? DataPath { get; init; }
}
