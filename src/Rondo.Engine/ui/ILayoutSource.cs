using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>A component that knows how large its element would like to be (a text, a layout group).</summary>
public interface ILayoutSource
{
    /// <summary>Preferred width and height in canvas units; a wrapping text uses its current width.</summary>
    Vector2 PreferredSize { get; }
}
