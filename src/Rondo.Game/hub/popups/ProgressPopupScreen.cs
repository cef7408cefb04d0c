using Rondo.Engine.Tasks;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Popups;

/// <summary>
/// A popup that shows a job running off the main thread: a status line and a bar fed by reports that arrive
/// on any thread, and a close once the job is done and the popup is on top again.
/// </summary>
public abstract class ProgressPopupScreen<TSelf, TData, TProgress> : PopupScreen<TSelf, TData>
    where TSelf : ProgressPopupScreen<TSelf, TData, TProgress>, new()
{
    private readonly object _gate = new();
    private TProgress? _latest;
    private bool _changed;

    public Label? status;
    public ProgressBar? bar;

    /// <summary>A receiver for the job's reports; <see cref="TakeProgress"/> hands the latest one to the frame.</summary>
    protected IProgress<TProgress> CreateSink() => new Sink(this);

    /// <summary>The latest report when one arrived since the last call.</summary>
    protected bool TakeProgress(out TProgress latest)
    {
        lock (_gate)
        {
            latest = _latest!;
            if (!_changed)
                return false;
            _changed = false;
            return true;
        }
    }

    /// <summary>
    /// On the main thread: waits until this popup is on top (a popup opened above it is answered first), closes
    /// it and then runs <paramref name="afterClose"/>; nothing when the popup is gone.
    /// </summary>
    protected async Task CloseWhenOnTop(Action<Navigation> afterClose)
    {
        if (IsDestroyed || NavigationContext is not { } navigation)
            return;
        await GameTask.WaitUntil(() => IsTop || IsDestroyed);
        if (IsDestroyed)
            return;
        Close();
        afterClose(navigation);
    }

    private sealed class Sink(ProgressPopupScreen<TSelf, TData, TProgress> screen) : IProgress<TProgress>
    {
        public void Report(TProgress value)
        {
            lock (screen._gate)
            {
                screen._latest = value;
                screen._changed = true;
            }
        }
    }
}
