/*
 * Drives the static ImageLoader and the CoverImage view through a headless host, using small PNG
 * files written to a temporary folder. A test writes its files, starts requests inside a frame
 * through RunInFrame, and then steps the host until the returned task completes, because answers
 * reach their callers while frames run. The results are read from the references handed back, from
 * the loader's counters and, in the loader tests, from lists filled by its cached and removed
 * events. The loader's state is shared by the whole process, so both classes reset it before and
 * after a test.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;
using Rondo.Game.Hub.Widgets.Images;

namespace Rondo.Game.Tests.Hub.Widgets;

public sealed class ImageLoaderTests : IDisposable
{
    /// <summary>
    /// Created for every test, since xUnit builds a new instance of the class per test; the folder
    /// below is likewise fresh, so no path carries over.
    /// </summary>
    private readonly HeadlessHost _host = new(screenWidth: 640, screenHeight: 360);
    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-covers-").FullName;
    private readonly List<string> _cached = [], _removed = [], _warnings = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was in place
    /// before the test's own replaces it.
    /// </summary>
    private readonly LogSink _previousSink = Log.Sink;

    /// <summary>
    /// The reset comes before the handlers are attached, so the lists start with what this test
    /// causes and not with images an earlier one left loaded.
    /// </summary>
    public ImageLoaderTests()
    {
        _host.Start();
        ImageLoader.ResetImages();
        ImageLoader.OnImageCached += _cached.Add;
        ImageLoader.OnImageRemoved += _removed.Add;
        // Keeps warnings and worse for the broken-file tests and drops the rest. The list is
        // locked because a message may be logged from a thread other than the test's.
        Log.Sink = (level, message, _) =>
        {
            if (level >= LogLevel.Warning) lock (_warnings) _warnings.Add(message);
        };
    }

    /// <summary>
    /// The order matters: the old sink returns first so that teardown messages no longer land in
    /// this test's list, the loader lets go of its images while the host still exists, and the
    /// folder goes last, when no load should need its files.
    /// </summary>
    public void Dispose()
    {
        Log.Sink = _previousSink;
        ImageLoader.ResetImages();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Every request gets its own reference, counted as one user of the shared image. Two loads
    /// make two users; giving the first back leaves one, and the image stays loaded for the second.
    /// </summary>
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
        // Both requests are made before the first await, so the second is asked for while the
        // first is normally still under way. Two separate calls to Load would finish the first
        // before starting the second.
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

    /// <summary>
    /// An image with no users stays in the map: its texture remains alive and the next request gets
    /// the same one without a second read. It is freed by UnloadUnreferenced.
    /// </summary>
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

        // Run inside a frame, like the loads, so that textures are released on the host's main
        // thread.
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
        // Cover returns the folder and name combined, so building the path the same way gives the
        // key the loader knows the file by.
        Assert.Equal([Path.Combine(_folder, "unused.png")], _removed);
        Assert.False(used.Texture!.IsDisposed);
        Assert.True(ImageLoader.TryGetLoaded(Path.Combine(_folder, "used.png"), out _));
    }

    /// <summary>
    /// Cancellation shows as an invalid reference and not as an exception: were one thrown, Wait
    /// would rethrow it and fail the test before the assertion. Covers a token cancelled before the
    /// request and one cancelled while another load is busy.
    /// </summary>
    [Fact]
    public void ACancelledLoadGivesAnInvalidReferenceAndLeavesTheLoaderIdle()
    {
        var path = Cover("cancelled.png");
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        Assert.False(Load(path, cancelled.Token).IsValid);
        Assert.True(ImageLoader.IsIdle);

        // Cancelled while another load is on the worker.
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
        // The task only proves that both requests were answered; the worker may still be
        // finishing, so the counters are read after the loader reports idle.
        Assert.True(StepUntilIdle(), "the worker is done");
        Assert.Equal(0, ImageLoader.PendingCount);
        Assert.True(Load(path).IsValid);             // a later request loads it afresh
    }

    /// <summary>
    /// Twelve requests are cancelled while queued behind another load. They must complete at once,
    /// read no file, and raise no exception, not even one caught internally.
    /// </summary>
    [Fact]
    public void CancelledLoadsNeverStartAndThrowNothing()
    {
        var first = Cover("first.png");
        var dropped = Enumerable.Range(0, 12).Select(i => Cover($"dropped-{i}.png")).ToArray();
        var thread = Environment.CurrentManagedThreadId;
        var thrown = 0;
        // FirstChanceException fires for every exception as it is thrown, before a catch block
        // sees it, so a cancellation exception swallowed inside the loader would be counted too.
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            // The loads run their bookkeeping on this thread (the host's main thread); other tests' threads are not counted.
            if (Environment.CurrentManagedThreadId == thread) Interlocked.Increment(ref thrown);
        }
        using var cancel = new CancellationTokenSource();
        var settledAtCancel = false;
        Reference kept = default;
        var results = new Reference[dropped.Length];
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            Wait(_host.RunInFrame(async () =>
            {
                var a = ImageLoader.LoadImageAsync(first);  // on the worker: the others wait their turn
                // ToArray makes the lazy Select issue all twelve requests here, before the
                // cancellation below.
                var loads = dropped.Select(p => ImageLoader.LoadImageAsync(p, cancel.Token)).ToArray();
                cancel.Cancel();
                // Checked straight after Cancel with no await between, so true means the requests
                // were completed within the Cancel call and not in some later frame.
                settledAtCancel = loads.All(l => l.IsCompleted);
                for (var i = 0; i < loads.Length; i++) results[i] = await loads[i];
                kept = await a;
            }));
            Assert.True(StepUntilIdle(), "the worker is done");
            // Two more frames let leftover continuations run while the handler is still attached,
            // so that anything they throw is counted.
            _host.Step(2);
        }
        finally
        {
            // The event belongs to the whole process; without the finally a failed wait would
            // leave this handler attached during other tests.
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }
        Assert.True(settledAtCancel, "a cancelled request is answered at once");
        Assert.All(results, r => Assert.False(r.IsValid));
        Assert.True(kept.IsValid);
        Assert.Equal([first], _cached);              // none of the dropped files was read
        Assert.Equal(0, ImageLoader.PendingCount);
        Assert.Equal(0, thrown);
    }

    /// <summary>
    /// Cancelling from a pool thread must not make the awaiting code continue there. The test
    /// thread steps the host, so its id is the main thread's.
    /// </summary>
    [Fact]
    public void ATokenCancelledOnAnotherThreadIsAnsweredOnTheMainThread()
    {
        var busy = Cover("worker-busy.png");
        var waiting = Cover("worker-cancelled.png");
        using var cancel = new CancellationTokenSource();
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so a continuation that never ran cannot pass for one on
        // the right thread.
        var resumedOn = -1;
        Reference result = default;
        var task = _host.RunInFrame(async () =>
        {
            var a = ImageLoader.LoadImageAsync(busy);
            var b = ImageLoader.LoadImageAsync(waiting, cancel.Token);
            await Task.Run(cancel.Cancel);
            result = await b;
            resumedOn = Environment.CurrentManagedThreadId;
            (await a).Dispose();
        });
        Wait(task);
        Assert.False(result.IsValid);
        Assert.Equal(mainThread, resumedOn);
        Assert.True(StepUntilIdle(), "the worker is done");
        _host.Step(2);
        // The busy load may have finished before the cancellation reached the main thread, and the other begun.
        Assert.False(ImageLoader.TryGetLoaded(waiting, out var image) && image!.IsUsedAnywhere);
        Assert.Equal(0, ImageLoader.PendingCount);
    }

    /// <summary>
    /// A cancelled request must not block a new one for the same path. The path is read once, for
    /// the third request, which is therefore the image's single user.
    /// </summary>
    [Fact]
    public void ALoadAskedForAgainAfterItsCancellationStarts()
    {
        var first = Cover("busy.png");
        var again = Cover("again.png");
        using var cancel = new CancellationTokenSource();
        Reference a = default, b = default, c = default;
        Wait(_host.RunInFrame(async () =>
        {
            var loadA = ImageLoader.LoadImageAsync(first);
            var loadB = ImageLoader.LoadImageAsync(again, cancel.Token);
            cancel.Cancel();
            var loadC = ImageLoader.LoadImageAsync(again);
            a = await loadA;
            b = await loadB;
            c = await loadC;
        }));
        Assert.True(a.IsValid);
        Assert.False(b.IsValid);
        Assert.True(c.IsValid);
        Assert.Equal([first, again], _cached);
        Assert.True(ImageLoader.TryGetLoaded(again, out var image));
        Assert.Equal(1, image!.UserCount);
    }

    /// <summary>
    /// Cancelling 2, 3, 6 and 9 out of ten leaves 0, 1, 4, 5, 7 and 8. The cached events must
    /// arrive in just that order, and the same indexes must hold valid references.
    /// </summary>
    [Fact]
    public void LoadsFinishInTheOrderAskedForSkippingTheCancelledOnes()
    {
        var paths = Enumerable.Range(0, 10).Select(i => Cover($"ordered-{i}.png")).ToArray();
        var cancels = paths.Select(_ => new CancellationTokenSource()).ToArray();
        var results = new Reference[paths.Length];
        Wait(_host.RunInFrame(async () =>
        {
            // The requests have to be issued now, in index order; a lazy Select would start them
            // one by one in the awaiting loop, after the cancellations.
            var loads = paths.Select((p, i) => ImageLoader.LoadImageAsync(p, cancels[i].Token)).ToArray();
            foreach (var i in new[] { 2, 3, 6, 9 }) cancels[i].Cancel();
            for (var i = 0; i < loads.Length; i++) results[i] = await loads[i];
        }));
        int[] wanted = [0, 1, 4, 5, 7, 8];
        Assert.Equal(wanted.Select(i => paths[i]), _cached);
        Assert.Equal(wanted, Enumerable.Range(0, paths.Length).Where(i => results[i].IsValid));
        foreach (var c in cancels) c.Dispose();
    }

    /// <summary>
    /// Queues more files than may be decoded together: 8, 12 and 16 for limits of 1, 2 and 3. The
    /// loader's recorded peak must lie between 1 and the limit; reaching the limit is not required,
    /// as that depends on thread timing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AtMostTheAllowedNumberOfFilesAreDecodedAtOnce(int most)
    {
        ImageLoader.MaxDecodesAtOnce = most;
        // Large enough that a decode takes a while, so loads let run freely would overlap.
        var paths = Enumerable.Range(0, 4 * most + 4).Select(i => Cover($"large-{i}.png", 512)).ToArray();
        var results = new Reference[paths.Length];
        Wait(_host.RunInFrame(async () =>
        {
            var loads = paths.Select(p => ImageLoader.LoadImageAsync(p)).ToArray();
            for (var i = 0; i < loads.Length; i++) results[i] = await loads[i];
        }));
        Assert.All(results, r => Assert.True(r.IsValid));
        Assert.InRange(ImageLoader.MostDecodingAtOnce, 1, most);
        // Each file read once; one at a time they finish in the order asked for.
        if (most == 1) Assert.Equal(paths, _cached);
        else Assert.Equal(paths.Order(), _cached.Order());
    }

    [Fact]
    public void ScrollingPastManyCoversLeavesNoneOfThemInTheWayOfTheCoversInView()
    {
        // Each frame a screenful of tiles asks for its covers and gives up last frame's: the covers finally in view
        // must not wait behind the loads dropped on the way.
        const int frames = 40, perFrame = 6;
        // 240 covers, six to a frame: frame 0 asks for 0 to 5, frame 1 for 6 to 11, and frame 39
        // for 234 to 239.
        var passed = Enumerable.Range(0, frames * perFrame).Select(i => Cover($"passed-{i}.png")).ToArray();
        var inView = Enumerable.Range(0, perFrame).Select(i => Cover($"in-view-{i}.png")).ToArray();
        CancellationTokenSource? previous = null;
        for (var frame = 0; frame < frames; frame++)
        {
            var current = new CancellationTokenSource();
            var batch = passed.AsSpan(frame * perFrame, perFrame).ToArray();
            // The frame cancels the source of the frame before, not the one it is about to use. It
            // is null in the first frame, when there is nothing to give up.
            var old = previous;
            Wait(_host.RunInFrame(() =>
            {
                old?.Cancel();
                // A cover that arrived before its tile moved on is given back, on the main thread as a view would.
                var mainThread = TaskScheduler.FromCurrentSynchronizationContext();
                foreach (var path in batch) ImageLoader.LoadImageAsync(path, current.Token).AsTask().ContinueWith(t => t.Result.Dispose(), mainThread);
                // Returns without awaiting the loads, so that they are still waiting or running
                // when the next frame cancels them.
                return Task.CompletedTask;
            }));
            previous = current;
        }
        var results = new Reference[perFrame];
        var shown = _host.RunInFrame(async () =>
        {
            previous!.Cancel();
            var loads = inView.Select(p => ImageLoader.LoadImageAsync(p)).ToArray();
            for (var i = 0; i < loads.Length; i++) results[i] = await loads[i];
        });
        // The covers in view come after at most the one load each worker was busy with.
        for (var frame = 0; frame < 2000 && !shown.IsCompleted; frame++)
        {
            _host.Step();
            if (!shown.IsCompleted) Thread.Sleep(1);
        }
        Wait(shown);
        Assert.All(results, r => Assert.True(r.IsValid));
        // Counts the passed covers read before the first one in view. The next six entries must
        // then be the covers in view, in order, with no passed cover between them.
        var readBefore = _cached.TakeWhile(p => !inView.Contains(p)).Count();
        Assert.Equal(inView, _cached.Skip(readBefore).Take(perFrame));
        // All six covers in view were read, so the remaining entries are passed covers. Fewer than
        // 240 means that cancelling spared at least one read.
        Assert.True(_cached.Count - perFrame < passed.Length, $"{_cached.Count - perFrame} of the {passed.Length} passed covers were read");
    }

    /// <summary>
    /// Each row gives a file name, its contents and a piece of text the warning must contain. The
    /// empty array makes a file of zero length.
    /// </summary>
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
        // One and the same warning has to name both the file and the reason.
        Assert.Contains(_warnings, w => w.Contains(path) && w.Contains(reason));
        // The cached event is raised for a broken file as well, so it does not prove that an image
        // was loaded; LoadedCount does, and stays at 0.
        Assert.Equal([path], _cached);
        Assert.True(ImageLoader.IsIdle);
        Assert.Equal(0, ImageLoader.LoadedCount);
    }

    [Fact]
    public void AMissingCoverGivesAnInvalidReferenceAndSaysWhy()
    {
        var path = Path.Combine(_folder, "gone.png");
        Assert.False(Load(path).IsValid);
        Assert.Contains(_warnings, w => w.Contains(path));
        Assert.True(ImageLoader.IsIdle);
    }

    /// <summary>
    /// With a limit of 2, giving back the third image makes three unused. All three are then
    /// unloaded, not just the one over the limit, while the image still in use stays.
    /// </summary>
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

    /// <summary>
    /// Writes a PNG and returns its path, which is also the loader's key. Size 0 gives a 4 by 3
    /// image of 48 bytes; any positive size gives a square.
    /// </summary>
    private string Cover(string name, int size = 0)
    {
        var path = Path.Combine(_folder, name);
        var (width, height) = size > 0 ? (size, size) : (4, 3);
        var rgba = new byte[4 * width * height];
        // The cast keeps the low eight bits, so values wrap: for "a.png", five letters long, byte
        // 1 is 12 and byte 40 is 285, stored as 29. Names of equal length give equal pixels at one
        // size.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + name.Length + i / 4096);
        File.WriteAllBytes(path, PngWriter.Encode(rgba, width, height));
        return path;
    }

    /// <summary>
    /// Loads one file to the end from the test body. It steps the host itself through Wait, so code
    /// already inside a frame awaits LoadImageAsync directly instead.
    /// </summary>
    private Reference Load(string path, CancellationToken token = default)
    {
        Reference result = default;
        Wait(_host.RunInFrame(async () => result = await ImageLoader.LoadImageAsync(path, token)));
        return result;
    }

    /// <summary>
    /// Gives up after 2000 frames and returns the final state, so the caller decides what a timeout
    /// means. The short sleep hands time to the worker, which would otherwise compete with a tight
    /// loop.
    /// </summary>
    private bool StepUntilIdle()
    {
        for (var frame = 0; frame < 2000 && !ImageLoader.IsIdle; frame++)
        {
            _host.Step();
            if (!ImageLoader.IsIdle) Thread.Sleep(1);
        }
        return ImageLoader.IsIdle;
    }

    /// <summary>
    /// Steps frames until the task completes, or fails after 2000, so that a lost answer ends the
    /// test instead of hanging it.
    /// </summary>
    private void Wait(Task task)
    {
        for (var frame = 0; frame < 2000 && !task.IsCompleted; frame++)
        {
            _host.Step();
            if (!task.IsCompleted) Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the load finished");
        // Rethrows what the task failed with, unwrapped, so exceptions and failed assertions
        // inside a frame's lambda reach the test.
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

    /// <summary>
    /// The view is asked for two covers in a row. The first request must leave no user behind,
    /// whether or not its file was still read.
    /// </summary>
    [Fact]
    public void AViewThatMovesOnBeforeItsCoverArrivesHoldsOnlyTheNewOne()
    {
        var first = Cover("first.png");
        var second = Cover("second.png");
        var placeholder = Sprite.Create(Texture2D.White);
        var go = new GameObject("Cover");
        go.AddComponent<Rondo.Engine.UI.RectTransform>();
        var view = go.AddComponent<CoverImage>();
        // The image and the placeholder are assigned before the first Show, which already needs
        // both.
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
        // Gives a late answer for the first cover two frames in which it could wrongly replace the
        // second.
        _host.Step(2);
        Assert.True(view.IsShowing);
        Assert.True(ImageLoader.TryGetLoaded(second, out var shown));
        Assert.Same(shown!.Sprite, view.image.Sprite);
        Assert.Equal(1, shown.UserCount);
        Assert.False(ImageLoader.TryGetLoaded(first, out var dropped) && dropped!.IsUsedAnywhere);

        // The reference must come back during Destroy itself: no frame is stepped before the
        // check.
        GameObject.Destroy(go);                       // the view goes away: its reference goes back
        Assert.False(shown.IsUsedAnywhere);
        Assert.Equal(0, ImageLoader.PendingCount);
    }

    private string Cover(string name)
    {
        var path = Path.Combine(_folder, name);
        // All pixels are zero, since the test compares sprites by identity and not by content.
        File.WriteAllBytes(path, PngWriter.Encode(new byte[2 * 2 * 4], 2, 2));
        return path;
    }
}
