/*
 * Runs recycling vertical lists and grids and checks which items have views, where these lie and
 * how scrolling moves them. A test builds a list through the fixture, gives it a data source and
 * steps a frame; then it moves the content, jumps, drags or changes a setting and compares the
 * shown range. The vertical lists have rows of 120 units (item 100, gap 20) in a viewport of 600,
 * so seven views serve any length. The grids start with four columns and rows of 270 units, which
 * takes sixteen views.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Game.Hub.Widgets.Lists;
using SettingsDocument = Rondo.Core.Settings.Settings;

namespace Rondo.Game.Tests.Hub.Widgets;

public sealed class RecyclingListTests : ListFixture
{
    [Fact]
    public void OnlyTheItemsThatFitGetViews()
    {
        var list = NewList(new Vector2(400, 600), 100, 20, 10, 30);
        list.SetDataSource(Items(1000));
        Step();
        Assert.Equal(7, list.Layout.MaxVisibleCount);
        // The gap counts after each item, the last one too, so a thousand items take 120 units
        // each between the two margins.
        Assert.Equal(10 + 120 * 1000 + 30, list.scrollView!.Content!.Size.Y, 1);
        AssertShownRange(list, 0, 6);
        // The views: the seven shown, none beyond (the probe that measured the template is one of them).
        Assert.Equal(7, list.CreatedItemCount);
        Assert.Equal(7, list.scrollView.Content.Transform.ChildCount);
    }

    [Fact]
    public void ScrollingReusesTheViewsThatLeaveForTheItemsThatEnter()
    {
        var list = NewList(new Vector2(400, 600), 100, 20, 10, 30);
        list.SetDataSource(Items(1000));
        Step();
        var content = list.scrollView!.Content!;
        // Offsets: inside the top margin, one unit short of a row, a row, far down, and back to the top.
        (float Offset, int First)[] steps = [(5, 0), (129, 0), (130, 1), (60010, 500), (120040 - 600, 995), (0, 0)];
        // The first row is the offset less the top margin, divided by 120 and rounded down: 129
        // gives 119 / 120, still row 0; 130 gives row 1; 119440 gives 995.25, so row 995. There
        // the seven would run to 1001, hence the cut at 999.
        foreach (var (offset, first) in steps)
        {
            content.AnchoredPosition = new Vector2(0, offset);
            Step();
            AssertShownRange(list, first, Math.Min(first + 6, 999));
        }
        // Still seven after a leap of hundreds of rows, where no shown item stays in the range.
        Assert.Equal(7, list.CreatedItemCount);
    }

    [Fact]
    public void AViewLeavingIsGivenToTheEnteringItemWithoutGoingThroughThePool()
    {
        // Without margins an offset of 120 is exactly one row: the range goes from 0–6 to 1–7, so
        // one view leaves and one item enters.
        var list = NewList(new Vector2(400, 600), 100, 20, 0, 0);
        list.SetDataSource(Items(100));
        Step();
        Assert.True(list.TryGetShownItem(0, out var top));
        var item = (TextItem)top!;
        // Taken before the scroll. An unchanged count afterwards shows that the view was bound to
        // its new item directly and not released in between.
        var releases = item.Releases;
        list.scrollView!.Content!.AnchoredPosition = new Vector2(0, 120);
        Step();
        Assert.Equal(7, item.Index);                 // the view of item 0 now shows item 7
        Assert.Equal("Item 7", item.label!.Text);
        Assert.Equal(releases, item.Releases);
    }

    [Fact]
    public void DraggingAndCoastingKeepTheShownRangeRight()
    {
        var list = NewList(new Vector2(400, 600), 100, 20, 10, 30);
        list.SetDataSource(Items(1000));
        Step();
        // Sets the speed directly, so the list coasts without a drag before it.
        list.scrollView!.Velocity = new Vector2(0, 20000);
        for (var frame = 0; frame < 90; frame++)
        {
            Step();
            var offset = list.scrollView.Content!.AnchoredPosition.Y;
            // Worked out from the offset the list really reached, so the check needs no knowledge
            // of how coasting slows down. An offset of 2500, for example, gives 2490 / 120 =
            // 20.75, row 20.
            var first = offset <= 10 ? 0 : (int)MathF.Floor((offset - 10) / 120);
            AssertShownRange(list, first, Math.Min(first + 6, 999));
        }
        Assert.True(list.FirstShownIndex > 20, "the list coasted a long way");
        Assert.Equal(7, list.CreatedItemCount);
    }

    [Fact]
    public void AGridShowsWholeRowsAndPlacesEachItemInItsColumn()
    {
        var grid = NewGrid(new Vector2(1000, 600), new Vector2(200, 250), 20, 30, 10, 10);
        grid.SetDataSource(Items(2000));
        Step();
        Assert.Equal(4, grid.ColumnCount);
        AssertShownRange(grid, 0, 15);
        // A hundred rows past the top margin: 100 × 4 columns makes 400 the first item, and
        // sixteen views end at 415.
        grid.scrollView!.Content!.AnchoredPosition = new Vector2(0, 10 + 270 * 100);
        Step();
        AssertShownRange(grid, 400, 415);
        Assert.True(grid.TryGetShownItem(405, out var item));
        // Item 405 is row 101, column 1. The grid's 890 units are centred in 1000, which puts its
        // left edge at 55, and one column further is 200 + 30.
        Assert.Equal(55 + 230, item!.RectTransform.OffsetMin.X, 3);
        Assert.Equal(16, grid.CreatedItemCount);
    }

    [Fact]
    public void AReloadRedrawsEveryShownItemAndAShorterSourceGivesViewsBack()
    {
        var list = NewList(new Vector2(400, 600), 100, 20, 10, 30);
        list.SetDataSource(Items(1000));
        Step();
        list.TryGetShownItem(2, out var item);
        var redraws = ((TextItem)item!).Redraws;
        // The redraw is checked without a frame in between: the reload has to act within the call.
        list.ReloadItems();
        Assert.Equal(redraws + 1, ((TextItem)item).Redraws);

        list.SetDataSource(["a", "b", "c"]);
        AssertShownRange(list, 0, 2);
        // The four views no longer needed are switched off and not destroyed, so the number
        // created stays while only three children are active.
        Assert.Equal(7, list.CreatedItemCount);
        Assert.Equal(3, ActiveChildren(list));

        list.SetDataSource([]);
        Assert.Equal(0, list.ActiveItemCount);
        // With no items the last index falls below the first, which makes the shown range empty.
        Assert.Equal(-1, list.LastShownIndex);
        Assert.Equal(0, ActiveChildren(list));
    }

    [Fact]
    public void TheDataSourceIsTheListsOwnCopy()
    {
        var list = NewList(new Vector2(400, 600), 100, 20, 10, 30);
        var source = new List<string>(Items(10));
        list.SetDataSource(source);
        // Emptying the caller's list must change nothing here. UpdateItem then reads item 3 from
        // the list's copy, which would fail if the source were shared.
        source.Clear();
        Assert.Equal(10, list.DataSource.Count);
        list.UpdateItem(3);
        Assert.True(list.TryGetShownItem(3, out var item));
        Assert.Equal("Item 3", item!.Data);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(250)]
    [InlineData(998)]
    [InlineData(999)]
    public void JumpingToAnIndexSetsTheTargetPositionAndShowsTheItem(int index)
    {
        var list = NewList(new Vector2(400, 600), 100, 20, 10, 30);
        list.SetDataSource(Items(1000));
        Step();
        list.JumpToIndex(index);
        // Nothing else moves it: no animation, no coasting.
        Assert.False(list.IsScrollAnimating);
        const float content = 10 + 120 * 1000 + 30;
        // The item's top edge as a normalized position, where 1 is the top of the content and 0
        // the bottom.
        var p = -(10 + 120f * index) / content + 1;
        // Shifts the target by up to 10 units upwards near the start and up to 130 downwards near
        // the end. Item 999 has p = 150 / 120040; less about 129.8 / 120040 that leaves 0.0002,
        // practically the bottom.
        var expected = Math.Clamp(p - ((100 + 30) * (1 - p) - 10 * p) / content, 0, 1);
        Assert.Equal(expected, list.scrollView!.VerticalNormalizedPosition, 4);
        Assert.True(list.TryGetShownItem(index, out var item), "the item has a view at once");
        AssertInsideViewport(list, item!);
        // A frame later the item must still be in view, so the frame's own layout may not undo the
        // jump.
        Step();
        AssertInsideViewport(list, item!);
    }

    [Fact]
    public void ScrollingToAnIndexEasesOutOverTheDuration()
    {
        var list = NewList(new Vector2(400, 600), 100, 20, 10, 30);
        list.SetDataSource(Items(1000));
        Step();
        var target = list.ScrollTargetOf(500);
        list.ScrollToIndex(500, 0.5f);
        Step(15);                                        // made between frames, it counts from the next: half way in time
        var position = list.scrollView!.VerticalNormalizedPosition;
        var expected = 1 + (target - 1) * (1 - MathF.Pow(1 - 0.5f, 4)); // out-quartic at t = 0.5: 93.75 % of the way
        Assert.Equal(expected, position, 3);
        // With the 15 before, 31 frames: just past the 30 that half a second takes.
        Step(16);
        Assert.Equal(target, list.scrollView.VerticalNormalizedPosition, 4);
        Assert.False(list.IsScrollAnimating);
        Assert.True(list.TryGetShownItem(500, out var item));
        AssertInsideViewport(list, item!);
    }

    [Fact]
    public void ADragStopsTheScrollAnimation()
    {
        var list = NewList(new Vector2(400, 600), 100, 20, 10, 30);
        list.SetDataSource(Items(1000));
        Step();
        list.ScrollToIndex(900, 1f);
        Step(5);
        Assert.True(list.IsScrollAnimating);
        var centre = PixelOfViewport(list);
        Host.Input.Down(1, centre);
        Step();
        // Six moves of 10 pixels, a frame each, so that the press becomes a drag.
        for (var i = 1; i <= 6; i++)
        {
            Host.Input.Move(1, centre + new Vector2(0, 10 * i));
            Step();
        }
        Assert.False(list.IsScrollAnimating);
        var stopped = list.scrollView!.VerticalNormalizedPosition;
        Host.Input.Up(1, centre + new Vector2(0, 60));
        // Takes away the speed the drag left behind. Whatever moved the list in the next 60 frames
        // could then only be an animation still running.
        list.scrollView.StopMovement();
        Step(60);
        Assert.InRange(list.scrollView.VerticalNormalizedPosition, stopped - 0.01f, stopped + 0.01f);
    }

    [Fact]
    public void ChangingTheInterfaceScaleSettingLaysTheListOutAgain()
    {
        var settings = new SettingsDocument(Path.GetTempPath(), UnknownDisplay.Instance);
        var grid = NewGrid(new Vector2(1000, 600), new Vector2(200, 250), 20, 30, 10, 10);
        grid.BindSettings(settings);
        grid.SetDataSource(Items(100));
        Step();
        var reloads = 0;
        grid.Reloaded += () => reloads++;
        // Idle frames must cause no reload. The listener was added after the first layout, so that
        // one is not counted.
        Step(3);
        Assert.Equal(0, reloads);

        // The setting alone: the list lays out again in the next frame.
        settings.Graphics.UIScaleFactor.Set(settings.Graphics.UIScaleFactor.Value);
        // The value written was the one already set, and a reload is still expected: the write
        // counts, not a difference.
        Step();
        Assert.Equal(1, reloads);

        // A smaller interface scale makes the canvas larger in canvas units: a list stretched over it gets more columns.
        var area = grid.scrollView!.RectTransform;
        // The area had a fixed size of 1000 × 600 until now; only when stretched does it grow with
        // the canvas.
        area.Stretch();
        Step();
        Rondo.Engine.UI.Canvas.InterfaceScale = 0.5f;
        settings.Graphics.UIScaleFactor.Set(0.5f);
        Step();
        var viewport = grid.scrollView.Viewport.Size;
        // The gap is added once because the last column needs none after it: 1000 units would give
        // 1030 / 230 = 4.48, four columns.
        Assert.Equal((int)MathF.Floor((viewport.X + 30) / 230), grid.ColumnCount);
        Assert.True(grid.ColumnCount > 4, $"{grid.ColumnCount} columns in {viewport.X}");
        AssertShownRange(grid, 0, grid.Layout.MaxVisibleCount - 1);
    }

    /// <summary>
    /// Views kept for reuse stay children of the content while inactive, so the child count alone
    /// would be too high.
    /// </summary>
    private static int ActiveChildren(VerticalListView<string> list)
    {
        var content = list.scrollView!.Content!.Transform;
        var active = 0;
        for (var i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.ActiveSelf) active++;
        return active;
    }

    private static Vector2 PixelOfViewport(VerticalListView<string> list)
    {
        var (min, max) = list.scrollView!.Viewport.Rect;
        return Vector2.Transform((min + max) / 2, list.scrollView.Viewport.LocalToPixels);
    }

    /// <summary>
    /// Compares both rectangles in screen pixels, since each is given in its own space. Y grows
    /// upwards there, and half a pixel is allowed for rounding.
    /// </summary>
    private static void AssertInsideViewport(VerticalListView<string> list, ScrollViewItem<string> item)
    {
        var viewport = list.scrollView!.Viewport;
        var (vMin, vMax) = viewport.Rect;
        var toPixels = viewport.LocalToPixels;
        var viewBottom = Vector2.Transform(vMin, toPixels).Y;
        var viewTop = Vector2.Transform(vMax, toPixels).Y;
        var (iMin, iMax) = item.RectTransform.Rect;
        var itemPixels = item.RectTransform.LocalToPixels;
        var bottom = Vector2.Transform(iMin, itemPixels).Y;
        var top = Vector2.Transform(iMax, itemPixels).Y;
        Assert.True(bottom >= viewBottom - 0.5f && top <= viewTop + 0.5f, $"item {item.Index} at {bottom}..{top}, viewport {viewBottom}..{viewTop}");
    }
}
