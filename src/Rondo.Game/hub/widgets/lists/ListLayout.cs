using System.Numerics;

namespace Rondo.Game.Hub.Widgets.Lists;

/// <summary>
/// The numbers of a recycling list's layout: how many columns fit, how tall the content is, where item i goes and
/// which items the scroll offset shows. Pure arithmetic, so it is tested without an engine. Positions are the
/// item's top-left corner from the content's top-left corner, y up (so rows go down into negative y).
/// </summary>
public readonly record struct ListLayout(
    int Count,
    int ColumnCount,
    Vector2 ItemSize,
    float RowGap,
    float InlineGap,
    float MarginTop,
    float MarginBottom,
    float OriginX,
    int MaxVisibleCount,
    float ContentHeight)
{
    /// <summary>Height of a row plus the gap below it.</summary>
    public float RowStride => ItemSize.Y + RowGap;

    /// <summary>Rows of items (the last one may be partly filled).</summary>
    public int RowCount => ColumnCount <= 0 ? 0 : (Count + ColumnCount - 1) / ColumnCount;

    /// <summary>Width taken by one full row of the grid.</summary>
    public float UsableWidth => ItemSize.X * ColumnCount + InlineGap * (ColumnCount - 1);

    /// <summary>One column; items as wide as the content.</summary>
    public static ListLayout Vertical(int count, float viewportHeight, float itemHeight, float gap, float marginTop, float marginBottom)
    {
        var stride = Math.Max(itemHeight + gap, 1e-3f);
        var maxVisible = (int)MathF.Ceiling((viewportHeight + gap) / stride) + 1;
        var content = marginTop + (itemHeight + gap) * count + marginBottom;
        return new ListLayout(count, 1, new Vector2(0, itemHeight), gap, 0, marginTop, marginBottom, 0, Math.Max(1, maxVisible), content);
    }

    /// <summary>As many columns as fit the viewport's width (at least one), the rows centred across it.</summary>
    public static ListLayout Grid(int count, Vector2 viewportSize, Vector2 itemSize, float verticalGap, float inlineGap, float marginTop, float marginBottom)
    {
        var columnStride = Math.Max(itemSize.X + inlineGap, 1e-3f);
        var columns = Math.Max(1, (int)MathF.Floor((viewportSize.X + inlineGap) / columnStride));
        var usable = itemSize.X * columns + inlineGap * (columns - 1);
        var rows = (count + columns - 1) / columns;
        var rowStride = Math.Max(itemSize.Y + verticalGap, 1e-3f);
        var maxVisible = columns * (int)MathF.Ceiling((viewportSize.Y + verticalGap) / rowStride + 1);
        var content = marginTop + (itemSize.Y + verticalGap) * rows + marginBottom;
        return new ListLayout(count, columns, itemSize, verticalGap, inlineGap, marginTop, marginBottom,
            (viewportSize.X - usable) / 2, Math.Max(columns, maxVisible), content);
    }

    /// <summary>The top-left corner of item <paramref name="index"/> relative to the content's top-left corner.</summary>
    public Vector2 PositionOf(int index)
    {
        var column = index % ColumnCount;
        var row = index / ColumnCount;
        return new Vector2(OriginX + (ItemSize.X + InlineGap) * column, -MarginTop - row * RowStride);
    }

    /// <summary>The first item shown with the content scrolled down by <paramref name="offset"/>.</summary>
    public int FirstIndex(float offset) =>
        offset <= MarginTop ? 0 : (int)MathF.Floor((offset - MarginTop) / RowStride) * ColumnCount;

    /// <summary>The last item shown when <paramref name="first"/> is the first (less than it when nothing is).</summary>
    public int LastIndex(int first) => Math.Min(first + MaxVisibleCount - 1, Count - 1);

    /// <summary>
    /// The vertical normalised scroll position (1 at the top) that brings item <paramref name="index"/> into view:
    /// the item's place along the content mapped onto the scroll range, so the first item lands at the top and the
    /// last at the bottom.
    /// </summary>
    public float ScrollTarget(int index)
    {
        if (ContentHeight <= 0) return 1;
        var y = PositionOf(index).Y;
        var p = y / ContentHeight + 1;
        return p - ((ItemSize.Y + MarginBottom) * (1 - p) - MarginTop * p) / ContentHeight;
    }
}
