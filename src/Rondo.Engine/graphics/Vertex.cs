using System.Numerics;
using System.Runtime.InteropServices;

namespace Rondo.Engine.Graphics;

/// <summary>
/// The one vertex layout every shader reads: location 0 <c>a_position</c> (vec3), 1 <c>a_uv</c> (vec2),
/// 2 <c>a_color</c> (normalised RGBA bytes).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Vertex(Vector3 position, Vector2 uv, uint color)
{
    public const int SizeInBytes = 24;

    public Vector3 Position = position;
    public Vector2 Uv = uv;
    /// <summary>Packed straight-alpha colour (see <see cref="Color.ToPackedRgba"/>).</summary>
    public uint Color = color;
}
