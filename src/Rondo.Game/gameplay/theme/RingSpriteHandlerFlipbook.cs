using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Timing;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>Pictures shown in turn, three per second.</summary>
public sealed class RingSpriteHandlerFlipbook : RingSpriteHandler
{
    public const int UpdateSpeed = 3;

    public Sprite[] sprites = [];
    private int _index;

    public override void OnAssign(SpriteRenderer renderer)
    {
        _index = 0;
        renderer.Sprite = sprites[0];
    }

    public override void OnUpdate(SpriteRenderer renderer) => Show(renderer, Time.FrameTime);

    /// <summary>Shows the picture for engine time <paramref name="time"/>; changes the sprite only when the index moves.</summary>
    public void Show(SpriteRenderer renderer, double time)
    {
        var index = (int)((long)(time * UpdateSpeed) % sprites.Length);
        if (index == _index) return;
        _index = index;
        renderer.Sprite = sprites[index];
    }
}
