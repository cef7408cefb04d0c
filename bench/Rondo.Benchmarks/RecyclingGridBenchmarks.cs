using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Images;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Benchmarks;

/// <summary>
/// One headless frame of a recycling grid of 2,000 tiles (a cover and a title each) kept scrolling end to end at
/// 6,000 canvas units a second: the visible range update, the reused tiles' new data, layout, routing and drawing
/// into the batch (no GL calls). <see cref="Covers"/> picks how many different cover files the tiles show: 40 stay
/// loaded once seen; 2,000 keep the loader reading, decoding (on workers) and unloading covers while it scrolls.
/// </summary>
[MemoryDiagnoser]
public class RecyclingGridBenchmarks
{
    private HeadlessHost? _host;
    private RenderPipeline? _pipeline;
    private GridView<string>? _grid;
    private string? _folder;
    private float _velocity = 6000f;

    [Params(40, 2000)]
    public int Covers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("rondo-bench-covers-").FullName;
        var covers = new string[Covers];
        var rgba = new byte[128 * 128 * 4];
        for (var i = 0; i < covers.Length; i++)
        {
            covers[i] = Path.Combine(_folder, $"cover-{i}.png");
            Array.Fill(rgba, (byte)(i * 13));
            File.WriteAllBytes(covers[i], PngWriter.Encode(rgba, 128, 128));
        }
        var entries = new string[2000];
        for (var i = 0; i < entries.Length; i++) entries[i] = covers[i % covers.Length];

        _host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        _host.Start();
        ImageLoader.ResetImages();
        _pipeline = new RenderPipeline();
        _pipeline.InitializeHeadless(1920, 1080);
        var canvas = Widgets.Canvas("Canvas");
        _grid = ListWidgets.Grid<GridView<string>, string>(canvas.RectTransform, "Grid", new Vector2(1800, 1000), Tile.Template);
        _grid.SetDataSource(entries);
        for (var i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ImageLoader.ResetImages();
        _pipeline?.Dispose();
        _host?.Dispose();
        if (_folder is not null) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        var view = _grid!.scrollView!;
        if (view.VerticalNormalizedPosition >= 0.98f) _velocity = 6000f;
        else if (view.VerticalNormalizedPosition <= 0.02f) _velocity = -6000f;
        if (MathF.Abs(view.Velocity.Y) < 1000) view.Velocity = new Vector2(0, _velocity);
        _host!.Step();
        _pipeline!.RenderFrame();
    }

    private sealed class Tile : ScrollViewItem<string>
    {
        private CoverImage? _cover;
        private Label? _title;

        public static readonly Template<ScrollViewItem<string>> Template = Rondo.Engine.Template.Create<ScrollViewItem<string>>("Tile", root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(180, 224);
            root.AddComponent<Image>().Color = UITheme.Control;
            var tile = root.AddComponent<Tile>();
            var picture = Widgets.Element(rect, "Cover");
            picture.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(164, 164));
            tile._cover = picture.GameObject.AddComponent<CoverImage>();
            tile._cover.image = picture.GameObject.AddComponent<Image>();
            tile._title = Widgets.Label(rect, "", 18);
            tile._title.RectTransform.Stretch(8, 6, 8, 176);
            return tile;
        });

        protected override void OnDataUpdated()
        {
            _cover!.Show(Data);
            _title!.Text = Data ?? "";
        }

        protected override void OnRelease() => _cover!.Clear();
    }
}
