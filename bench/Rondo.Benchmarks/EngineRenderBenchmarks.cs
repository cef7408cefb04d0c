/*
 * Builds one fixed scene and measures RenderPipeline.RenderFrame on it, with or without a GL
 * context behind the pipeline. Each benchmark has its own setup, which initialises the pipeline
 * before calling BuildScene; the shared Cleanup copes with either. The scene does not change
 * between frames, so every invocation submits the same work. Both benchmarks return the draw call
 * count, which also shows whether the batching has changed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;
using Rondo.Engine.Text;

namespace Rondo.Benchmarks;

/// <summary>
/// CPU time of one frame's render submission: 5,000 tinted, rotated sprites in three materials plus
/// 200 glyphs of text, collected, sorted, batched and drawn by the pipeline. "Gl" issues the GL calls to
/// a real context (a hidden window; needs a display, e.g. xvfb-run); "NullDevice" builds the same
/// batches without GL.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class EngineRenderBenchmarks
{
    /// <summary>
    /// Stays null in the NullDevice run, as does the render target; Cleanup relies on that.
    /// </summary>
    private HiddenGlContext? _context;
    private RenderPipeline _pipeline = null!;
    private RenderTexture? _target;

    [GlobalSetup(Target = nameof(Gl))]
    public void SetupGl()
    {
        _context = HiddenGlContext.TryCreate(64, 64, out var error)
            ?? throw new InvalidOperationException($"no GL context ({error}); run under xvfb-run");
        _pipeline = new RenderPipeline();
        _pipeline.Initialize(_context.Device, 1280, 720);
        // The camera draws into this 1280×720 texture, so the hidden window can stay at 64×64
        // without shrinking the rendered image.
        _target = new RenderTexture(1280, 720);
        BuildScene(_target);
    }

    [GlobalSetup(Target = nameof(NullDevice))]
    public void SetupNull()
    {
        _pipeline = new RenderPipeline();
        _pipeline.InitializeHeadless(1280, 720);
        BuildScene(null);
    }

    /// <summary>Glyphs drawn per frame.</summary>
    public static int GlyphCount { get; private set; }

    private static void BuildScene(RenderTexture? target)
    {
        // A fresh world is made current before any object is created, because the objects below
        // are constructed without naming a world.
        World.MakeCurrent(new World());
        GlyphCount = 0;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.OrthographicSize = 10;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);

        var pixels = new byte[32 * 32 * 4];
        Array.Fill(pixels, (byte)255);
        var sprite = Sprite.Create(new Texture2D(32, 32, pixels), 32);
        var materials = new Material[3];
        for (var m = 0; m < 3; m++)
        {
            // Materials 0 and 1 blend by alpha and material 2 additively; the green tint falls
            // from 1 through 0.8 to 0.6, so no two materials are alike.
            materials[m] = new Material(BuiltinShaders.Sprite, m == 2 ? BlendMode.Additive : BlendMode.Alpha, $"m{m}");
            materials[m].Color = new Color(1, 1 - m * 0.2f, 1);
        }
        // The fixed seed gives both benchmarks the same positions, colours and orders, without
        // which their times could not be compared.
        var rng = new Random(5);
        for (var i = 0; i < 5000; i++)
        {
            var s = new GameObject("sprite").AddComponent<SpriteRenderer>();
            // Materials take turns by index, but their sorting orders do not overlap: 0–99,
            // 100–199 and 200–299. Sprite 4, for example, gets material 1 and an order from 100 to
            // 199. Sorting therefore brings sprites of one material together, and overlapping
            // bands would break up the batches.
            var m = i % 3;
            s.Sprite = sprite;
            s.Material = materials[m];
            s.SortingOrder = m * 100 + rng.Next(100); // each material keeps its own band of orders
            s.Color = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), 0.8f);
            s.Transform.LocalPosition = new Vector3(rng.NextSingle() * 34 - 17, rng.NextSingle() * 20 - 10, 0);
            s.Transform.LocalEulerZ = rng.NextSingle() * 360;
            s.Transform.LocalScale = new Vector3(0.3f + rng.NextSingle() * 0.5f);
        }
        for (var t = 0; t < 4; t++)
        {
            var text = new GameObject("text").AddComponent<TextRenderer>();
            // Above the highest sprite order, 299, so the text sorts after all the sprites.
            text.SortingOrder = 1000;
            text.FontSize = 0.8f;
            // Alternates Latin text with mixed Japanese, Chinese and Latin text, each with a
            // markup tag, so that layout meets several scripts and styles.
            text.Text = t % 2 == 0
                ? "Critical Perfect 100.5000% Combo 1234 Score <b>987654</b> Great 12 Good 3 Miss 0"
                : "朝を待つ街 春の庭 我们的夏天 <color=#FFCC00>Full Combo</color> AP 12345 Perfect 98.7654%";
            text.Transform.LocalPosition = new Vector3(0, 8 - t * 2, 0);
            // Reads the layout during setup, after text and font size are set, and adds up the
            // quads of the four texts.
            GlyphCount += text.Layout.Quads.Count;
        }
    }

    [Benchmark]
    public int Gl()
    {
        _pipeline.RenderFrame();
        return _pipeline.LastDrawCalls;
    }

    [Benchmark]
    public int NullDevice()
    {
        _pipeline.RenderFrame();
        return _pipeline.LastDrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The context goes last, because GL objects can only be deleted while their context still
        // exists.
        _target?.Dispose();
        _pipeline.Dispose();
        _context?.Dispose();
    }
}
