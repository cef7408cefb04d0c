using Rondo.Core;
using Rondo.Engine.Graphics;
using Rondo.Engine.Tasks;

namespace Rondo.Game.Hub.Widgets.Images;

/// <summary>The state behind <see cref="ImageLoader"/>; <see cref="ImageLoader.ResetImages"/> starts a new one.</summary>
internal sealed class ImageCache
{
    // One load or one unload at a time: a load suspends while the file is read and decoded.
    private readonly SemaphoreSlim _semaphore = new(1, 1);
    private readonly Dictionary<string, PendingLoad> _pending = new(StringComparer.Ordinal);
    private Dictionary<string, TrackedImage> _loadedImages = new(StringComparer.Ordinal);
    private bool _unloadScheduled;

    public event Action<string>? Cached;
    public event Action<string>? Removed;

    public int UnusedKept { get; set; } = 48;
    public int UnusedCount { get; private set; }
    public int LoadedCount => _loadedImages.Count;
    public int PendingCount => _pending.Count;
    public bool IsSemaphoreFree => _semaphore.CurrentCount == 1;

    public bool TryGetLoaded(string path, out TrackedImage? image) => _loadedImages.TryGetValue(path, out image);

    public ValueTask<Reference> LoadAsync(string path, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_loadedImages.TryGetValue(path, out var loaded)) return new ValueTask<Reference>(loaded.Use());
        if (cancellationToken.IsCancellationRequested) return default;
        return new ValueTask<Reference>(LoadMissingAsync(path, cancellationToken));
    }

    // Every request for a path that is not loaded joins the one load of that path in flight, or starts it: the file
    // is read and decoded once however many views ask for it at the same time.
    private async Task<Reference> LoadMissingAsync(string path, CancellationToken cancellationToken)
    {
        if (!_pending.TryGetValue(path, out var pending))
        {
            pending = new PendingLoad();
            _pending.Add(path, pending);
            pending.Task = LoadFileAsync(path, pending);
        }
        pending.Waiters++;
        TrackedImage? image;
        try
        {
            image = await pending.Task.WaitAsync(cancellationToken);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            Leave(path, pending);
            return default;
        }
        var reference = image?.Use() ?? default;
        Leave(path, pending);
        return reference;
    }

    private void Leave(string path, PendingLoad pending)
    {
        if (--pending.Waiters > 0) return;
        if (pending.Task.IsCompleted)
        {
            pending.Hold.Dispose();
            return;
        }
        // Nobody waits any more: stop the load, and let a later request start afresh instead of joining it.
        pending.Cancel.Cancel();
        if (_pending.TryGetValue(path, out var current) && current == pending) _pending.Remove(path);
    }

    private async Task<TrackedImage?> LoadFileAsync(string path, PendingLoad pending)
    {
        var token = pending.Cancel.Token;
        TrackedImage? image = null;
        try
        {
            await _semaphore.WaitAsync(token);
            try
            {
                var (texture, error) = await Task.Run(() => ReadAndDecode(path, token), token);
                if (texture is null) Log.Warning($"Cover image {path} cannot be shown: {error}");
                else if (_loadedImages.TryGetValue(path, out var existing))
                {
                    texture.Dispose(); // the first texture of a path stays
                    image = existing;
                }
                else
                {
                    image = new TrackedImage(path, texture, this);
                    _loadedImages.Add(path, image);
                    UnusedCount++;
                }
                // Held for the waiters until each has taken its own reference, so no unload slips in between.
                if (image is not null) pending.Hold = image.Use();
            }
            finally
            {
                _semaphore.Release();
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Warning($"Cover image {path} cannot be read: {e.Message}");
        }
        finally
        {
            if (_pending.TryGetValue(path, out var current) && current == pending) _pending.Remove(path);
        }
        if (pending.Waiters == 0) pending.Hold.Dispose();
        Cached?.Invoke(path);
        return image;
    }

    // Runs on a worker: reading and decoding a cover takes milliseconds a frame cannot spare. The texture's pixels
    // go to the GPU when it is first drawn, on the main thread.
    private static (Texture2D? Texture, string? Error) ReadAndDecode(string path, CancellationToken token)
    {
        var bytes = File.ReadAllBytes(path);
        token.ThrowIfCancellationRequested();
        return Texture2D.TryFromImage(bytes, out var texture, out var error) ? (texture, null) : (null, error);
    }

    public async Task UnloadUnreferencedAsync()
    {
        await _semaphore.WaitAsync();
        try
        {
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
            if (removed is not null)
                foreach (var path in removed) Removed?.Invoke(path);
        }
        finally
        {
            _unloadScheduled = false;
            _semaphore.Release();
        }
    }

    internal void ImageUsed() => UnusedCount--;

    internal void ImageUnused()
    {
        UnusedCount++;
        if (UnusedKept < 0 || UnusedCount <= UnusedKept || _unloadScheduled) return;
        _unloadScheduled = true;
        UnloadUnreferencedAsync().Forget();
    }

    private sealed class PendingLoad
    {
        public readonly CancellationTokenSource Cancel = new();
        public Task<TrackedImage?> Task = null!;
        public Reference Hold;
        public int Waiters;
    }
}
