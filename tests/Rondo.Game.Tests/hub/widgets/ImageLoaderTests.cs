using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;
using Rondo.Game.Hub.Widgets.Images;

namespace Rondo.Game.Tests.Hub.Widgets;

public sealed class ImageLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new(screenWidth: 640, screenHeight: 360);
    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-covers-").FullName;
    private readonly List<string> _cached = [], _removed = [], _warnings = [];
    private readonly LogSink _previousSink = Log.Sink;

    public ImageLoaderTests()
    {
        _host.Start();
        ImageLoader.ResetImages();
        ImageLoader.OnImageCached += _cached.Add;
        ImageLoader.OnImageRemoved += _removed.Add;
        Log.Sink = (level, message, _) =>
        {
            if (level >= LogLevel.Warning) lock (_warnings) _warnings.Add(message);
        };
    }

    public void Dispose()
    {
        Log.Sink = _previousSink;
        ImageLoader.ResetImages();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void LoadingOnePathTwiceGivesTwoIdsAndOneTexture()
    {
        var path = Cover("a.png");
        var first = Load(path);
        var second = Load(path);
        Assert.True(first.IsValid && second.IsValid);
        Assert.NotEqual(first.Id, second.Id);
        Assert.Same(first.Texture, second.Texture);
        Assert.Equal([path], _cached);               // the second request was answered from the map
        Assert.Equal(1, ImageLoader.LoadedCount);

        first.Dispose();
        Assert.True(ImageLoader.TryGetLoaded(path, out var image));
        Assert.True(image!.IsUsedAnywhere);
        Assert.Equal(1, image.UserCount);
    }

    [Fact]
    public void TwoRequestsThatBothMissShareOneLoad()
    {
        var path = Cover("shared.png");
        Reference a = default, b = default;
        var task = _host.RunInFrame(async () =>
        {
            var pendingA = ImageLoader.LoadImageAsync(path);
            var pendingB = ImageLoader.LoadImageAsync(path);
            // One load in flight, unless a preempted main thread let the worker finish it already (then the second
            // request found the loaded image: still one read).
            Assert.InRange(ImageLoader.PendingCount, 0, 1);
            a = await pendingA;
            b = await pendingB;
        });
        Wait(task);
        Assert.True(a.IsValid && b.IsValid);
        Assert.NotEqual(a.Id, b.Id);
        Assert.Same(a.Texture, b.Texture);
        Assert.Equal([path], _cached);               // read and decoded once
        Assert.True(ImageLoader.TryGetLoaded(path, out var image));
        Assert.Equal(2, image!.UserCount);           // the load's own hold was given back
    }

    [Fact]
    public void AnImageNobodyUsesStaysUntilUnloadAndIsReusedMeanwhile()
    {
        var path = Cover("kept.png");
        var reference = Load(path);
        var texture = reference.Texture!;
        reference.Dispose();
        reference.Dispose();                         // giving back twice changes nothing
        Assert.False(texture.IsDisposed);
        Assert.Equal(1, ImageLoader.UnusedCount);

        var again = Load(path);
        Assert.Same(texture, again.Texture);
        Assert.Single(_cached);
        again.Dispose();

        Wait(_host.RunInFrame(ImageLoader.UnloadUnreferenced));
        Assert.True(texture.IsDisposed);
        Assert.Equal([path], _removed);
        Assert.Equal(0, ImageLoader.LoadedCount);
    }

    [Fact]
    public void UnloadingKeepsTheImagesStillInUse()
    {
        var used = Load(Cover("used.png"));
        Load(Cover("unused.png")).Dispose();
        Wait(_host.RunInFrame(ImageLoader.UnloadUnreferenced));
        Assert.Equal([Path.Combine(_folder, "unused.png")], _removed);
        Assert.False(used.Texture!.IsDisposed);
        Assert.True(ImageLoader.TryGetLoaded(Path.Combine(_folder, "used.png"), out _));
    }

    [Fact]
    public void ACancelledLoadGivesAnInvalidReferenceAndLeavesTheSemaphoreFree()
    {
        var path = Cover("cancelled.png");
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        Assert.False(Load(path, cancelled.Token).IsValid);
        Assert.True(ImageLoader.IsSemaphoreFree);

        // Cancelled while another load holds the semaphore.
        var other = Cover("other.png");
        using var late = new CancellationTokenSource();
        Reference first = default, second = default;
        var task = _host.RunInFrame(async () =>
        {
            var a = ImageLoader.LoadImageAsync(other);
            var b = ImageLoader.LoadImageAsync(path, late.Token);
            late.Cancel();
            first = await a;
            second = await b;
        });
        Wait(task);
        Assert.True(first.IsValid);
        Assert.False(second.IsValid);
        // The cancelled load may have been handed the semaphore just before its cancellation arrived; it gives it
        // back a few frames and a worker's turn later, which on a busy machine is more than two frames.
        Assert.True(StepUntilFree(), "the semaphore is given back");
        Assert.Equal(0, ImageLoader.PendingCount);
        Assert.True(Load(path).IsValid);             // a later request loads it afresh
    }

    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "cut.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0x00, 0x01], "incomplete JPEG" },
        { "noise.png", [1, 2, 3, 4, 5, 6, 7, 8, 9], "cannot decode image" },
        { "empty.jpeg", [], "empty image" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABrokenCoverGivesAnInvalidReferenceAndSaysWhy(string name, byte[] bytes, string reason)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        Assert.False(Load(path).IsValid);
        Assert.Contains(_warnings, w => w.Contains(path) && w.Contains(reason));
        Assert.Equal([path], _cached);
        Assert.True(ImageLoader.IsSemaphoreFree);
        Assert.Equal(0, ImageLoader.LoadedCount);
    }

    [Fact]
    public void AMissingCoverGivesAnInvalidReferenceAndSaysWhy()
    {
        var path = Path.Combine(_folder, "gone.png");
        Assert.False(Load(path).IsValid);
        Assert.Contains(_warnings, w => w.Contains(path));
        Assert.True(ImageLoader.IsSemaphoreFree);
    }

    [Fact]
    public void TooManyUnusedImagesAreUnloadedWithoutBeingAsked()
    {
        ImageLoader.UnusedImagesKept = 2;
        var kept = Load(Cover("in-view.png"));
        for (var i = 0; i < 3; i++) Load(Cover($"scrolled-past-{i}.png")).Dispose();
        _host.Step(2);
        Assert.Equal(3, _removed.Count);
        Assert.Equal(1, ImageLoader.LoadedCount);
        Assert.False(kept.Texture!.IsDisposed);
    }

    private string Cover(string name)
    {
        var path = Path.Combine(_folder, name);
        var rgba = new byte[4 * 3 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + name.Length);
        File.WriteAllBytes(path, PngWriter.Encode(rgba, 4, 3));
        return path;
    }

    private Reference Load(string path, CancellationToken token = default)
    {
        Reference result = default;
        Wait(_host.RunInFrame(async () => result = await ImageLoader.LoadImageAsync(path, token)));
        return result;
    }

    private bool StepUntilFree()
    {
        for (var frame = 0; frame < 2000 && !ImageLoader.IsSemaphoreFree; frame++)
        {
            _host.Step();
            if (!ImageLoader.IsSemaphoreFree) Thread.Sleep(1);
        }
        return ImageLoader.IsSemaphoreFree;
    }

    private void Wait(Task task)
    {
        for (var frame = 0; frame < 2000 && !task.IsCompleted; frame++)
        {
            _host.Step();
            if (!task.IsCompleted) Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the load finished");
        task.GetAwaiter().GetResult();
    }
}

public sealed class CoverImageTests : IDisposable
{
    private readonly HeadlessHost _host = new(screenWidth: 640, screenHeight: 360);
    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-cover-view-").FullName;

    public CoverImageTests()
    {
        _host.Start();
        ImageLoader.ResetImages();
    }

    public void Dispose()
    {
        ImageLoader.ResetImages();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AViewThatMovesOnBeforeItsCoverArrivesHoldsOnlyTheNewOne()
    {
        var first = Cover("first.png");
        var second = Cover("second.png");
        var placeholder = Sprite.Create(Texture2D.White);
        var go = new GameObject("Cover");
        go.AddComponent<Rondo.Engine.UI.RectTransform>();
        var view = go.AddComponent<CoverImage>();
        view.image = go.AddComponent<Rondo.Engine.UI.Image>();
        view.placeholder = placeholder;

        view.Show(first);
        view.Show(second);                            // scrolled on at once: the first load is no longer wanted
        Assert.Same(placeholder, view.image.Sprite);
        for (var i = 0; i < 500 && !view.IsShowing; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        _host.Step(2);
        Assert.True(view.IsShowing);
        Assert.True(ImageLoader.TryGetLoaded(second, out var shown));
        Assert.Same(shown!.Sprite, view.image.Sprite);
        Assert.Equal(1, shown.UserCount);
        Assert.False(ImageLoader.TryGetLoaded(first, out var dropped) && dropped!.IsUsedAnywhere);

        GameObject.Destroy(go);                       // the view goes away: its reference goes back
        Assert.False(shown.IsUsedAnywhere);
        Assert.Equal(0, ImageLoader.PendingCount);
    }

    private string Cover(string name)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, PngWriter.Encode(new byte[2 * 2 * 4], 2, 2));
        return path;
    }
}
