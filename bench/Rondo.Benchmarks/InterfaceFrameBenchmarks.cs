using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.UI;

namespace Rondo.Benchmarks;

/// <summary>
/// One headless frame of an interface: the widget gallery plus a list of 300 rows, laid out, routed (the mouse
/// hovering over the list while it coasts) and drawn into the batch (no GL calls).
/// </summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmarks
{
    private HeadlessHost? _host;
    private RenderPipeline? _pipeline;
    private ScrollView? _list;
    private Vector2 _over;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        _host.Start();
        _pipeline = new RenderPipeline();
        _pipeline.InitializeHeadless(1280, 720);
        var gallery = WidgetGallery.Build();
        _list = gallery.List;
        for (var i = 0; i < 270; i++) Widgets.Button(_list.Content!, "Row " + i, new Vector2(560, 40));
        for (var i = 0; i < 10; i++) Frame();
        var (min, max) = _list.RectTransform.PixelBounds();
        _over = (min + max) / 2;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _pipeline?.Dispose();
        _host?.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        if (_list is not null)
        {
            if (_frame++ % 120 == 0) _list.Velocity = new Vector2(0, _frame % 240 < 120 ? 3000 : -3000);
            _host!.Input.Hover(_over + new Vector2(_frame % 30, 0));
        }
        _host!.Step();
        _pipeline!.RenderFrame();
    }
}
