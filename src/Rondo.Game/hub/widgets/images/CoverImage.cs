using Rondo.Engine.Graphics;
using Rondo.Engine.Tasks;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Widgets.Images;

/// <summary>
/// Shows the image of a file on an <see cref="Image"/> through the <see cref="ImageLoader"/>: one reference held while
/// shown, given back when another file is shown or the view goes away; a load still running for a file no longer
/// wanted is cancelled, and its result given back. Shows <see cref="placeholder"/> (or nothing) until the image is there.
/// </summary>
public sealed class CoverImage : UIBehaviour
{
    // Filled by the scene.
    public Image? image;
    public Sprite? placeholder;

    private Reference _reference;
    private CancellationTokenSource? _pendingLoad;
    private string? _path;
    private int _version;
    private int _loading;

    [ThreadStatic] private static int s_loadsSuppressed;

    /// <summary>
    /// While the scope lasts, <see cref="Show"/> starts no load and keeps no file: the view shows its placeholder, and
    /// a later <see cref="Show"/> of the same file loads it. For warming a list's code without touching the loader.
    /// </summary>
    public static NoLoadScope SuppressLoads()
    {
        s_loadsSuppressed++;
        return new NoLoadScope();
    }

    /// <summary>True inside a <see cref="SuppressLoads"/> scope on this thread.</summary>
    public static bool LoadsSuppressed => s_loadsSuppressed > 0;

    /// <summary>Ends a <see cref="SuppressLoads"/> scope.</summary>
    public readonly struct NoLoadScope : IDisposable
    {
        public void Dispose() => s_loadsSuppressed--;
    }

    /// <summary>The file shown or being loaded, or null.</summary>
    public string? Path => _path;

    /// <summary>True once the file's image is shown.</summary>
    public bool IsShowing => _reference.IsValid;

    /// <summary>Shows the image of <paramref name="path"/> (null: only the placeholder).</summary>
    public void Show(string? path)
    {
        if (string.Equals(path, _path, StringComparison.Ordinal)) return;
        Clear();
        if (path is null || s_loadsSuppressed > 0) return;
        _path = path;
        var version = _version;
        _pendingLoad ??= new CancellationTokenSource();
        var load = ImageLoader.LoadImageAsync(path, _pendingLoad.Token);
        if (load.IsCompletedSuccessfully) Apply(load.Result, version);
        else AwaitLoad(load, version).Forget();
    }

    /// <summary>Gives the image back and shows the placeholder.</summary>
    public void Clear()
    {
        _version++;
        _path = null;
        _reference.Dispose();
        _reference = default;
        if (image is not null) image.Sprite = placeholder;
        if (_pendingLoad is { } pending && _loading > 0)
        {
            // Only a token a load still waits on is spent; otherwise it is kept for the next one.
            pending.Cancel();
            _pendingLoad = null;
        }
    }

    private async Task AwaitLoad(ValueTask<Reference> load, int version)
    {
        _loading++;
        Reference reference;
        try
        {
            reference = await load;
        }
        finally
        {
            _loading--;
        }
        Apply(reference, version);
    }

    private void Apply(Reference reference, int version)
    {
        if (version != _version || IsDestroyed)
        {
            reference.Dispose(); // the view moved on to another file meanwhile
            return;
        }
        _reference = reference;
        if (image is not null) image.Sprite = reference.Sprite ?? placeholder;
    }

    protected override void OnDestroy() => Clear();
}
