namespace Rondo.Engine.Tests.App;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(0, 0, 1920, 1080, 1280, 720)]      // the default fits a large screen as it is
    [InlineData(0, 0, 800, 600, 784, 441)]         // a small screen: shrunk, same shape, inside the frame room
    [InlineData(0, 0, 1080, 1920, 1064, 598)]      // a portrait screen: as wide as it allows
    [InlineData(1600, 900, 1280, 1024, 1264, 711)] // a remembered size from a larger display
    [InlineData(900, 900, 1920, 1080, 900, 900)]   // a remembered size that fits is kept
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // the display's own size is kept exactly
    [InlineData(1920, 1080, 1920, 1040, 1763, 992)]  // ... unless a task bar takes part of it
    [InlineData(1280, 720, 0, 0, 1280, 720)]       // usable area unknown: nothing to fit
    [InlineData(100, 50, 1920, 1080, 320, 240)]    // never smaller than the minimum
    public void TheWindowFitsTheUsableArea(int width, int height, int usableWidth, int usableHeight, int expectedWidth, int expectedHeight)
    {
        var (w, h) = WindowFit.Fit(width, height, usableWidth, usableHeight);
        Assert.Equal((expectedWidth, expectedHeight), (w, h));
        if (usableWidth > 0 && (width > usableWidth || height > usableHeight))
        {
            Assert.True(w <= Math.Max(WindowFit.MinimumWidth, usableWidth - WindowFit.FrameWidth));
            Assert.True(h <= Math.Max(WindowFit.MinimumHeight, usableHeight - WindowFit.FrameHeight));
        }
    }

    [Theory]
    [InlineData(720, 720, 0)]     // as tall as the area: at its top, nothing below the screen's edge
    [InlineData(700, 720, 20)]    // less room than a title bar: all the room goes above
    [InlineData(441, 600, 79)]    // centred when that leaves room for the title bar
    [InlineData(1040, 1080, 32)]  // a title bar's room above when centring would leave less
    public void TheWindowStartsWhereItStaysOnTheScreen(int height, int usableHeight, int expectedTop)
    {
        var top = WindowFit.Top(height, usableHeight, frameTop: 32);
        Assert.Equal(expectedTop, top);
        Assert.True(top + height <= usableHeight);
    }
}
