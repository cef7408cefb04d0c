using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using UIWidgets = Rondo.Engine.UI.Widgets;

namespace Rondo.Game.Hub.Widgets.Lists;

/// <summary>Builds recycling lists with the interface theme's look: a panel, a masked viewport, a bare content area and a scrollbar.</summary>
public static class ListWidgets
{
    /// <summary>
    /// A vertical scroll area of <paramref name="size"/> whose content (anchored to the viewport's top, as wide as
    /// it) is laid out by a recycling list rather than a layout group.
    /// </summary>
    public static ScrollView ScrollArea(RectTransform parent, string name, Vector2 size) => UIWidgets.ScrollArea(parent, name, size);

    /// <summary>A one-column recycling list in a new scroll area; its views come from <paramref name="itemTemplate"/>.</summary>
    public static TList VerticalList<TList, T>(RectTransform parent, string name, Vector2 size, Template<ScrollViewItem<T>> itemTemplate,
        float gap = 8, float marginTop = 8, float marginBottom = 8) where TList : VerticalListView<T>, new()
    {
        var view = ScrollArea(parent, name, size);
        var list = view.GameObject.AddComponent<TList>();
        list.gap = gap;
        list.marginTop = marginTop;
        list.marginBottom = marginBottom;
        list.scrollView = view;
        list.itemTemplate = itemTemplate;
        return list;
    }

    /// <summary>A recycling grid in a new scroll area; its views come from <paramref name="itemTemplate"/>.</summary>
    public static TGrid Grid<TGrid, T>(RectTransform parent, string name, Vector2 size, Template<ScrollViewItem<T>> itemTemplate,
        float verticalGap = 16, float inlineGap = 16, float marginTop = 12, float marginBottom = 12) where TGrid : GridView<T>, new()
    {
        var view = ScrollArea(parent, name, size);
        var grid = view.GameObject.AddComponent<TGrid>();
        grid.verticalGap = verticalGap;
        grid.inlineGap = inlineGap;
        grid.marginTop = marginTop;
        grid.marginBottom = marginBottom;
        grid.scrollView = view;
        grid.itemTemplate = itemTemplate;
        return grid;
    }
}
