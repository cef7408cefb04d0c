using System.Runtime.CompilerServices;
using Rondo.Core;

namespace Rondo.Engine.Tasks;

/// <summary>
/// Awaitables driven by the frame loop. They resume on the main thread, during the continuation phase of a frame,
/// and allocate nothing once the awaiting method is running. A cancelled token makes the await throw
/// <see cref="OperationCanceledException"/> at the next frame.
/// </summary>
public static class GameTask
{
    /// <summary>Waits <paramref name="seconds"/> of game time (or of unscaled time).</summary>
    public static DelayAwaitable Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default) =>
        new(seconds, ignoreTimeScale, cancellationToken);

    /// <summary>Resumes in the next frame.</summary>
    public static NextFrameAwaitable NextFrame(CancellationToken cancellationToken = default) => new(cancellationToken);

    /// <summary>Resumes in the first frame in which <paramref name="condition"/> is true (at once if it already is).</summary>
    public static WaitUntilAwaitable WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        new(condition, cancellationToken);

    /// <summary>Continues on a thread-pool thread (at once when not on the main thread).</summary>
    public static SwitchToWorkerAwaitable SwitchToWorker() => default;

    /// <summary>Continues on the main thread, in this frame's or the next frame's continuation phase.</summary>
    public static SwitchToMainAwaitable SwitchToMain(CancellationToken cancellationToken = default) => new(cancellationToken);

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsMainThread => MainThread.IsCurrent;

    /// <summary>Lets a task run without awaiting it; a fault is written to the log instead of being lost.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            LogFault(task);
            return;
        }
        task.ContinueWith(static t => LogFault(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void LogFault(Task task)
    {
        if (task.IsFaulted) Log.Error("An unobserved task failed", task.Exception!.GetBaseException());
    }
}

public readonly struct DelayAwaitable(float seconds, bool unscaled, CancellationToken token)
{
    public DelayAwaiter GetAwaiter() => new(seconds, unscaled, token);
}

public readonly struct DelayAwaiter(float seconds, bool unscaled, CancellationToken token) : ICriticalNotifyCompletion
{
    public bool IsCompleted => seconds <= 0 || token.IsCancellationRequested;
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => MainThread.AddTimer(seconds, unscaled, continuation, token);
    public void GetResult() => token.ThrowIfCancellationRequested();
}

public readonly struct NextFrameAwaitable(CancellationToken token)
{
    public NextFrameAwaiter GetAwaiter() => new(token);
}

public readonly struct NextFrameAwaiter(CancellationToken token) : ICriticalNotifyCompletion
{
    public bool IsCompleted => token.IsCancellationRequested;
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => MainThread.AddNextFrame(continuation, token);
    public void GetResult() => token.ThrowIfCancellationRequested();
}

public readonly struct WaitUntilAwaitable(Func<bool> condition, CancellationToken token)
{
    public WaitUntilAwaiter GetAwaiter() => new(condition, token);
}

public readonly struct WaitUntilAwaiter(Func<bool> condition, CancellationToken token) : ICriticalNotifyCompletion
{
    public bool IsCompleted => token.IsCancellationRequested || (MainThread.IsCurrent && condition());
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => MainThread.AddCondition(condition, continuation, token);
    public void GetResult() => token.ThrowIfCancellationRequested();
}

public readonly struct SwitchToWorkerAwaitable
{
    public SwitchToWorkerAwaiter GetAwaiter() => default;
}

public readonly struct SwitchToWorkerAwaiter : ICriticalNotifyCompletion
{
    public bool IsCompleted => !MainThread.IsCurrent;
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) =>
        ThreadPool.UnsafeQueueUserWorkItem(static c => c(), continuation, preferLocal: false);
    public void GetResult() { }
}

public readonly struct SwitchToMainAwaitable(CancellationToken token)
{
    public SwitchToMainAwaiter GetAwaiter() => new(token);
}

public readonly struct SwitchToMainAwaiter(CancellationToken token) : ICriticalNotifyCompletion
{
    public bool IsCompleted => MainThread.IsCurrent;
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
    public void UnsafeOnCompleted(Action continuation) => MainThread.Post(continuation);
    public void GetResult() => token.ThrowIfCancellationRequested();
}
