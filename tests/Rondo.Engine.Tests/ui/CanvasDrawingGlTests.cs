using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;
using Rondo.Engine.Tests.Graphics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

/// <summary>What the pipeline draws for canvases: their order, group alpha, masks and nested canvases.</summary>
[Collection("GL")]
public sealed class CanvasDrawingGlTests : UIFixture
{
    [GlFact]
    public void CanvasOrderGroupAlphaMasksAndNestedCanvasesShowOnScreen()
    {
        var device = GlContext.Acquire();
        using var pipeline = new RenderPipeline();
        using var output = new RenderTexture(Width, Height);
        pipeline.Initialize(device, Width, Height);
        pipeline.OutputTexture = output;

        // Red under green where the two canvases overlap, however they were created.
        var top = NewCanvas(3);
        var bottom = NewCanvas(1);
        Square(bottom.RectTransform, new Vector2(100, 100), new Color(1, 0, 0));
        Square(top.RectTransform, new Vector2(150, 100), new Color(0, 1, 0));

        // White at half alpha inside a group at half alpha: a quarter.
        var faded = Widgets.Element(bottom.RectTransform, "faded", new Vector2(100, 100));
        faded.Place(Vector2.Zero, new Vector2(400, 100), new Vector2(100, 100));
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Square(faded, Vector2.Zero, new Color(1, 1, 1, 0.5f), anchor: new Vector2(0, 0));

        // A mask 100 wide over a 300-wide blue bar: blue inside, nothing outside.
        var window = Widgets.Element(bottom.RectTransform, "window", new Vector2(100, 100));
        window.Place(Vector2.Zero, new Vector2(700, 100), new Vector2(100, 100));
        window.GameObject.AddComponent<Mask>();
        var bar = Square(window, Vector2.Zero, new Color(0, 0, 1), anchor: new Vector2(0, 0));
        bar.RectTransform.SizeDelta = new Vector2(300, 100);

        // A nested canvas switched off hides its subtree.
        var nested = Widgets.Element(bottom.RectTransform, "nested", new Vector2(100, 100));
        nested.Place(Vector2.Zero, new Vector2(1000, 100), new Vector2(100, 100));
        var inner = nested.GameObject.AddComponent<Canvas>();
        Square(nested, Vector2.Zero, new Color(1, 1, 0), anchor: new Vector2(0, 0));
        inner.Enabled = false;

        Step();
        pipeline.RenderFrame();
        device.SetRenderTarget(output);
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        File.WriteAllBytes(GlContext.OutputPath("canvas-drawing.png"), PngWriter.Encode(px, Width, Height));

        byte[] At(int x, int y)
        {
            var i = ((Height - 1 - y) * Width + x) * 4;
            return px[i..(i + 3)];
        }
        Assert.Equal([255, 0, 0], At(120, 150));      // bottom canvas alone
        Assert.Equal([0, 255, 0], At(180, 150));      // the higher canvas on top
        Assert.InRange(At(450, 150)[0], 60, 68);      // 0.25 of white
        Assert.Equal([0, 0, 255], At(750, 150));      // inside the mask
        Assert.Equal([0, 0, 0], At(850, 150));        // the bar continues here, clipped
        Assert.Equal([0, 0, 0], At(1050, 150));       // nested canvas off
        Assert.Null(UIInput.Raycast(new Vector2(1050, 150)));
        Assert.NotNull(UIInput.Raycast(new Vector2(750, 150)));
        Assert.Null(UIInput.Raycast(new Vector2(850, 150)));
    }

    private static Image Square(RectTransform parent, Vector2 position, Color color, Vector2? anchor = null)
    {
        var image = Widgets.Panel(parent, "square", color, radius: 0, size: new Vector2(100, 100));
        image.RectTransform.Place(anchor ?? Vector2.Zero, position, new Vector2(100, 100));
        return image;
    }
}
