/*
 * Shows its one picture on assignment and does nothing per frame; the sprite must be set before
 * OnAssign runs.
 */
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>One still picture.</summary>
public sealed class RingSpriteHandlerSingle : RingSpriteHandler
{
    public Sprite sprite = null!;

    public override void OnAssign(SpriteRenderer renderer) => renderer.Sprite = sprite;

    public override void OnUpdate(SpriteRenderer renderer)
    {
    }
}
