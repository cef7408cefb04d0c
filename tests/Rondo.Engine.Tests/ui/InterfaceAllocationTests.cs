using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Localisation;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

/// <summary>A shown interface costs no allocation per frame: layout, routing, hover, a scrolling list and drawing.</summary>
public sealed class InterfaceAllocationTests : UIFixture
{
    [Fact]
    public void ARunningGalleryWithAMovingMouseAndACoastingListAllocatesNothing()
    {
        Localization.Reset();
        Localization.SelectLocale(Localization.English);
        using var pipeline = new RenderPipeline();
        pipeline.InitializeHeadless(Width, Height);
        var gallery = WidgetGallery.Build();
        var list = gallery.List;
        var over = PixelOf(list.RectTransform);

        void Frame(int i)
        {
            Input.Hover(over + new Vector2(i % 40, 0));
            Step();
            pipeline.RenderFrame();
        }

        // Warm up: glyphs, pools and lists reach their size; the list is flung so that it keeps coasting.
        for (var i = 0; i < 30; i++) Frame(i);
        list.Velocity = new Vector2(0, 400);
        for (var i = 0; i < 5; i++) Frame(i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(list.Content!.AnchoredPosition.Y > 0, "the list moved");
        Assert.True(pipeline.LastDrawCalls > 0);
        Assert.True(allocated == 0, $"{allocated} bytes over 120 frames");
        Localization.Reset();
    }
}
