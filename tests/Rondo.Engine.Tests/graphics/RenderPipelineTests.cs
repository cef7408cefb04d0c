/*
 * Tests what `RenderPipeline` draws and in which order, along with camera mapping, property blocks
 * and batching, all without GL. `ProbeRenderer` writes its label and camera name to a static list
 * when submitted, so a test compares that list with the order it expects. The constructor points
 * the static list at the instance's own `_drawn` and sets up an 800×600 headless pipeline. The
 * list is not emptied between frames, so tests that render several times see the frames one after
 * another.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Tests.Objects;

namespace Rondo.Engine.Tests.Graphics;

/// <summary>A renderer that notes when it is drawn.</summary>
internal sealed class ProbeRenderer : Renderer
{
    /// <summary>
    /// Static because the probes are created by `AddComponent` and get no reference to the test;
    /// the constructor replaces it for each test.
    /// </summary>
    public static List<string>? Drawn;
    public string Label = "";

    /// <summary>
    /// With `Drawn` null the `?.` skips the argument too, so the string is not even built, which
    /// the allocation test relies on.
    /// </summary>
    protected internal override void Submit(SpriteBatch batch, Camera camera) => Drawn?.Add($"{Label}@{camera.GameObject.Name}");
}

public class RenderPipelineTests : WorldFixture
{
    private readonly List<string> _drawn = [];
    private readonly RenderPipeline _pipeline = new();

    public RenderPipelineTests()
    {
        ProbeRenderer.Drawn = _drawn;
        _pipeline.InitializeHeadless(800, 600);
    }

    private ProbeRenderer Probe(string label, int order, int layer = 0)
    {
        var r = new GameObject(label).AddComponent<ProbeRenderer>();
        r.Label = label;
        r.SortingOrder = order;
        r.Layer = layer;
        return r;
    }

    private static Camera NewCamera(string name, int depth = 0)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void RenderersAreDrawnBySortingOrderKeepingEnableOrderForTies()
    {
        NewCamera("main");
        Probe("c", 5);
        // The extreme orders catch a comparison done by subtraction: `int.MinValue` minus 5
        // overflows to a positive number and would sort "a" last.
        Probe("a", int.MinValue);
        Probe("b1", 0);
        Probe("b2", 0);
        Probe("d", int.MaxValue);
        Probe("b3", 0);
        _pipeline.RenderFrame();
        Assert.Equal(["a@main", "b1@main", "b2@main", "b3@main", "c@main", "d@main"], _drawn);
    }

    [Fact]
    public void ManyRenderersSortAsAStableSortWould()
    {
        NewCamera("main");
        var rng = new Random(3);
        // 600 renderers share 40 possible orders, −20 to 19, so ties are certain; the fixed seed
        // keeps the data the same on each run, and LINQ's `OrderBy` is stable, which makes it the
        // reference.
        var expected = Enumerable.Range(0, 600).Select(i => (Label: $"r{i}", Order: rng.Next(-20, 20))).ToList();
        foreach (var (label, order) in expected) Probe(label, order);
        _pipeline.RenderFrame();
        Assert.Equal(expected.OrderBy(e => e.Order).Select(e => $"{e.Label}@main"), _drawn);
    }

    [Fact]
    public void OrderChangesAndNewRenderersAreSeenTheNextFrame()
    {
        NewCamera("main");
        var a = Probe("a", 1);
        Probe("b", 2);
        _pipeline.RenderFrame();
        a.SortingOrder = 3;
        _pipeline.RenderFrame();
        Probe("c", 0);
        _pipeline.RenderFrame();
        // Three frames in a row: a b, then b a once "a" moves to order 3, then c b a with the new
        // probe in front.
        Assert.Equal(["a@main", "b@main", "b@main", "a@main", "c@main", "b@main", "a@main"], _drawn);
    }

    [Fact]
    public void InactiveDisabledAndHiddenRenderersAreSkipped()
    {
        NewCamera("main");
        Probe("shown", 0);
        Probe("inactive", 0).GameObject.SetActive(false);
        Probe("disabled", 0).Enabled = false;
        Probe("hidden", 0).Visible = false;
        var back = Probe("back-again", 0);
        // Off and on again before the frame, so the probe must be registered once more, and only
        // once.
        back.GameObject.SetActive(false);
        back.GameObject.SetActive(true);
        _pipeline.RenderFrame();
        Assert.Equal(["shown@main", "back-again@main"], _drawn);
    }

    [Fact]
    public void CamerasDrawInDepthOrderWithTheirLayersAfterTheirCallbacks()
    {
        // The ui camera is created first but has the greater depth, so creation order alone would
        // give the wrong result.
        var ui = NewCamera("ui", depth: 1);
        // Bit n of the mask admits layer n, so this camera sees only layer 5 and the world camera
        // below, with mask 1, only layer 0.
        ui.CullingMask = 1u << 5;
        var world = NewCamera("world", depth: 0);
        world.CullingMask = 1u;
        world.BeginRender += c => _drawn.Add($"begin {c.GameObject.Name}");
        Probe("note", 0);
        Probe("button", 0, layer: 5);
        _pipeline.RenderFrame();
        Assert.Equal(["begin world", "note@world", "button@ui"], _drawn);
    }

    [Fact]
    public void ARunningFrameAllocatesNothing()
    {
        NewCamera("main");
        for (var i = 0; i < 50; i++) Probe("p", i % 7);
        // Recording would allocate strings and grow the list, so it is turned off; the first frame
        // then lets the pipeline's own buffers grow before the measured one.
        ProbeRenderer.Drawn = null;
        _pipeline.RenderFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _pipeline.RenderFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0f, 0f, -10f * 4 / 3, -10f)]     // bottom-left pixel
    [InlineData(800f, 600f, 10f * 4 / 3, 10f)]   // top-right
    [InlineData(400f, 300f, 0f, 0f)]             // centre
    public void ScreenPointsMapToTheOrthographicView(float sx, float sy, float wx, float wy)
    {
        var camera = NewCamera("main");
        // The size is half the view's height: 10 units up and 10 × 800/600 = 13.33 sideways. With
        // the camera at (3, −2), pixel (0, 0) maps to (−10.33, −12).
        camera.OrthographicSize = 10;
        camera.Transform.LocalPosition = new Vector3(3, -2, -10);
        var world = camera.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx + 3, world.X, 3);
        Assert.Equal(wy - 2, world.Y, 3);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void PropertyBlocksAreCopiedIntoTheRenderer()
    {
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Shine", 1);
        r.SetPropertyBlock(block);
        block.SetFloat("_Shine", 0); // not seen until set again
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(1f, read.GetFloat("_Shine"));
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
    }

    [Fact]
    public void SpritesDifferingOnlyInInstanceParametersShareACallAndCarryTheirOwn()
    {
        var camera = NewCamera("main");
        var sprite = Sprite.Create(new Texture2D(2, 2));
        var material = new Material(BuiltinShaders.Sprite);
        var renderers = new SpriteRenderer[3];
        for (var i = 0; i < 3; i++)
        {
            renderers[i] = new GameObject("s").AddComponent<SpriteRenderer>();
            renderers[i].Sprite = sprite;
            renderers[i].Material = material;
            renderers[i].InstanceParameters = new Vector4(i, 10 + i, 0, 1);
        }
        var batch = new SpriteBatch(4);
        void Submit(Action<Vertex[]> check)
        {
            batch.Begin(Matrix4x4.Identity, null);
            foreach (var r in renderers) r.Submit(batch, camera);
            Assert.Equal(1, batch.Commands.Length);
            check(batch.Vertices.ToArray());
            batch.End();
        }
        // Each sprite has four vertices, so the integer division `k / 4` gives the sprite's index:
        // vertices 4 to 7 must carry (1, 11, 0, 1).
        Submit(v => Assert.All(v, (x, k) => Assert.Equal(new Vector4(k / 4, 10 + k / 4, 0, 1), x.Parameters)));
        // A change alone (same transform) must reach the cached quad.
        renderers[1].InstanceParameters = new Vector4(7);
        // Vertex 5 belongs to the second sprite, whose four components are now all 7.
        Submit(v => Assert.Equal(new Vector4(7), v[5].Parameters));
    }
}
