using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Tests.Hub.Widgets;

/// <summary>A recycling grid scrolled back and forth costs nothing per frame once its views exist.</summary>
public sealed class ListAllocationTests : ListFixture
{
    [Fact]
    public void ScrollingAGridOfTwoThousandItemsAllocatesNothingPerFrame()
    {
        using var pipeline = new RenderPipeline();
        pipeline.InitializeHeadless(Width, Height);
        var grid = NewGrid(new Vector2(1200, 640), new Vector2(180, 220), 16, 16, 12, 12);
        grid.SetDataSource(Items(2000));
        var velocity = 6000f;

        void Frame()
        {
            // Fling it again whenever it slows, reversing at the ends (a positive velocity moves the content up: down the list).
            var view = grid.scrollView!;
            if (view.VerticalNormalizedPosition >= 0.98f) velocity = 6000f;
            else if (view.VerticalNormalizedPosition <= 0.02f) velocity = -6000f;
            if (MathF.Abs(view.Velocity.Y) < 1000) view.Velocity = new Vector2(0, velocity);
            Step();
            pipeline.RenderFrame();
        }

        for (var i = 0; i < 120; i++) Frame();
        var created = grid.CreatedItemCount;
        var shownBefore = grid.FirstShownIndex;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(shownBefore, grid.FirstShownIndex);
        Assert.True(pipeline.LastDrawCalls > 0);
        Assert.Equal(created, grid.CreatedItemCount);
        Assert.True(created <= grid.Layout.MaxVisibleCount, $"{created} views for {grid.Layout.MaxVisibleCount} places");
        Assert.True(allocated == 0, $"{allocated} bytes over 240 frames of scrolling");
    }
}
