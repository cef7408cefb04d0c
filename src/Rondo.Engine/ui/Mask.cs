namespace Rondo.Engine.UI;

/// <summary>
/// Clips the element's children to its rectangle (its bounding box on screen), for drawing and for pointers:
/// a pointer outside the mask hits nothing below it. Masks nest (the clip is their intersection).
/// </summary>
public sealed class Mask : UIBehaviour
{
}
