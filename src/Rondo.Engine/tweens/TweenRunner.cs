using Rondo.Engine.Timing;

namespace Rondo.Engine.Tweens;

/// <summary>Advances every running top-level tween once per frame, after <c>LateUpdate</c>; finished ones go back to the pool.</summary>
internal static class TweenRunner
{
    private static readonly Stack<TweenNode> Pool = new();
    private static readonly List<TweenNode> Active = new();

    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var node in Active)
                if (!node.Killed) n++;
            return n;
        }
    }

    public static TweenNode Rent(TweenKind kind)
    {
        var node = Pool.Count > 0 ? Pool.Pop() : new TweenNode();
        node.Kind = kind;
        node.Ease = kind == TweenKind.Sequence ? Ease.Linear : Tween.DefaultEase;
        node.CreatedFrame = Time.FrameCount;
        node.Pooled = false;
        // A released node may still sit in the active list until the next sweep; it is not added twice.
        if (kind != TweenKind.Callback && !node.InRunner)
        {
            node.InRunner = true;
            Active.Add(node);
        }
        return node;
    }

    public static void Release(TweenNode node)
    {
        node.Reset();
        node.Pooled = true;
        Pool.Push(node);
    }

    /// <summary>Drops every tween (a new host starts clean).</summary>
    public static void Reset()
    {
        foreach (var node in Active) node.Killed = true;
        Compact();
    }

    public static void KillAll(bool complete)
    {
        for (var i = 0; i < Active.Count; i++)
        {
            var node = Active[i];
            if (node.Killed || node.Pooled || node.Parent is not null) continue;
            if (complete) Complete(node);
            else node.Killed = true;
        }
    }

    public static void Update()
    {
        var frame = Time.FrameCount;
        for (var i = 0; i < Active.Count; i++)
        {
            var node = Active[i];
            if (node.Killed || node.Paused || node.Pooled || node.Parent is not null) continue;
            if (!AllAlive(node))
            {
                node.Killed = true;
                continue;
            }
            // A tween made during this frame starts counting from the next one: this frame's delta passed before it existed.
            var dt = node.CreatedFrame == frame ? 0f : node.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            Advance(node, dt);
        }
        Compact();
    }

    public static void Advance(TweenNode node, float dt)
    {
        var prev = node.Started ? node.Elapsed : -1f;
        node.Started = true;
        node.Elapsed += dt;
        // An endless tween would lose float precision over a long session: drop whole pairs of loops (keeping the yoyo direction).
        var period = 2f * node.LoopDuration;
        if (node.IsInfinite && period > 0 && node.Elapsed - node.Delay > 2f * period)
        {
            var cut = period * MathF.Floor((node.Elapsed - node.Delay - period) / period);
            node.Elapsed -= cut;
            prev -= cut;
        }
        var end = node.FullLength;
        if (node.Elapsed >= end)
        {
            node.Elapsed = end;
            node.Goto(end, prev);
            Finish(node);
            return;
        }
        node.Goto(node.Elapsed, prev);
    }

    /// <summary>Jumps to the end (of the current loop, for endless loops), runs the completion callback and ends the tween.</summary>
    public static void Complete(TweenNode node)
    {
        if (node.Killed) return;
        var prev = node.Started ? node.Elapsed : -1f;
        node.Started = true;
        float end;
        if (!node.IsInfinite) end = node.FullLength;
        else
        {
            var length = node.LoopDuration;
            var local = Math.Max(node.Elapsed - node.Delay, 0);
            end = node.Delay + (length <= 0 ? 0 : (MathF.Floor(local / length) + 1) * length);
        }
        node.Elapsed = end;
        node.Goto(end, prev);
        Finish(node);
    }

    private static void Finish(TweenNode node)
    {
        node.Killed = true;
        node.OnComplete?.Invoke();
    }

    private static bool AllAlive(TweenNode node)
    {
        if (node.Binding is { IsAlive: false }) return false;
        foreach (var (child, _) in node.Children)
            if (!AllAlive(child)) return false;
        return true;
    }

    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < Active.Count; read++)
        {
            var node = Active[read];
            if (node.Parent is not null || node.Pooled)
            {
                node.InRunner = false;
                continue;
            }
            if (node.Killed)
            {
                node.InRunner = false;
                Release(node);
                continue;
            }
            Active[write++] = node;
        }
        Active.RemoveRange(write, Active.Count - write);
    }
}
