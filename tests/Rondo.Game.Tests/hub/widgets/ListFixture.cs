/*
 * Supplies what list tests share: a headless host with a canvas, builders for a vertical list and
 * a grid of text views, and a check that the shown views match the layout. A test class derives
 * from ListFixture, builds a list on the canvas, sets its data source and advances time with Step.
 * TextItem stands in for a real list entry and counts the calls the list makes on it.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Tests.Hub.Widgets;

/// <summary>A view that shows a string and counts what the list asked of it.</summary>
public sealed class TextItem : ScrollViewItem<string>
{
    public Label? label;
    /// <summary>
    /// Counted per view and not per item: a recycled view carries its counts on to the next index
    /// it shows.
    /// </summary>
    public int Redraws, Gets, Releases;

    /// <summary>
    /// Counts the call even when no label is attached, and shows missing data as empty text.
    /// </summary>
    protected override void OnDataUpdated()
    {
        Redraws++;
        if (label is not null) label.Text = Data ?? "";
    }

    protected override void OnGet() => Gets++;
    protected override void OnRelease() => Releases++;

    /// <summary>
    /// Every call makes a new template, because the builder captures the size. The label is
    /// stretched over the root and so follows the item's size.
    /// </summary>
    public static Template<ScrollViewItem<string>> Template(Vector2 size) =>
        Rondo.Engine.Template.Create<ScrollViewItem<string>>("TextItem", root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = size;
            root.AddComponent<Image>().Color = UITheme.Control;
            var item = root.AddComponent<TextItem>();
            item.label = Rondo.Engine.UI.Widgets.Label(rect, "");
            item.label.RectTransform.Stretch();
            return item;
        });
}

/// <summary>A headless engine with a 1280×720 drawable and a canvas to put lists on.</summary>
public abstract class ListFixture : IDisposable
{
    protected const int Width = 1280, Height = 720;
    protected readonly HeadlessHost Host = new(screenWidth: Width, screenHeight: Height);
    protected readonly Canvas Canvas;

    /// <summary>
    /// The host is started before the canvas is created, so the canvas comes to life in a running
    /// engine.
    /// </summary>
    protected ListFixture()
    {
        Host.Start();
        Canvas = Rondo.Engine.UI.Widgets.Canvas("Canvas");
    }

    /// <summary>
    /// InterfaceScale is static, so a test that changed it would otherwise affect the next one. An
    /// override has to call this base method, or the host is never disposed.
    /// </summary>
    public virtual void Dispose()
    {
        Rondo.Engine.UI.Canvas.InterfaceScale = 1f;
        Host.Dispose();
    }

    /// <summary>
    /// Passes a fixed sixtieth of a second per frame, so scrolling does not depend on the speed of
    /// the machine: 120 frames are two seconds.
    /// </summary>
    protected void Step(int frames = 1) => Host.Step(frames, 1f / 60f);

    protected static string[] Items(int count)
    {
        var items = new string[count];
        for (var i = 0; i < count; i++) items[i] = "Item " + i;
        return items;
    }

    /// <summary>A list whose viewport is <paramref name="viewport"/> canvas units (the scroll area adds its frame).</summary>
    protected VerticalListView<string> NewList(Vector2 viewport, float itemHeight, float gap, float marginTop, float marginBottom)
    {
        // The added 28 by 12 makes up for the frame, so a viewport of 1200 by 640 asks for a list
        // of 1228 by 652.
        var list = ListWidgets.VerticalList<VerticalListView<string>, string>(Canvas.RectTransform, "List", viewport + new Vector2(28, 12),
            TextItem.Template(new Vector2(200, itemHeight)), gap, marginTop, marginBottom);
        return list;
    }

    protected GridView<string> NewGrid(Vector2 viewport, Vector2 itemSize, float verticalGap, float inlineGap, float marginTop, float marginBottom)
    {
        var grid = ListWidgets.Grid<GridView<string>, string>(Canvas.RectTransform, "Grid", viewport + new Vector2(28, 12),
            TextItem.Template(itemSize), verticalGap, inlineGap, marginTop, marginBottom);
        return grid;
    }

    /// <summary>Every index the list shows has one view, with that item's data, at the layout's place.</summary>
    protected static void AssertShownRange<T>(RecyclingScrollRect<T> list, int first, int last)
    {
        Assert.Equal(first, list.FirstShownIndex);
        Assert.Equal(last, list.LastShownIndex);
        // Both ends are included: first 3 and last 7 make five views.
        Assert.Equal(last - first + 1, list.ActiveItemCount);
        // Catches one view registered for two indexes, which the count alone could miss.
        var seen = new HashSet<ScrollViewItem<T>>();
        for (var i = first; i <= last; i++)
        {
            Assert.True(list.TryGetShownItem(i, out var item), $"index {i} has a view");
            Assert.True(seen.Add(item!), $"index {i} shares its view");
            Assert.Equal(i, item!.Index);
            Assert.Equal(list.DataSource[i], item.Data);
            Assert.True(item.GameObject.ActiveSelf);
            // OffsetMin is the lower left corner and Y points up, so adding the height gives the
            // top edge: -230 with a height of 220 gives -10.
            var topLeft = item.RectTransform.OffsetMin + new Vector2(0, item.RectTransform.Size.Y);
            var expected = list.Layout.PositionOf(i);
            // Only the vertical place is compared, rounded to three decimals to allow for float
            // error.
            Assert.Equal(expected.Y, topLeft.Y, 3);
        }
    }
}
