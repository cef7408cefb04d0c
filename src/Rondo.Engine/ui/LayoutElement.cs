namespace Rondo.Engine.UI;

/// <summary>What a layout group should make of this element: preferred sizes (negative: not set), a share of spare room, or nothing.</summary>
public sealed class LayoutElement : UIBehaviour
{
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    /// <summary>Relative share of the spare room along the group's axis (0: none).</summary>
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }

    /// <summary>The group leaves this element where it is.</summary>
    public bool IgnoreLayout { get; set; }
}
