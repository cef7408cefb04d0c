/*
 * Plays one continuous session on the widget gallery and checks what reaches the screen. Input is
 * scripted through the fixture, then Shot renders a frame into an offscreen texture, copies it to
 * _pixels and writes a PNG. At and Ink read only that copy, so a check sees the state as of the
 * last Shot, not later input. The steps build on one another: the values sampled at the start are
 * compared with later pictures, and each interaction starts from what the previous one left.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;
using Rondo.Engine.Graphics.Images;
using Rondo.Engine.Input;
using Rondo.Engine.Localisation;
using Rondo.Engine.Tests.Graphics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

/// <summary>
/// The gallery drawn by the real pipeline with GL (skipped without a display), driven by scripted input; each
/// state is kept as a picture under screenshots/ and checked at a few pixels.
/// </summary>
[Collection("GL")]
public sealed class GalleryGlTests : UIFixture
{
    private readonly GraphicsDevice _device = GlContext.Acquire();
    private readonly RenderPipeline _pipeline = new();
    private readonly RenderTexture _output = new(Width, Height);
    private WidgetGallery _gallery = null!;
    private byte[] _pixels = [];

    /// <summary>
    /// The pipeline goes before the texture it was given as its output. The locale is static state,
    /// so it is reset for whichever test runs next.
    /// </summary>
    public override void Dispose()
    {
        _pipeline.Dispose();
        _output.Dispose();
        base.Dispose();
        Localization.Reset();
    }

    [GlFact]
    public void EveryStateOfTheGalleryIsDrawn()
    {
        _pipeline.Initialize(_device, Width, Height);
        _pipeline.OutputTexture = _output;
        Localization.Reset();
        Localization.SelectLocale(Localization.English);
        _gallery = WidgetGallery.Build();
        Step(2);

        Shot("gallery-1-start.png");
        // The slider has not reached 80% yet, so this pixel shows bare track. The drag to 90%
        // below puts the fill under the same pixel.
        var trackAt80 = PixelOf(_gallery.Slider.RectTransform, 0.8f);
        var track = At(trackAt80);
        Assert.True(track.B < 0.47f, $"track before {track}");
        var fieldText = PixelOf(_gallery.Input.RectTransform, 0.06f);
        // Taken while the field is empty, as the baseline for the typed text; the count comes from
        // the picture just shot.
        var emptyField = Ink(_gallery.Input.RectTransform);

        Tap(_gallery.ClickButton.RectTransform);
        Tap(_gallery.ClickButton.RectTransform);
        Drag(PixelOf(_gallery.Slider.HandleRect!), PixelOf(_gallery.Slider.RectTransform, 0.9f));
        Shot("gallery-2-clicked-and-slid.png");
        Assert.Equal(2, _gallery.Clicks);
        var fill = At(trackAt80);
        Assert.True(fill.B > 0.8f && fill.R < 0.6f, $"fill after the drag {fill}"); // the accent colour now runs under it

        Drag(PixelOf(_gallery.Range.LowHandle!), PixelOf(_gallery.Range.RectTransform, 1f));
        Shot("gallery-3-range-met.png");
        Assert.Equal(_gallery.Range.HighValue, _gallery.Range.LowValue);

        Tap(fieldText);
        Input.Type("Héllo, 朝を待つ街");
        Step();
        // Shift with Left extends a selection back from the caret, so the picture also shows
        // selected text; the text itself must stay unchanged.
        Chord(Key.LeftShift, Key.Left);
        Shot("gallery-4-typed.png");
        Assert.Equal("Héllo, 朝を待つ街", _gallery.Input.Text);
        Assert.True(Ink(_gallery.Input.RectTransform) > emptyField + 200, "typed text is drawn");

        Press(Key.Return);
        Input.Scroll(PixelOf(_gallery.List.RectTransform), new Vector2(0, -3));
        Step();
        Shot("gallery-5-scrolled.png");
        Assert.True(_gallery.List.VerticalNormalizedPosition < 1);
        // Items scrolled above the viewport are clipped: the caption just above the list keeps its background.
        var aboveList = PixelOf(_gallery.List.RectTransform, 0.5f, 1f) + new Vector2(0, 6);
        Assert.True(At(aboveList).B < 0.25f, $"above the list {At(aboveList)}");

        Tap(_gallery.Languages.Buttons[3].RectTransform);
        Shot("gallery-6-japanese.png");
        Tap(_gallery.Languages.Buttons[4].RectTransform);
        Tap(_gallery.Tabs.Buttons[1].RectTransform);
        Shot("gallery-7-korean-second-tab.png");
        Assert.Equal("ko", Localization.SelectedLocale.Code);
    }

    /// <summary>
    /// Advances no frame itself, so input must have been stepped before the call. The output is
    /// bound only for the read and released afterwards.
    /// </summary>
    private void Shot(string name)
    {
        _pipeline.RenderFrame();
        _device!.SetRenderTarget(_output);
        _pixels = _device.ReadPixels();
        _device.SetRenderTarget(null);
        File.WriteAllBytes(GlContext.OutputPath(name), PngWriter.Encode(_pixels, Width, Height));
    }

    private Color At(Vector2 pixel)
    {
        var x = Math.Clamp((int)pixel.X, 0, Width - 1);
        // Interface pixels count upwards from the bottom while the rows read back start at the
        // top, so y is flipped: with a height of 720, y = 719 is row 0. Clamping makes a point on
        // or past an edge read the border pixel.
        var y = Math.Clamp(Height - 1 - (int)pixel.Y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    // Bright pixels inside an element: how much text it shows.
    private int Ink(RectTransform rect)
    {
        // Two pixels are trimmed from each side so that the element's border is not counted as
        // text.
        var (min, max) = rect.PixelBounds();
        var count = 0;
        for (var y = (int)min.Y + 2; y < (int)max.Y - 2; y++)
            for (var x = (int)min.X + 2; x < (int)max.X - 2; x++)
                if (At(new Vector2(x, y)) is { R: > 0.6f, G: > 0.6f }) count++;
        return count;
    }
}
