using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;

namespace Rondo;

/// <summary>
/// Keeps a centred text inside the camera's view: wraps it at the view's width and shrinks it when it is
/// taller than the view, whatever the window's shape (a narrow or a small window cuts nothing off).
/// </summary>
internal sealed class FitTextInView : Component
{
    // Room left at the edges, as a fraction of the view.
    public const float Fill = 0.9f;

    public TextRenderer? text;

    protected override void LateUpdate()
    {
        if (text is null || Camera.Main is not { } camera) return;
        var viewHeight = 2 * camera.OrthographicSize;
        var viewWidth = viewHeight * camera.Aspect;
        text.MaxWidth = viewWidth * Fill;
        var height = text.PreferredSize.Y;
        var scale = height > viewHeight * Fill ? viewHeight * Fill / height : 1f;
        var wanted = new Vector3(scale, scale, 1);
        if (Transform.LocalScale != wanted) Transform.LocalScale = wanted; // an unchanged transform keeps its cached vertices
    }
}
