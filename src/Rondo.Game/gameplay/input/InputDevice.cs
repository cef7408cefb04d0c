using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Input;

/// <summary>A source of interactions on the play field's targets.</summary>
public abstract class InputDevice
{
    /// <summary>Once per frame; with <paramref name="dropOnly"/> new interactions are refused and held ones released.</summary>
    public abstract void OnUpdate(bool dropOnly);

    public abstract void Dispose();

    /// <summary>Draws the device's debug overlay in the play-field frame, as the settings ask.</summary>
    public abstract void DrawShapes(ShapeDrawer shapes);
}
