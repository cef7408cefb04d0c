namespace Rondo.Engine.Graphics;

/// <summary>A shader failed to compile or link; <see cref="Log"/> holds the driver's message.</summary>
public sealed class ShaderCompileException(string shaderName, string stage, string log)
    : Exception($"Shader \"{shaderName}\" failed at {stage}: {log.Trim()}")
{
    public string ShaderName { get; } = shaderName;
    /// <summary>"vertex", "fragment" or "link".</summary>
    public string Stage { get; } = stage;
    public string Log { get; } = log;
}
