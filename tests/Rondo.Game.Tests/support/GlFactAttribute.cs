using Rondo.Engine.Graphics.Gl;

namespace Rondo.Game.Tests.Support;

/// <summary>A fact that draws with the process's hidden GL context: skipped, with the reason, where none can be made.</summary>
public sealed class GlFactAttribute : FactAttribute
{
    public GlFactAttribute()
    {
        if (HiddenGlContext.SharedUnavailableReason is { } reason) Skip = $"no OpenGL 3.3 context: {reason}";
    }
}
