using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Tests.Graphics;

/// <summary>
/// The process's hidden GL context for the tests of the "GL" collection. Such tests are <see cref="GlFactAttribute"/>
/// or <see cref="GlTheoryAttribute"/>: without a context they are reported as skipped, with the reason.
/// </summary>
public static class GlContext
{
    /// <summary>Why GL tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        HiddenGlContext.SharedUnavailableReason is { } reason ? $"no OpenGL 3.3 context: {reason}" : null;

    /// <summary>The device, made current on this thread.</summary>
    public static GraphicsDevice Acquire()
    {
        var ctx = HiddenGlContext.Shared ?? throw new InvalidOperationException($"{Unavailable}; mark the test [GlFact]");
        ctx.MakeCurrent();
        return ctx.Device;
    }

    /// <summary>Where tests leave pictures worth looking at.</summary>
    public static string OutputPath(string fileName)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, fileName);
    }
}

/// <summary>A fact that needs a GL context: skipped, with the reason, where none can be made.</summary>
public sealed class GlFactAttribute : FactAttribute
{
    public GlFactAttribute()
    {
        if (GlContext.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>A theory that needs a GL context: skipped, with the reason, where none can be made.</summary>
public sealed class GlTheoryAttribute : TheoryAttribute
{
    public GlTheoryAttribute()
    {
        if (GlContext.Unavailable is { } reason) Skip = reason;
    }
}

[CollectionDefinition("GL", DisableParallelization = true)]
public sealed class GlCollection;
