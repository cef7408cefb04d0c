/*
 * Checks what recycling lists cost while they scroll: no managed allocation per frame once views
 * and covers exist, and a bounded number of loaded covers on a long pass. The allocation tests
 * warm a grid up, read the thread's allocation counter, run 240 more frames of scrolling and
 * rendering, and read it again. The cover tests show real files through ImageLoader, whose state
 * is shared by the process and is therefore reset around each test.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Images;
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
        // Holds the direction of the next fling and lives outside Frame, so that between the two
        // ends the grid keeps going the way it was.
        var velocity = 6000f;

        // Runs inside the measured stretch, so anything allocated here would count against the
        // list.
        void Frame()
        {
            // Fling it again whenever it slows, reversing at the ends (a positive velocity moves the content up: down the list).
            var view = grid.scrollView!;
            if (view.VerticalNormalizedPosition >= 0.98f) velocity = 6000f;
            else if (view.VerticalNormalizedPosition <= 0.02f) velocity = -6000f;
            // A new direction takes effect only once the speed has dropped under 1000; until then
            // the current fling runs on.
            if (MathF.Abs(view.Velocity.Y) < 1000) view.Velocity = new Vector2(0, velocity);
            Step();
            pipeline.RenderFrame();
        }

        // 120 frames, two seconds of list time, let the grid create its views and the pipeline do
        // its first-time work before measuring.
        for (var i = 0; i < 120; i++) Frame();
        var created = grid.CreatedItemCount;
        var shownBefore = grid.FirstShownIndex;

        // This counter covers the calling thread alone, which is the one that steps the host and
        // renders; allocations by other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: the list must have moved and something must have been
        // drawn, or zero bytes would prove nothing. The assertions follow the second reading
        // because their messages allocate.
        Assert.NotEqual(shownBefore, grid.FirstShownIndex);
        Assert.True(pipeline.LastDrawCalls > 0);
        Assert.Equal(created, grid.CreatedItemCount);
        Assert.True(created <= grid.Layout.MaxVisibleCount, $"{created} views for {grid.Layout.MaxVisibleCount} places");
        Assert.True(allocated == 0, $"{allocated} bytes over 240 frames of scrolling");
    }
}

/// <summary>Covers already loaded are shown again without allocating: the loader answers from its map, views keep their sprites.</summary>
public sealed class CoverGridAllocationTests : ListFixture
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-grid-covers-").FullName;

    /// <summary>
    /// The loader lets go of its images while the host still runs, which the base call then ends;
    /// the folder goes last.
    /// </summary>
    public override void Dispose()
    {
        ImageLoader.ResetImages();
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ScrollingOverCoversThatAreLoadedAllocatesNothingPerFrame()
    {
        ImageLoader.ResetImages();
        var covers = new string[40];
        for (var i = 0; i < covers.Length; i++)
        {
            covers[i] = Path.Combine(_folder, $"cover-{i}.png");
            var rgba = new byte[8 * 8 * 4];
            // The largest value is 39 times 5, or 195, so it fits a byte and every cover gets its
            // own shade.
            Array.Fill(rgba, (byte)(i * 5));
            File.WriteAllBytes(covers[i], PngWriter.Encode(rgba, 8, 8));
        }
        var entries = new string[2000];
        // 2000 entries share 40 files, so each file recurs 50 times: entry 41 shows cover 1 again.
        // Scrolling therefore keeps returning to loaded covers.
        for (var i = 0; i < entries.Length; i++) entries[i] = covers[i % covers.Length];

        using var pipeline = new RenderPipeline();
        pipeline.InitializeHeadless(Width, Height);
        var grid = ListWidgets.Grid<GridView<string>, string>(Canvas.RectTransform, "Covers", new Vector2(1200, 660),
            CoverItem.Template, 16, 16, 12, 12);
        grid.SetDataSource(entries);
        var velocity = 6000f;

        void Frame()
        {
            var view = grid.scrollView!;
            if (view.VerticalNormalizedPosition >= 0.98f) velocity = 6000f;
            else if (view.VerticalNormalizedPosition <= 0.02f) velocity = -6000f;
            if (MathF.Abs(view.Velocity.Y) < 1000) view.Velocity = new Vector2(0, velocity);
            Step();
            pipeline.RenderFrame();
        }

        // Warm up until every cover has been loaded once and the views show them.
        for (var i = 0; i < 600 && ImageLoader.LoadedCount < covers.Length; i++)
        {
            Frame();
            Thread.Sleep(1);
        }
        Assert.Equal(covers.Length, ImageLoader.LoadedCount);
        // The last cover may have been counted as loaded before the views finished reacting to it;
        // sixty more frames let them settle.
        for (var i = 0; i < 60; i++) Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(grid.TryGetShownItem(grid.FirstShownIndex, out var shown));
        // A grid full of placeholders would allocate nothing either, so a view must really be
        // showing its cover.
        Assert.True(((CoverItem)shown!).cover!.IsShowing);
        // All 40 must still be loaded: an unload during the run would mean reading files again.
        Assert.Equal(covers.Length, ImageLoader.LoadedCount);
        Assert.True(allocated == 0, $"{allocated} bytes over 240 frames of scrolling over loaded covers");
    }

    /// <summary>
    /// Here every entry has its own file, so covers scrolled past must be unloaded or the number
    /// loaded would grow with the list.
    /// </summary>
    [Fact]
    public void ScrollingPastTwoThousandCoversKeepsABoundedNumberLoaded()
    {
        ImageLoader.ResetImages();
        ImageLoader.UnusedImagesKept = 24;
        var entries = new string[2000];
        var rgba = new byte[4 * 4 * 4];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = Path.Combine(_folder, $"cover-{i}.png");
            // The buffer is reused, as each file is encoded and written before the next fill. The
            // shade wraps at 256, so covers 0 and 256 look alike but differ by path.
            Array.Fill(rgba, (byte)i);
            File.WriteAllBytes(entries[i], PngWriter.Encode(rgba, 4, 4));
        }
        var grid = ListWidgets.Grid<GridView<string>, string>(Canvas.RectTransform, "Covers", new Vector2(1200, 660),
            CoverItem.Template, 16, 16, 12, 12);
        grid.SetDataSource(entries);
        var removed = 0;
        ImageLoader.OnImageRemoved += _ => removed++;
        var mostLoaded = 0;
        // Down the whole grid at a steady pace, as someone reading the covers would.
        for (var frame = 0; frame < 3000 && grid.LastShownIndex < entries.Length - 1; frame++)
        {
            // Set before every step, so the grid keeps its pace instead of slowing down.
            grid.scrollView!.Velocity = new Vector2(0, 1500);
            Step();
            Thread.Sleep(1);
            mostLoaded = Math.Max(mostLoaded, ImageLoader.LoadedCount);
        }
        // Fails if the frame limit ended the loop early, since the bound would then cover just
        // part of the list.
        Assert.Equal(entries.Length - 1, grid.LastShownIndex);
        // Covers in view, plus the 24 unused ones kept, plus one that may go over the limit before
        // an unload. With 30 places that is 55.
        var bound = grid.Layout.MaxVisibleCount + ImageLoader.UnusedImagesKept + 1;
        Assert.True(mostLoaded <= bound, $"{mostLoaded} covers loaded at once, more than {bound}");
        Assert.True(removed > 100, $"only {removed} covers were freed"); // (covers scrolled past before their turn are never loaded)
    }

    private sealed class CoverItem : ScrollViewItem<string>
    {
        public CoverImage? cover;

        public static readonly Template<ScrollViewItem<string>> Template = Rondo.Engine.Template.Create<ScrollViewItem<string>>("Cover", root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 160);
            var item = root.AddComponent<CoverItem>();
            item.cover = root.AddComponent<CoverImage>();
            item.cover.image = root.AddComponent<Image>();
            return item;
        });

        /// <summary>
        /// Runs when the list gives the view an entry, also when a used view is handed a new one.
        /// </summary>
        protected override void OnDataUpdated() => cover!.Show(Data);

        /// <summary>
        /// Lets go of the cover when the list takes the view back. A cover still held counts as
        /// used and would not be unloaded, which would break the bound tested above.
        /// </summary>
        protected override void OnRelease() => cover!.Clear();
    }
}
