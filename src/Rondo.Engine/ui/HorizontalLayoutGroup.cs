namespace Rondo.Engine.UI;

/// <summary>Places the children in a row, left to right (see <see cref="LayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}
