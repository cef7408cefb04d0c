using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>One petal of a touch note: the root is turned to its direction, the inner transform moves along it.</summary>
public sealed class TouchFragment : Component
{
    public NoteAppearance FragmentAppearance = null!;
    public Transform FragmentTransform = null!;
    public SpriteRenderer FragmentRenderer = null!;
}
