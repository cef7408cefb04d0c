using System.Numerics;
using Rondo.Engine.Display;
using Rondo.Engine.Graphics.Gl;
using Rondo.Engine.Graphics.Images;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Draws a frame: for each enabled camera in depth order, its begin-render callbacks, a clear, then the
/// enabled renderers of its layers sorted by sorting order (stable), batched into as few draw calls as
/// state allows. With <see cref="RenderScale"/> below 1 the cameras draw into an off-screen target that is
/// then stretched over the screen. Without a GL device (<see cref="InitializeHeadless"/>) everything runs
/// except the GL calls.
/// </summary>
public sealed class RenderPipeline : IRenderPipeline
{
    private readonly SpriteBatch _batch = new();
    private SortEntry[] _sorted = new SortEntry[256];
    private int _sortedCount;
    private RenderRegistry? _sortedRegistry;
    private int _sortedVersion = -1;
    private Camera[] _cameras = new Camera[8];
    private IScreenOverlay[] _overlays = new IScreenOverlay[8];
    private RenderTexture? _scaled;
    private string? _screenshotPath;
    private int _width = 1, _height = 1;
    private bool _ownsDevice;

    public GraphicsDevice? Device { get; private set; }

    /// <summary>
    /// 1 draws at full resolution; 0.5 draws at half and scales up (a cheaper frame on slow GPUs). This is
    /// <see cref="Application.RenderScale"/>, which the graphics settings set.
    /// </summary>
    public float RenderScale
    {
        get => Application.RenderScale;
        set => Application.RenderScale = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Sees every frame and draws over it last (the diagnostics; the window host attaches them).</summary>
    public IFrameOverlay? FrameOverlay { get; set; }

    /// <summary>The reduced-resolution target of the last frame (null at render scale 1).</summary>
    internal RenderTexture? ScaledTarget => RenderScale < 1f ? _scaled : null;

    /// <summary>Draws the whole frame into this texture instead of the screen (tests and tools); screenshots read it.</summary>
    public RenderTexture? OutputTexture { get; set; }

    /// <summary>Clears the screen when no camera is enabled.</summary>
    public Color EmptyColor { get; set; } = Color.Black;

    /// <summary>Draw calls of the last frame (counted also without a device).</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Renderers submitted in the last frame.</summary>
    public int LastRendererCount { get; private set; }

    /// <summary>Raised on the main thread after a requested screenshot was written (its path), or failed (null).</summary>
    public event Action<string?>? ScreenshotTaken;

    public void Initialize(Func<string, nint> getGlProcAddress, int drawableWidth, int drawableHeight)
    {
        // A host without GL (the headless one) hands out no entry points: run without a device.
        if (getGlProcAddress("glGetString") == 0)
        {
            InitializeHeadless(drawableWidth, drawableHeight);
            return;
        }
        Device = GraphicsDevice.Create(getGlProcAddress);
        _ownsDevice = true;
        Resize(drawableWidth, drawableHeight);
    }

    /// <summary>Draws with a device that already exists (an offscreen context in tests and tools).</summary>
    public void Initialize(GraphicsDevice device, int drawableWidth, int drawableHeight)
    {
        Device = device;
        Resize(drawableWidth, drawableHeight);
    }

    /// <summary>Runs the pipeline without GL (tests and headless hosts).</summary>
    public void InitializeHeadless(int width, int height)
    {
        Device = null;
        Resize(width, height);
    }

    /// <inheritdoc />
    public void Reserve(int quads, int commands) => _batch.EnsureCapacity(quads, commands);

    /// <inheritdoc />
    public void PrepareShaders()
    {
        if (Device is { IsDisposed: false } device) Shader.PreparePending(device);
    }

    /// <summary>Quads and runs a camera's pass holds without growing.</summary>
    public (int Quads, int Commands) BatchCapacity => _batch.Capacity;

    public void Resize(int drawableWidth, int drawableHeight)
    {
        _width = Math.Max(1, drawableWidth);
        _height = Math.Max(1, drawableHeight);
        if (Screen.Width != _width || Screen.Height != _height) Screen.Set(_width, _height, Screen.PixelDensity);
        Device?.SetScreenSize(_width, _height);
    }

    /// <summary>Whether screenshots show the <see cref="FrameOverlay"/>.</summary>
    public bool ScreenshotIncludesOverlay { get; set; }

    /// <summary>Writes the next frame (without the frame overlay unless <see cref="ScreenshotIncludesOverlay"/>) as a PNG to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void RenderFrame()
    {
        var frameOverlay = FrameOverlay;
        frameOverlay?.BeginFrame(this);

        var device = Device is { IsDisposed: false } d ? d : null;
        device?.ResetFrameStats();
        LastDrawCalls = 0;
        LastRendererCount = 0;

        RenderTexture? sceneTarget = null;
        if (RenderScale < 1f && device is not null)
        {
            int w = Math.Max(1, (int)(_width * RenderScale)), h = Math.Max(1, (int)(_height * RenderScale));
            _scaled ??= new RenderTexture(w, h) { Filter = FilterMode.Bilinear };
            _scaled.Resize(w, h);
            sceneTarget = _scaled;
        }

        var registry = RenderRegistry.For(World.Current);
        SortRenderers(registry);
        var cameraCount = CollectCameras(registry);
        var output = OutputTexture;
        if (cameraCount == 0 && device is not null)
        {
            device.SetRenderTarget(sceneTarget ?? output);
            device.Clear(EmptyColor);
        }
        for (var i = 0; i < cameraCount; i++)
        {
            var camera = _cameras[i];
            _cameras[i] = null!;
            if (!camera.IsActiveAndEnabled) continue;
            RenderCamera(camera, registry, device, camera.TargetTexture ?? sceneTarget ?? output);
        }

        if (sceneTarget is not null && device is not null)
        {
            device.SetRenderTarget(output);
            var fit = Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1);
            _batch.Begin(fit, device);
            _batch.DrawQuad(sceneTarget, BuiltinShaders.OpaqueMaterial, null, Matrix4x4.Identity, Vector2.Zero, Vector2.One,
                new Vector4(0, 0, 1, 1), Color.White);
            _batch.End();
        }

        DrawOverlays(registry, device, output);

        if (!ScreenshotIncludesOverlay) TakePendingScreenshot(device, output);
        if (frameOverlay is { Visible: true })
        {
            device?.SetRenderTarget(output);
            LastDrawCalls += frameOverlay.Draw(_batch, device, _width, _height);
        }
        if (ScreenshotIncludesOverlay) TakePendingScreenshot(device, output);
    }

    private void TakePendingScreenshot(GraphicsDevice? device, RenderTexture? output)
    {
        if (_screenshotPath is not { } path || device is null) return;
        _screenshotPath = null;
        device.SetRenderTarget(output);
        SaveScreenshot(device, path);
    }

    // Screen-space overlays (the interface) are drawn at full resolution over the scaled scene.
    private void DrawOverlays(RenderRegistry registry, GraphicsDevice? device, RenderTexture? output)
    {
        var list = registry.Overlays;
        if (list.Count == 0) return;
        if (_overlays.Length < list.Count) _overlays = new IScreenOverlay[list.Count * 2];
        var n = 0;
        foreach (var o in list) _overlays[n++] = o;
        for (var i = 1; i < n; i++)
        {
            var o = _overlays[i];
            var j = i - 1;
            while (j >= 0 && (_overlays[j].OverlayOrder > o.OverlayOrder
                   || (_overlays[j].OverlayOrder == o.OverlayOrder && _overlays[j].OverlaySequence > o.OverlaySequence)))
            {
                _overlays[j + 1] = _overlays[j];
                j--;
            }
            _overlays[j + 1] = o;
        }
        device?.SetRenderTarget(output);
        int w = output?.Width ?? _width, h = output?.Height ?? _height;
        for (var i = 0; i < n; i++)
        {
            LastDrawCalls += _overlays[i].DrawOverlay(_batch, device, w, h);
            _overlays[i] = null!;
        }
        device?.ClearScissor();
    }

    private void SaveScreenshot(GraphicsDevice device, string path)
    {
        try
        {
            var pixels = device.ReadPixels(0, 0, device.TargetWidth, device.TargetHeight);
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255; // the screen has no meaningful alpha
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = File.Create(path)) PngWriter.Write(file, pixels, device.TargetWidth, device.TargetHeight);
            ScreenshotTaken?.Invoke(path);
        }
        catch (IOException)
        {
            ScreenshotTaken?.Invoke(null);
        }
        catch (UnauthorizedAccessException)
        {
            ScreenshotTaken?.Invoke(null);
        }
    }

    private int CollectCameras(RenderRegistry registry)
    {
        var cams = registry.Cameras;
        if (_cameras.Length < cams.Count) _cameras = new Camera[cams.Count * 2];
        var n = 0;
        foreach (var c in cams) _cameras[n++] = c;
        // Insertion sort by (depth, enable order): few cameras, stable, no allocation.
        for (var i = 1; i < n; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && (_cameras[j].Depth > c.Depth || (_cameras[j].Depth == c.Depth && _cameras[j].Sequence > c.Sequence)))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        return n;
    }

    private void RenderCamera(Camera camera, RenderRegistry registry, GraphicsDevice? device, RenderTexture? target)
    {
        camera.RaiseBeginRender();
        if (device is not null)
        {
            device.SetRenderTarget(target);
            if (camera.Clear) device.Clear(camera.ClearColor);
        }

        var mask = camera.CullingMask;
        var n = 0;
        _batch.Begin(camera.ViewProjection, device);
        for (var i = 0; i < _sortedCount; i++)
        {
            var r = _sorted[i].Renderer;
            if (!r.Visible || !r.IsActiveAndEnabled || (mask & (1u << r.Layer)) == 0) continue;
            var probe = Diagnostics.AllocationProbe.Current;
            var before = probe is null ? 0 : Diagnostics.AllocationProbe.Now();
            r.Submit(_batch, camera);
            probe?.AddSite(Diagnostics.FramePhase.Render, r, Diagnostics.AllocationProbe.Now() - before);
            n++;
        }
        var endProbe = Diagnostics.AllocationProbe.Current;
        var beforeEnd = endProbe is null ? 0 : Diagnostics.AllocationProbe.Now();
        _batch.End();
        // Uploading and drawing the pass (the GL side) is reported under the camera.
        endProbe?.AddSite(Diagnostics.FramePhase.Render, camera, Diagnostics.AllocationProbe.Now() - beforeEnd);
        LastDrawCalls += _batch.LastDrawCalls;
        LastRendererCount += n;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _scaled?.Dispose();
        _scaled = null;
        if (_ownsDevice) Device?.Dispose();
        Device = null;
    }

    private readonly record struct SortEntry(int Order, long Sequence, Renderer Renderer);

    /// <summary>
    /// Orders all enabled renderers once per frame. Between frames the set rarely changes and orders seldom
    /// do, so the last order is kept and only repaired; a full sort runs when renderers came or went.
    /// </summary>
    private void SortRenderers(RenderRegistry registry)
    {
        var renderers = registry.Renderers;
        if (registry != _sortedRegistry || registry.Version != _sortedVersion)
        {
            Array.Clear(_sorted, 0, _sortedCount);
            if (_sorted.Length < renderers.Count) _sorted = new SortEntry[Math.Max(renderers.Count, _sorted.Length * 2)];
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                _sorted[i] = new SortEntry(r.SortingOrder, r.Sequence, r);
            }
            _sortedCount = renderers.Count;
            _sortedRegistry = registry;
            _sortedVersion = registry.Version;
            Sort(_sorted.AsSpan(0, _sortedCount));
            return;
        }
        var outOfOrder = 0;
        for (var i = 0; i < _sortedCount; i++)
        {
            ref var e = ref _sorted[i];
            var order = e.Renderer.SortingOrder;
            if (order != e.Order) e = e with { Order = order };
            if (i > 0 && Less(e, _sorted[i - 1])) outOfOrder++;
        }
        if (outOfOrder == 0) return;
        if (outOfOrder > 64) Sort(_sorted.AsSpan(0, _sortedCount));
        else InsertionSort(_sorted.AsSpan(0, _sortedCount));
    }

    private static bool Less(in SortEntry a, in SortEntry b) =>
        a.Order < b.Order || (a.Order == b.Order && a.Sequence < b.Sequence);

    // Keys are unique (the sequence breaks ties), so an unstable sort gives the stable order. Our own
    // quicksort because the library's span sort boxes a struct comparer every call.
    private static void Sort(Span<SortEntry> items)
    {
        while (items.Length > 16)
        {
            int mid = items.Length / 2, last = items.Length - 1;
            if (Less(items[mid], items[0])) (items[mid], items[0]) = (items[0], items[mid]);
            if (Less(items[last], items[0])) (items[last], items[0]) = (items[0], items[last]);
            if (Less(items[last], items[mid])) (items[last], items[mid]) = (items[mid], items[last]);
            var pivot = items[mid];
            int i = 0, j = last;
            while (i <= j)
            {
                while (Less(items[i], pivot)) i++;
                while (Less(pivot, items[j])) j--;
                if (i > j) break;
                (items[i], items[j]) = (items[j], items[i]);
                i++;
                j--;
            }
            // Recurse into the smaller side, loop over the larger: stack depth stays logarithmic.
            if (j + 1 < items.Length - i)
            {
                Sort(items[..(j + 1)]);
                items = items[i..];
            }
            else
            {
                Sort(items[i..]);
                items = items[..(j + 1)];
            }
        }
        InsertionSort(items);
    }

    private static void InsertionSort(Span<SortEntry> items)
    {
        for (var k = 1; k < items.Length; k++)
        {
            var x = items[k];
            var m = k - 1;
            while (m >= 0 && Less(x, items[m]))
            {
                items[m + 1] = items[m];
                m--;
            }
            items[m + 1] = x;
        }
    }
}
