namespace Rondo.Engine.Tasks;

/// <summary>
/// The synchronisation context of the main thread: anything posted to it (such as the continuation of an
/// <c>await</c> that started on the main thread) runs during the frame loop's continuation phase.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        MainThread.Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;
}
