using System.Numerics;

namespace Rondo.Game.Hub.Widgets.Lists;

/// <summary>A recycling list of one column; every view as wide as the content and as tall as the template's.</summary>
public class VerticalListView<T> : RecyclingScrollRect<T>
{
    // Filled by the scene (canvas units).
    public float gap;
    public float marginTop;
    public float marginBottom;

    /// <summary>The height of one view, taken from the template.</summary>
    public float ItemHeight => TemplateSize.Y;

    protected override ListLayout ComputeLayout(int count, Vector2 viewportSize) =>
        ListLayout.Vertical(count, viewportSize.Y, ItemHeight, gap, marginTop, marginBottom);

    protected override void Place(ScrollViewItem<T> item, Vector2 topLeft)
    {
        var rect = item.RectTransform;
        // Anchored to the content's top edge and as wide as it; set once per view, then only moved.
        if (rect.AnchorMin != new Vector2(0, 1) || rect.AnchorMax != Vector2.One || rect.Pivot != new Vector2(0.5f, 1))
        {
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 1);
        }
        if (rect.SizeDelta != new Vector2(0, ItemHeight)) rect.SizeDelta = new Vector2(0, ItemHeight);
        rect.AnchoredPosition = new Vector2(0, topLeft.Y);
    }
}
