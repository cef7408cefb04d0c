using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// Places the active children one after another along an axis (<see cref="VerticalLayoutGroup"/> top to bottom,
/// <see cref="HorizontalLayoutGroup"/> left to right), with padding and spacing. Along the axis a child keeps its
/// size, or takes its preferred size (<see cref="ControlMainSize"/>) plus its flexible share of spare room; across,
/// it keeps its size, takes its preferred size (<see cref="ControlCrossSize"/>) or fills the group
/// (<see cref="ExpandCrossSize"/>). <see cref="FitToContent"/> resizes the group itself along the axis.
/// Children are re-anchored at the group's top-left corner; <see cref="LayoutElement.IgnoreLayout"/> opts one out.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutSource
{
    public Padding Padding { get; set; }

    /// <summary>Gap between consecutive children.</summary>
    public float Spacing { get; set; }

    /// <summary>Where children sit when there is room to spare, as fractions: (0, 1) top-left, (0.5, 0.5) centre.</summary>
    public Vector2 ChildAlignment { get; set; } = new(0, 1);

    public bool ControlMainSize { get; set; }
    public bool ControlCrossSize { get; set; }
    public bool ExpandCrossSize { get; set; }
    public bool FitToContent { get; set; }

    /// <summary>True for a row, false for a column.</summary>
    protected abstract bool Horizontal { get; }

    public Vector2 PreferredSize
    {
        get
        {
            var main = 0f;
            var cross = 0f;
            var n = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (!LayoutUtility.TakesPart(children[i], out var rect)) continue;
                var size = LayoutUtility.PreferredSize(rect);
                main += Main(size);
                cross = MathF.Max(cross, Cross(size));
                n++;
            }
            if (n > 1) main += Spacing * (n - 1);
            var p = Padding;
            return Horizontal
                ? new Vector2(main + p.Horizontal, cross + p.Vertical)
                : new Vector2(cross + p.Horizontal, main + p.Vertical);
        }
    }

    /// <summary>Places the children now (the canvas does this every frame before input and drawing).</summary>
    public void Arrange()
    {
        var rect = RectTransform;
        if (FitToContent)
        {
            var preferred = PreferredSize;
            var current = rect.Size;
            var wanted = Horizontal ? current with { X = preferred.X } : current with { Y = preferred.Y };
            if (wanted != current) rect.SetSizeForLayout(wanted);
        }
        var size = rect.Size;
        var p = Padding;
        var inner = new Vector2(size.X - p.Horizontal, size.Y - p.Vertical);
        var children = Transform.Children;

        var total = 0f;
        var flexible = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.TakesPart(children[i], out var child)) continue;
            total += Main(ControlMainSize ? LayoutUtility.PreferredSize(child) : child.Size);
            flexible += LayoutUtility.Flexible(child, Horizontal);
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        var spare = Main(inner) - total;
        var align = ChildAlignment;
        // Without flexible children, spare room goes before the first child according to the alignment.
        var pos = flexible > 0 || spare <= 0 ? 0f : spare * (Horizontal ? align.X : 1 - align.Y);
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.TakesPart(children[i], out var child)) continue;
            var own = child.Size;
            var preferred = ControlMainSize || ControlCrossSize ? LayoutUtility.PreferredSize(child) : own;
            var main = ControlMainSize ? Main(preferred) : Main(own);
            if (flexible > 0 && spare > 0) main += spare * LayoutUtility.Flexible(child, Horizontal) / flexible;
            var cross = ExpandCrossSize ? Cross(inner) : ControlCrossSize ? Cross(preferred) : Cross(own);
            var crossPos = (Cross(inner) - cross) * (Horizontal ? 1 - align.Y : align.X);
            Vector2 topLeft, childSize;
            if (Horizontal)
            {
                topLeft = new Vector2(p.Left + pos, -(p.Top + crossPos));
                childSize = new Vector2(main, cross);
            }
            else
            {
                topLeft = new Vector2(p.Left + crossPos, -(p.Top + pos));
                childSize = new Vector2(cross, main);
            }
            child.SetLayoutRect(topLeft, childSize);
            pos += main + Spacing;
        }
    }

    private float Main(Vector2 v) => Horizontal ? v.X : v.Y;

    private float Cross(Vector2 v) => Horizontal ? v.Y : v.X;
}
