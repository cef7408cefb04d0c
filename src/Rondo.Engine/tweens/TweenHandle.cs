namespace Rondo.Engine.Tweens;

/// <summary>
/// A running tween or sequence. Settings return the handle so they can be chained. A handle outlives its tween
/// safely: once the tween has finished or been killed, every call does nothing and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenNode? _node;
    private readonly int _id;

    internal TweenHandle(TweenNode node)
    {
        _node = node;
        _id = node.Id;
    }

    internal TweenNode? Node => _node is not null && _node.Id == _id && !_node.Killed ? _node : null;

    /// <summary>True while the tween exists (playing or paused).</summary>
    public bool IsActive => Node is not null;

    /// <summary>True while the tween exists and is not paused.</summary>
    public bool IsPlaying => Node is { Paused: false };

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => Node?.Elapsed ?? 0f;

    /// <summary>The whole length in seconds: delay plus every loop (infinite for endless loops).</summary>
    public float Duration => Node?.FullLength ?? 0f;

    public TweenHandle SetEase(Ease ease)
    {
        if (Node is { } n) n.Ease = ease;
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (Node is { } n) n.Delay = Math.Max(seconds, 0);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: endlessly).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Node is { } n)
        {
            n.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            n.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on unscaled time instead of game time.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Node is { } n) n.Unscaled = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is completed); not when it is killed.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Node is { } n) n.OnComplete = callback;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the target's current value.</summary>
    public TweenHandle From(float value) => From(new System.Numerics.Vector4(value, 0, 0, 0));

    /// <summary>Starts from <paramref name="value"/> instead of the target's current value.</summary>
    public TweenHandle From(System.Numerics.Vector3 value) => From(new System.Numerics.Vector4(value, 0));

    /// <summary>Starts from <paramref name="value"/> instead of the target's current value.</summary>
    public TweenHandle From(System.Numerics.Vector4 value)
    {
        if (Node is { Kind: TweenKind.Value } n)
        {
            n.From = value;
            n.HasFrom = true;
        }
        return this;
    }

    public TweenHandle Pause()
    {
        if (Node is { } n) n.Root.Paused = true;
        return this;
    }

    public TweenHandle Play()
    {
        if (Node is { } n) n.Root.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback. A tween inside a sequence kills the sequence.</summary>
    public void Kill()
    {
        if (Node is { } n) n.Root.Killed = true;
    }

    /// <summary>Jumps to the end, runs the completion callbacks and stops. A tween inside a sequence completes the sequence.</summary>
    public void Complete()
    {
        if (Node is { } n) TweenRunner.Complete(n.Root);
    }

    // Sequence building. Children are moved out of the frame loop and played by the sequence.

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public TweenHandle Append(TweenHandle tween)
    {
        if (Sequence() is { } s && Adopt(tween) is { } child)
        {
            s.LastAppendStart = s.Duration;
            s.Children.Add((child, s.Duration));
            s.Duration += child.FullLength;
        }
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the last appended one.</summary>
    public TweenHandle Join(TweenHandle tween)
    {
        if (Sequence() is { } s && Adopt(tween) is { } child)
        {
            s.Children.Add((child, s.LastAppendStart));
            s.Duration = Math.Max(s.Duration, s.LastAppendStart + child.FullLength);
        }
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenHandle Insert(float time, TweenHandle tween)
    {
        if (Sequence() is { } s && Adopt(tween) is { } child)
        {
            time = Math.Max(time, 0);
            s.Children.Add((child, time));
            s.Duration = Math.Max(s.Duration, time + child.FullLength);
        }
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the sequence.</summary>
    public TweenHandle AppendInterval(float seconds)
    {
        if (Sequence() is { } s)
        {
            s.LastAppendStart = s.Duration;
            s.Duration += Math.Max(seconds, 0);
        }
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public TweenHandle AppendCallback(Action callback) => InsertCallback(Sequence()?.Duration ?? 0, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence passes <paramref name="time"/>.</summary>
    public TweenHandle InsertCallback(float time, Action callback)
    {
        if (Sequence() is { } s)
        {
            var node = TweenRunner.Rent(TweenKind.Callback);
            node.Callback = callback;
            node.Parent = s;
            s.Children.Add((node, Math.Max(time, 0)));
        }
        return this;
    }

    private TweenNode? Sequence()
    {
        var n = Node;
        if (n is null) return null;
        if (n.Kind != TweenKind.Sequence) throw new InvalidOperationException("Only a sequence can have tweens appended.");
        return n;
    }

    private TweenNode? Adopt(TweenHandle tween)
    {
        var child = tween.Node;
        if (child is null) return null;
        if (child.Parent is not null || child.Started || child == _node)
            throw new InvalidOperationException("A tween can join a sequence only once and before it has started.");
        child.Parent = _node;
        if (child.IsInfinite) child.Loops = 1;
        return child;
    }

    public bool Equals(TweenHandle other) => _node == other._node && _id == other._id;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_node, _id);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
