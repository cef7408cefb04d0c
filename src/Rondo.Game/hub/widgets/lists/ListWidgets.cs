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
    public static ScrollView ScrollArea(RectTransform parent, string name, Vector2 size)
    {
        var background = UIWidgets.Panel(parent, name, UITheme.Surface, size: size);
        var view = background.GameObject.AddComponent<ScrollView>();
        var viewport = UIWidgets.Element(background.RectTransform, "Viewport");
        viewport.Stretch(6, 6, 22, 6);
        viewport.GameObject.AddComponent<Mask>();
        var content = UIWidgets.Element(viewport, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        view.Viewport = viewport;
        view.Content = content;

        var bar = UIWidgets.Element(background.RectTransform, "Scrollbar");
        bar.AnchorMin = new Vector2(1, 0);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(1, 0.5f);
        bar.SetOffsets(new Vector2(-16, 6), new Vector2(-4, -6));
        var track = bar.GameObject.AddComponent<Image>();
        track.Sprite = UISprites.RoundedRect(6);
        track.Type = ImageType.Sliced;
        track.Color = UITheme.Primary100;
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.Vertical = true;
        var handle = UIWidgets.Panel(bar, "Handle", UITheme.Primary500, 6);
        handle.RectTransform.SizeDelta = Vector2.Zero;
        scrollbar.Handle = handle.RectTransform;
        scrollbar.TargetGraphic = handle;
        view.VerticalScrollbar = scrollbar;
        return view;
    }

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
