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
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, ItemHeight);
        rect.AnchoredPosition = new Vector2(0, topLeft.Y);
    }
}
