using System.Numerics;
using System.Runtime.InteropServices;

namespace Rondo.Engine.Graphics;

/// <summary>
/// The one vertex layout every shader reads: location 0 <c>a_position</c> (vec3), 1 <c>a_uv</c> (vec2),
/// 2 <c>a_color</c> (normalised RGBA bytes), 3 <c>a_params</c> (vec4, zero unless set).
/// </summary>
/// <remarks>
/// <see cref="Parameters"/> carries a small per-sprite shader value in the vertex data, so sprites that
/// differ only in it still share a draw call (a uniform would split the batch). Shaders that do not read
/// it are unaffected.
/// </remarks>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Vertex(Vector3 position, Vector2 uv, uint color, Vector4 parameters)
{
    public const int SizeInBytes = 40;

    public Vertex(Vector3 position, Vector2 uv, uint color) : this(position, uv, color, default)
    {
    }

    public Vector3 Position = position;
    public Vector2 Uv = uv;
    /// <summary>Packed straight-alpha colour (see <see cref="Color.ToPackedRgba"/>).</summary>
    public uint Color = color;
    /// <summary>Per-sprite values a shader reads as <c>a_params</c> (the standard vertex stage passes <c>v_params</c>).</summary>
    public Vector4 Parameters = parameters;
}
