using System.Numerics;

namespace Rondo.Game.Hub.Widgets.Lists;

/// <summary>A recycling grid: as many columns of template-sized views as fit the viewport's width, centred across it.</summary>
public class GridView<T> : RecyclingScrollRect<T>
{
    // Filled by the scene (canvas units).
    public float verticalGap;
    public float inlineGap;
    public float marginTop;
    public float marginBottom;

    /// <summary>The size of one view, taken from the template.</summary>
    public Vector2 ItemSize => TemplateSize;

    public int ColumnCount => Layout.ColumnCount;

    protected override ListLayout ComputeLayout(int count, Vector2 viewportSize) =>
        ListLayout.Grid(count, viewportSize, ItemSize, verticalGap, inlineGap, marginTop, marginBottom);

    protected override void Place(ScrollViewItem<T> item, Vector2 topLeft)
    {
        var rect = item.RectTransform;
        // Pinned by its top-left corner to the content's; set once per view, then only moved.
        if (rect.AnchorMin != new Vector2(0, 1) || rect.AnchorMax != new Vector2(0, 1) || rect.Pivot != new Vector2(0, 1) || rect.SizeDelta != ItemSize)
            rect.Place(new Vector2(0, 1), topLeft, ItemSize);
        else rect.AnchoredPosition = topLeft;
    }
}
