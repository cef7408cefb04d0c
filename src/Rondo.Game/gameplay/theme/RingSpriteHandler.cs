using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>A picture set drawn on the ring, driven by the ring display.</summary>
public abstract class RingSpriteHandler
{
    /// <summary>Called when the handler is put on the ring's renderer.</summary>
    public abstract void OnAssign(SpriteRenderer renderer);

    /// <summary>Called every frame.</summary>
    public abstract void OnUpdate(SpriteRenderer renderer);
}
