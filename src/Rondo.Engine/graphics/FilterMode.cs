/*
 * Names the choices for texture filtering and for coordinates beyond the edges.
 */
namespace Rondo.Engine.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}
