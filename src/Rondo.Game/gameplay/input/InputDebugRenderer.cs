using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Input;

/// <summary>Draws the input devices' debug overlays (fingers, hit areas) over the field when the settings ask for them.</summary>
public sealed class InputDebugRenderer : Renderer
{
    private ShapeDrawer? _shapes;

    protected override void Submit(SpriteBatch batch, Camera camera)
    {
        if (InputHandler.Instance is not { } handler)
            return;
        if (_shapes is null || _shapes.Batch != batch)
            _shapes = new ShapeDrawer(batch);
        foreach (var device in handler.Devices)
            device.DrawShapes(_shapes);
    }
}
