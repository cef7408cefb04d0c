using System.Numerics;

namespace Rondo.Engine.Tweens;

internal enum TweenKind
{
    Value,
    Interval,
    Callback,
    Sequence,
}

/// <summary>
/// One tween, interval, callback or sequence. Nodes are pooled and reused; handles carry the node's
/// <see cref="Id"/> at creation so a stale handle does nothing.
/// </summary>
internal sealed class TweenNode
{
    // Entering a new loop starts just outside it, so that children and callbacks on its edge are crossed.
    private const float Outside = 1e-4f;

    public int Id;
    public TweenKind Kind;
    public TweenBinding? Binding;
    public Vector4 From;
    public Vector4 To;
    public bool HasFrom;
    public bool FromCaptured;
    public float Duration;
    public float Delay;
    public Ease Ease;
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;
    public bool Paused;
    public bool Killed;
    public bool InRunner;
    public bool Pooled;
    public TweenNode? Parent;
    public Action? OnComplete;
    public Action? Callback;
    public float Elapsed;
    public bool Started;
    public int CreatedFrame;
    public readonly List<(TweenNode Node, float Start)> Children = new();
    public float LastAppendStart;

    public float LoopDuration => Kind == TweenKind.Callback ? 0f : Duration;

    public bool IsInfinite => Loops < 0;

    public float FullLength => IsInfinite ? float.PositiveInfinity : Delay + LoopDuration * Loops;

    public TweenNode Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    public void Reset()
    {
        Binding?.Return();
        Binding = null;
        foreach (var (child, _) in Children) TweenRunner.Release(child);
        Children.Clear();
        Id++;
        Kind = TweenKind.Value;
        From = To = Vector4.Zero;
        HasFrom = FromCaptured = false;
        Duration = Delay = 0;
        Ease = Ease.Linear;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Paused = Killed = Started = false;
        Parent = null;
        OnComplete = null;
        Callback = null;
        Elapsed = 0;
        LastAppendStart = 0;
    }

    /// <summary>Brings the node to time <paramref name="t"/> of its own timeline, coming from <paramref name="prev"/> (negative: from before its start).</summary>
    public void Goto(float t, float prev)
    {
        switch (Kind)
        {
            case TweenKind.Value: GotoValue(t, prev); break;
            case TweenKind.Sequence: GotoSequence(t, prev); break;
        }
        if (Parent is not null && OnComplete is not null && prev < FullLength && t >= FullLength) OnComplete();
    }

    private void GotoValue(float t, float prev)
    {
        var lt = t - Delay;
        var lp = prev - Delay;
        if (lt < 0)
        {
            // Rewinding past the start (a yoyo parent) leaves the start value.
            if (lp >= 0 && FromCaptured) Binding!.Write(From);
            return;
        }
        if (!FromCaptured)
        {
            if (!HasFrom) From = Binding!.CanRead ? Binding.Read() : To;
            FromCaptured = true;
        }
        float fraction;
        if (Duration <= 0) fraction = 1f;
        else
        {
            var loop = LoopIndex(lt);
            fraction = LoopFraction(loop, lt);
        }
        var e = Easing.Evaluate(Ease, fraction);
        Binding!.Write(From + (To - From) * e);
    }

    private void GotoSequence(float t, float prev)
    {
        var lt = t - Delay;
        var lp = prev - Delay;
        if (lt < 0 && lp < 0) return;
        var length = Duration;
        if (length <= 0)
        {
            if (lp < 0 && lt >= 0) StepChildren(-Outside, 0);
            else if (lp >= 0 && lt < 0) StepChildren(0, -Outside);
            return;
        }

        lt = Math.Max(lt, 0);
        var forward = lt >= lp;
        var to = LoopIndex(lt);
        int from;
        float entry;
        if (lp < 0)
        {
            from = 0;
            entry = -Outside;
        }
        else
        {
            from = LoopIndex(lp);
            entry = Map(from, lp);
        }

        if (from == to)
        {
            StepChildren(entry, Map(to, lt));
            return;
        }

        var step = forward ? 1 : -1;
        // Leave the current loop at its edge in the direction of travel.
        StepChildren(entry, EdgeOf(from, atEnd: forward));
        // Whole loops in between change nothing lasting but their callbacks; play at most one.
        var k = from + step;
        if (Math.Abs(to - from) > 2) k = to - step;
        for (; k != to; k += step) StepChildren(Outer(k, atEnd: !forward), EdgeOf(k, atEnd: forward));
        StepChildren(Outer(to, atEnd: !forward), Map(to, lt));
    }

    private int LoopIndex(float localTime)
    {
        var length = Duration;
        var k = (int)MathF.Floor(localTime / length);
        if (!IsInfinite && k >= Loops) k = Loops - 1;
        return Math.Max(k, 0);
    }

    private float LoopFraction(int loop, float localTime)
    {
        var f = Math.Clamp((localTime - loop * Duration) / Duration, 0f, 1f);
        return LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - f : f;
    }

    // Sequence time inside loop k for an unwrapped local time, with the sequence's own ease.
    private float Map(int loop, float localTime) => Easing.Evaluate(Ease, LoopFraction(loop, localTime)) * Duration;

    // Sequence time at the start or end (in timeline terms) of loop k.
    private float EdgeOf(int loop, bool atEnd)
    {
        var reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        return atEnd != reversed ? Duration : 0f;
    }

    // Just outside loop k's edge, so that what sits on the edge is crossed when the loop is entered there.
    private float Outer(int loop, bool atEnd)
    {
        var edge = EdgeOf(loop, atEnd);
        return edge > 0 ? edge + Outside : -Outside;
    }

    private void StepChildren(float p, float c)
    {
        var forward = c >= p;
        var lo = Math.Min(p, c);
        var hi = Math.Max(p, c);
        var n = Children.Count;
        for (var j = 0; j < n; j++)
        {
            var (child, start) = Children[forward ? j : n - 1 - j];
            if (child.Kind == TweenKind.Callback)
            {
                if (forward && p < start && start <= c) child.Callback?.Invoke();
                continue;
            }
            var length = child.FullLength;
            if (hi < start || lo > start + length) continue;
            child.Goto(Math.Clamp(c - start, 0, length), p - start);
        }
    }
}
