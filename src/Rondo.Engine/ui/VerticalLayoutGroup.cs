namespace Rondo.Engine.UI;

/// <summary>Places the children in a column, top to bottom (see <see cref="LayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
