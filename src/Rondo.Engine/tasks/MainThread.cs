using Rondo.Core;
using Rondo.Engine.Timing;

namespace Rondo.Engine.Tasks;

/// <summary>
/// The main thread's work queues: callbacks posted from any thread, and continuations waiting for a time, a
/// condition or the next frame. The frame loop runs them once per frame, after the tweens. Waiting continuations
/// are plain structs in lists, so awaiting the engine's awaitables allocates nothing per frame.
/// </summary>
internal static class MainThread
{
    private static readonly object PostGate = new();
    private static Queue<(SendOrPostCallback Callback, object? State)> s_posted = new();
    private static readonly List<TimerEntry> Timers = new();
    private static readonly List<ConditionEntry> Conditions = new();
    private static readonly List<FrameEntry> Frames = new();
    private static int s_threadId = Environment.CurrentManagedThreadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == s_threadId;

    public static int PendingCount
    {
        get
        {
            lock (PostGate) return s_posted.Count + Timers.Count + Conditions.Count + Frames.Count;
        }
    }

    /// <summary>Makes the calling thread the main thread and drops everything still waiting.</summary>
    public static void Reset()
    {
        s_threadId = Environment.CurrentManagedThreadId;
        lock (PostGate) s_posted = new Queue<(SendOrPostCallback, object?)>();
        Timers.Clear();
        Conditions.Clear();
        Frames.Clear();
    }

    public static void Post(SendOrPostCallback callback, object? state)
    {
        lock (PostGate) s_posted.Enqueue((callback, state));
    }

    public static void Post(Action action) => Post(static s => ((Action)s!)(), action);

    public static void AddTimer(double delay, bool unscaled, Action continuation, CancellationToken token)
    {
        if (!IsCurrent) { PostAddTimer(delay, unscaled, continuation, token); return; }
        var due = (unscaled ? Time.UnscaledFrameTime : Time.FrameTime) + delay;
        Timers.Add(new TimerEntry(due, unscaled, continuation, token));
    }

    public static void AddCondition(Func<bool> predicate, Action continuation, CancellationToken token)
    {
        if (!IsCurrent) { PostAddCondition(predicate, continuation, token); return; }
        Conditions.Add(new ConditionEntry(predicate, continuation, token));
    }

    public static void AddNextFrame(Action continuation, CancellationToken token)
    {
        if (!IsCurrent) { PostAddNextFrame(continuation, token); return; }
        Frames.Add(new FrameEntry(Time.FrameCount, continuation, token));
    }

    // Awaited off the main thread: register from the main thread. Kept apart so the closures are made only here.
    private static void PostAddTimer(double delay, bool unscaled, Action continuation, CancellationToken token) =>
        Post(() => AddTimer(delay, unscaled, continuation, token));

    private static void PostAddCondition(Func<bool> predicate, Action continuation, CancellationToken token) =>
        Post(() => AddCondition(predicate, continuation, token));

    private static void PostAddNextFrame(Action continuation, CancellationToken token) =>
        Post(() => AddNextFrame(continuation, token));

    /// <summary>Runs what is due this frame: posted callbacks, expired delays, met conditions, next-frame continuations.</summary>
    public static void RunFrame()
    {
        RunPosted();
        Drain(Timers);
        Drain(Conditions);
        Drain(Frames);
    }

    private static void RunPosted()
    {
        int count;
        lock (PostGate) count = s_posted.Count;
        // Only what was queued before this pass: a callback that posts again runs next frame.
        for (var i = 0; i < count; i++)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (PostGate)
            {
                if (s_posted.Count == 0) return;
                item = s_posted.Dequeue();
            }
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Error("A main-thread callback failed", e); }
        }
    }

    // Removes and runs the ready entries in order, keeping the others in order. Entries added while running are kept for later.
    private static void Drain<T>(List<T> list) where T : struct, IWaitEntry
    {
        var count = list.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var entry = list[read];
            if (!entry.IsReady())
            {
                list[write++] = entry;
                continue;
            }
            try { entry.Continuation(); }
            catch (Exception e) { Log.Error("An awaiting continuation failed", e); }
        }
        var added = list.Count - count;
        for (var i = 0; i < added; i++) list[write + i] = list[count + i];
        list.RemoveRange(write + added, list.Count - write - added);
    }

    private interface IWaitEntry
    {
        Action Continuation { get; }
        bool IsReady();
    }

    private readonly record struct TimerEntry(double Due, bool Unscaled, Action Continuation, CancellationToken Token) : IWaitEntry
    {
        public bool IsReady() => Token.IsCancellationRequested || (Unscaled ? Time.UnscaledFrameTime : Time.FrameTime) >= Due;
    }

    private readonly record struct ConditionEntry(Func<bool> Predicate, Action Continuation, CancellationToken Token) : IWaitEntry
    {
        public bool IsReady()
        {
            if (Token.IsCancellationRequested) return true;
            try { return Predicate(); }
            catch (Exception e)
            {
                Log.Error("A wait condition failed", e);
                return false;
            }
        }
    }

    private readonly record struct FrameEntry(int Frame, Action Continuation, CancellationToken Token) : IWaitEntry
    {
        public bool IsReady() => Token.IsCancellationRequested || Time.FrameCount > Frame;
    }
}
