using Rondo.Engine.Graphics;

namespace Rondo.Engine.UI;

/// <summary>
/// Something an interface element draws (a picture or a text). Graphics are drawn in tree order, a parent
/// before its children, so later siblings are on top; the top-most graphic with <see cref="RaycastTarget"/>
/// under a pointer is what the pointer hits.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    /// <summary>Tint; its alpha is multiplied by the canvas groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic (and are stopped by it). An invisible graphic can still be a target.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material; null uses the built-in one.</summary>
    public Material? Material { get; set; }

    /// <summary>Adds the graphic's geometry; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Draw(in UIDrawContext context, float alpha);
}
