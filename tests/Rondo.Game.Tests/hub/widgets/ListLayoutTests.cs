using System.Numerics;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Tests.Hub.Widgets;

public sealed class ListLayoutTests
{
    // viewport height, item height, gap, margin top, margin bottom, count → most shown, content height
    [Theory]
    [InlineData(600, 100, 20, 10, 30, 50, 7, 6040)]   // 620 / 120 = 5.17 → 6 rows, + 1
    [InlineData(600, 100, 0, 0, 0, 3, 7, 300)]        // exactly six rows fit: one more for the row coming in
    [InlineData(50, 100, 10, 0, 0, 1000, 2, 110000)]  // a viewport smaller than one item still shows two
    [InlineData(600, 100, 20, 10, 30, 0, 7, 40)]      // empty: only the margins
    public void AVerticalListHasTheRowsThatFitAndTheContentOfAllItems(float viewport, float itemHeight, float gap, float top, float bottom,
        int count, int maxVisible, float contentHeight)
    {
        var layout = ListLayout.Vertical(count, viewport, itemHeight, gap, top, bottom);
        Assert.Equal(maxVisible, layout.MaxVisibleCount);
        Assert.Equal(contentHeight, layout.ContentHeight, 3);
        Assert.Equal(1, layout.ColumnCount);
    }

    [Theory]
    [InlineData(0, 0, -10)]
    [InlineData(1, 0, -130)]
    [InlineData(3, 0, -370)]
    [InlineData(49, 0, -5890)]
    public void AVerticalListPutsEachItemOneRowBelowTheLast(int index, float x, float y)
    {
        var layout = ListLayout.Vertical(50, 600, 100, 20, 10, 30);
        Assert.Equal(new Vector2(x, y), layout.PositionOf(index));
    }

    // viewport, item size, inline gap → columns, usable width, the grid's left edge
    [Theory]
    [InlineData(1000, 200, 30, 4, 890, 55)]   // (1030) / 230 = 4.48
    [InlineData(890, 200, 30, 4, 890, 0)]     // four fit exactly
    [InlineData(889, 200, 30, 3, 660, 114.5)] // a unit short of four
    [InlineData(150, 200, 30, 1, 200, -25)]   // narrower than an item: still one column, centred
    public void AGridTakesAsManyColumnsAsFitAndCentresThem(float viewportWidth, float itemWidth, float inlineGap, int columns, float usable, float left)
    {
        var layout = ListLayout.Grid(23, new Vector2(viewportWidth, 600), new Vector2(itemWidth, 250), 20, inlineGap, 10, 10);
        Assert.Equal(columns, layout.ColumnCount);
        Assert.Equal(usable, layout.UsableWidth, 3);
        Assert.Equal(left, layout.PositionOf(0).X, 3);
    }

    [Fact]
    public void AGridCountsRowsAndVisibleItemsByWholeRows()
    {
        var layout = ListLayout.Grid(23, new Vector2(1000, 600), new Vector2(200, 250), 20, 30, 10, 10);
        Assert.Equal(6, layout.RowCount);                 // 23 items in rows of 4
        Assert.Equal(16, layout.MaxVisibleCount);         // 4 × ceil(620 / 270 + 1)
        Assert.Equal(10 + 270 * 6 + 10, layout.ContentHeight, 3);
        Assert.Equal(new Vector2(55 + 230, -10 - 270), layout.PositionOf(5));
        Assert.Equal(new Vector2(55 + 460, -10 - 270 * 5), layout.PositionOf(22)); // the last: third column of the sixth row
    }

    // offset → first and last index shown (grid of 4 columns, rows 270 apart after a top margin of 10, 23 items)
    [Theory]
    [InlineData(-40, 0, 15)]   // pulled past the top
    [InlineData(10, 0, 15)]    // the top margin scrolled away: still the first row
    [InlineData(279, 0, 15)]
    [InlineData(280, 4, 19)]   // the first row has left
    [InlineData(1100, 16, 22)] // near the end: the range stops at the last item
    [InlineData(5000, 72, 22)] // far past the end: nothing
    public void TheShownRangeFollowsTheScrollOffsetRowByRow(float offset, int first, int last)
    {
        var layout = ListLayout.Grid(23, new Vector2(1000, 600), new Vector2(200, 250), 20, 30, 10, 10);
        var shownFirst = layout.FirstIndex(offset);
        Assert.Equal(first, shownFirst);
        Assert.Equal(last, layout.LastIndex(shownFirst));
    }

    [Fact]
    public void TheScrollTargetRunsFromTheTopForTheFirstItemToTheBottomForTheLast()
    {
        var layout = ListLayout.Vertical(50, 600, 100, 20, 10, 30);
        // contentHeight 6040; item 10: y = -1210, p = 1 - 1210/6040; target = p - (130 (1 - p) - 10 p) / 6040
        var p = 1 - 1210f / 6040f;
        Assert.Equal(p - (130 * (1 - p) - 10 * p) / 6040, layout.ScrollTarget(10), 5);
        Assert.Equal(1f, layout.ScrollTarget(0), 2);
        Assert.Equal(0f, layout.ScrollTarget(49), 2);
        for (var i = 1; i < 50; i++) Assert.True(layout.ScrollTarget(i) < layout.ScrollTarget(i - 1), "targets fall along the list");
    }
}
