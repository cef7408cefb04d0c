using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics.Gl;

/// <summary>One uniform of a linked program with the value it was last given.</summary>
internal sealed class UniformSlot(int id, int location, UniformType type)
{
    public readonly int Id = id;
    public readonly int Location = location;
    public readonly UniformType Type = type;
    public int Unit;
    public ShaderValue Last;
    public bool HasLast;

    public bool IsSampler => Type is UniformType.Sampler2D;
}
