using Rondo.Core;
using Rondo.Engine.Graphics;
using Rondo.Engine.Tasks;

namespace Rondo.Game.Hub.Widgets.Images;

/// <summary>
/// The state behind <see cref="ImageLoader"/>; <see cref="ImageLoader.ResetImages"/> starts a new one. Every member runs
/// on the main thread; only the reading and decoding of a file runs on a worker.
/// </summary>
// Loads wait in a queue of their own, in the order first asked for, and at most MaxDecodes files are read and decoded
// at once. A load nobody waits for any more leaves the queue without a trace (a search that moves the grid's tiles on
// drops dozens at once, so dropping throws nothing and starts nothing); one already on a worker is told to stop and
// keeps its turn until the worker returns.
internal sealed class ImageCache
{
    private readonly Dictionary<string, PendingLoad> _pending = new(StringComparer.Ordinal);
    private readonly Queue<PendingLoad> _queue = new();
    private Dictionary<string, TrackedImage> _loadedImages = new(StringComparer.Ordinal);
    private int _decoding;
    private int _workers, _mostWorkers;
    private bool _unloadScheduled;

    public event Action<string>? Cached;
    public event Action<string>? Removed;

    public int UnusedKept { get; set; } = 48;
    public int UnusedCount { get; private set; }
    public int LoadedCount => _loadedImages.Count;
    public int PendingCount => _pending.Count;

    /// <summary>Files read and decoded at the same time, at most (at least 1).</summary>
    public int MaxDecodes
    {
        get;
        set
        {
            field = Math.Max(1, value);
            StartWaiting();
        }
    } = 1;

    /// <summary>Loads on a worker now, those told to stop included.</summary>
    public int DecodingCount => _decoding;

    /// <summary>The most files that were being read or decoded at the same moment, counted on the workers.</summary>
    public int MostDecodingAtOnce => Volatile.Read(ref _mostWorkers);

    public bool TryGetLoaded(string path, out TrackedImage? image) => _loadedImages.TryGetValue(path, out image);

    public ValueTask<Reference> LoadAsync(string path, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_loadedImages.TryGetValue(path, out var loaded)) return new ValueTask<Reference>(loaded.Use());
        if (cancellationToken.IsCancellationRequested) return default;

        // Every request for a path that is not loaded joins the one load of that path still wanted, or starts it:
        // the file is read and decoded once however many views ask for it at the same time.
        if (!_pending.TryGetValue(path, out var pending))
        {
            pending = new PendingLoad(path);
            _pending.Add(path, pending);
            _queue.Enqueue(pending);
        }
        var waiter = new Waiter(this, pending, SynchronizationContext.Current);
        pending.Waiters.Add(waiter);
        if (cancellationToken.CanBeCanceled)
            waiter.Registration = cancellationToken.UnsafeRegister(static state => ((Waiter)state!).Cancel(), waiter);
        StartWaiting();
        return new ValueTask<Reference>(waiter.Result.Task);
    }

    // Called (on the main thread) when a waiter's token is cancelled: it gets an invalid reference at once.
    private void Leave(Waiter waiter)
    {
        var pending = waiter.Load;
        if (!pending.Waiters.Remove(waiter)) return;
        if (pending.Waiters.Count == 0)
        {
            // Nobody waits any more: a queued load is skipped when its turn comes, a running one stops after reading;
            // a later request starts afresh instead of joining it.
            pending.Dropped = true;
            if (_pending.TryGetValue(pending.Path, out var current) && current == pending) _pending.Remove(pending.Path);
        }
        waiter.Result.TrySetResult(default);
    }

    private void StartWaiting()
    {
        while (_decoding < MaxDecodes && _queue.TryDequeue(out var next))
        {
            if (next.Dropped) continue;
            if (_loadedImages.TryGetValue(next.Path, out var loaded))
            {
                // Loaded meanwhile by a load that was dropped while on its worker and came back with the picture.
                Finish(next, loaded);
                continue;
            }
            _decoding++;
            DecodeAsync(next).Forget();
        }
    }

    private async Task DecodeAsync(PendingLoad pending)
    {
        var (texture, error) = await Task.Run(() => ReadAndDecode(pending));
        _decoding--;
        TrackedImage? image = null;
        if (texture is not null)
        {
            if (_loadedImages.TryGetValue(pending.Path, out var existing))
            {
                texture.Dispose(); // the first texture of a path stays
                image = existing;
            }
            else
            {
                image = new TrackedImage(pending.Path, texture, this);
                _loadedImages.Add(pending.Path, image);
                UnusedCount++;
            }
        }
        else if (error is not null) Log.Warning($"Cover image {pending.Path} {error}");
        Finish(pending, image);
        StartWaiting();
    }

    // Hands each waiter its own reference. A use is held meanwhile, so no unload (from a listener or a waiter's
    // continuation) slips in between.
    private void Finish(PendingLoad pending, TrackedImage? image)
    {
        if (_pending.TryGetValue(pending.Path, out var current) && current == pending) _pending.Remove(pending.Path);
        var hold = image?.Use() ?? default;
        var read = pending.Started;
        var waiters = pending.Waiters.ToArray();
        pending.Waiters.Clear();
        pending.Dropped = true;
        if (read) Cached?.Invoke(pending.Path);
        foreach (var waiter in waiters)
        {
            waiter.Registration.Dispose();
            waiter.Result.TrySetResult(image?.Use() ?? default);
        }
        hold.Dispose();
    }

    // Runs on a worker: reading and decoding a cover takes milliseconds a frame cannot spare. The texture's pixels
    // go to the GPU when it is first drawn, on the main thread. Failures come back as text, not thrown.
    private (Texture2D? Texture, string? Error) ReadAndDecode(PendingLoad pending)
    {
        var workers = Interlocked.Increment(ref _workers);
        for (var most = Volatile.Read(ref _mostWorkers); workers > most; most = Volatile.Read(ref _mostWorkers))
        {
            if (Interlocked.CompareExchange(ref _mostWorkers, workers, most) == most) break;
        }
        try
        {
            if (pending.Dropped) return (null, null);
            pending.Started = true;
            var bytes = File.ReadAllBytes(pending.Path);
            if (pending.Dropped) return (null, null);
            return Texture2D.TryFromImage(bytes, out var texture, out var error) ? (texture, null) : (null, $"cannot be shown: {error}");
        }
        catch (Exception e)
        {
            return (null, $"cannot be read: {e.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref _workers);
        }
    }

    public Task UnloadUnreferencedAsync()
    {
        // Everything here runs on the main thread, where loads also finish: nothing to wait for.
        var kept = new Dictionary<string, TrackedImage>(_loadedImages.Count, StringComparer.Ordinal);
        List<string>? removed = null;
        foreach (var (path, image) in _loadedImages)
        {
            if (image.IsUsedAnywhere)
            {
                kept.Add(path, image);
                continue;
            }
            image.Destroy();
            (removed ??= []).Add(path);
        }
        _loadedImages = kept;
        UnusedCount = 0;
        _unloadScheduled = false;
        if (removed is not null)
            foreach (var path in removed) Removed?.Invoke(path);
        return Task.CompletedTask;
    }

    internal void ImageUsed() => UnusedCount--;

    internal void ImageUnused()
    {
        UnusedCount++;
        if (UnusedKept < 0 || UnusedCount <= UnusedKept || _unloadScheduled) return;
        _unloadScheduled = true;
        UnloadUnreferencedAsync().Forget();
    }

    private sealed class PendingLoad(string path)
    {
        public readonly string Path = path;
        public readonly List<Waiter> Waiters = [];
        // Set on the main thread, read by the worker between reading and decoding.
        public volatile bool Dropped;
        // Set by the worker before it reads the file; read on the main thread once the worker has returned.
        public bool Started;
    }

    private sealed class Waiter(ImageCache owner, PendingLoad load, SynchronizationContext? mainThread)
    {
        public readonly PendingLoad Load = load;
        public readonly TaskCompletionSource<Reference> Result = new();
        public CancellationTokenRegistration Registration;

        // A token cancelled on another thread hands the leaving over to the main thread.
        public void Cancel()
        {
            if (mainThread is null || SynchronizationContext.Current == mainThread) Leave();
            else mainThread.Post(static state => ((Waiter)state!).Leave(), this);
        }

        private void Leave() => owner.Leave(this);
    }
}
