using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Tests.Graphics;

/// <summary>One hidden GL context for the whole run; tests that need it belong to the "GL" collection.</summary>
public static class GlContext
{
    private static readonly Lazy<HiddenGlContext?> Shared = new(() =>
    {
        var ctx = HiddenGlContext.TryCreate(64, 64, out var error);
        if (ctx is null) Console.WriteLine($"GL tests skipped: {error}");
        return ctx;
    });

    /// <summary>The device made current on this thread, or null (the test then returns early: no display).</summary>
    public static GraphicsDevice? Acquire()
    {
        var ctx = Shared.Value;
        if (ctx is null) return null;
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

[CollectionDefinition("GL", DisableParallelization = true)]
public sealed class GlCollection;
