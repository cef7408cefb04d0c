/*
 * Checks tweens and sequences by stepping the fixture's Host through frames of known length and
 * reading the result. Plain float tweens write to _value through Set, transform tweens are read
 * back from their objects, and callbacks log to _events. A tween made between frames advances by
 * the whole of the next step, while one made during a frame only applies its start value in it.
 * The expected numbers depend on that difference.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Tweens;

namespace Rondo.Engine.Tests.Tweens;

public sealed class TweenTests : HostFixture
{
    /// <summary>
    /// NaN equals no expected number, so a tween that never calls its setter cannot pass by chance.
    /// </summary>
    private float _value = float.NaN;
    private readonly List<string> _events = new();

    private void Set(float v) => _value = v;

    // Frames of exactly 0.25 s keep the arithmetic exact.
    private const float Quarter = 0.25f;

    [Fact]
    public void AFloatTweenStartsNextFrameRunsItsDurationAndCompletesOnce()
    {
        var completions = 0;
        Host.Step(Quarter);
        var tween = Tween.Float(0, 10, 1, Set).SetEase(Ease.Linear).OnComplete(() => completions++);
        Assert.True(tween.IsActive);
        Host.Step(Quarter);
        // One quarter of a one-second tween from 0 to 10.
        Assert.Equal(2.5f, _value, 4);
        Host.Step(2, Quarter);
        Assert.Equal(7.5f, _value, 4);
        Host.Step(Quarter);
        // No tolerance here: the last value must be exactly the end value.
        Assert.Equal(10f, _value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Host.Step(Quarter);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ATweenMadeDuringAFrameAppliesItsStartValueInThatFrame()
    {
        var obj = new GameObject("spawner");
        var spawner = obj.AddComponent<TweenOnUpdate>();
        // Set before the first step, because the component calls it in its first Update.
        spawner.make = () => Tween.Float(3, 4, 1, Set).SetEase(Ease.Linear);
        Host.Step(Quarter);
        Assert.Equal(3f, _value);
        Host.Step(Quarter);
        Assert.Equal(3.25f, _value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 1f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void LoopsRepeatOrReverse(LoopType type, float[] expectedEveryHalfSecond)
    {
        // Made between frames, the tween counts the next frame's whole step.
        Tween.Float(0, 1, 1, Set).SetEase(Ease.Linear).SetLoops(2, type);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Host.Step(2, Quarter);
            seen.Add(_value);
        }
        // At 1 s a restart loop is at its end (then jumps to the start of loop two); check the half-way points.
        Assert.Equal(expectedEveryHalfSecond[0], seen[0], 4);
        Assert.Equal(expectedEveryHalfSecond[2], seen[2], 4);
        // At 2 s both loops are over. Restart ends at 1, while Yoyo has run back to 0.
        Assert.Equal(expectedEveryHalfSecond[3], seen[3], 4);
    }

    [Fact]
    public void AYoyoSequenceWithPausesFlashesEndlessly()
    {
        // Horizontal scale to 1 over 0.2 s, hold 4 s, to 0 over 0.2 s, hold 4 s; then the same backwards.
        var header = new GameObject("header").Transform;
        // The first tween has no explicit start, so it grows from the scale set here.
        header.LocalScale = new Vector3(0, 1, 1);
        var flash = Tween.Sequence()
            .Append(header.TweenLocalScaleX(1, 0.2f).SetEase(Ease.Linear))
            .AppendInterval(4)
            .Append(header.TweenLocalScaleX(0, 0.2f).SetEase(Ease.Linear))
            .AppendInterval(4)
            .SetLoops(-1, LoopType.Yoyo);
        // Each call is a single frame of the given length, so long steps must cross several parts
        // of the sequence at once.
        float ScaleAfter(float seconds)
        {
            Host.Step(seconds);
            return header.LocalScale.X;
        }
        Assert.Equal(0.5f, ScaleAfter(0.1f), 3);   // t = 0.1
        Assert.Equal(1f, ScaleAfter(2f), 3);       // 2.1, holding
        Assert.Equal(0.5f, ScaleAfter(2.2f), 3);   // 4.3, half-way down
        Assert.Equal(0f, ScaleAfter(4f), 3);       // 8.3, in the last hold (one pass is 8.4 s)
        Assert.Equal(0f, ScaleAfter(0.2f), 3);     // 8.5, backwards: still in the last hold
        // On the first backward pass the position is 16.8 minus the total time: 12.5 gives 4.3,
        // the middle of the shrink.
        Assert.Equal(0.5f, ScaleAfter(4f), 3);     // 12.5, backwards through the shrink: half
        Assert.Equal(1f, ScaleAfter(0.2f), 3);     // 12.7, back at full width
        Assert.Equal(0.5f, ScaleAfter(4f), 3);     // 16.7, backwards through the first grow
        Assert.Equal(0.5f, ScaleAfter(0.2f), 3);   // 16.9, forwards again, half-way up
        // 168 s is twenty passes of 8.4 s, an even number, so both position and direction repeat.
        Assert.Equal(0.5f, ScaleAfter(168f), 3);   // ten forward-and-back pairs later: the same place
        Assert.Equal(0f, ScaleAfter(8.4f), 3);     // one more pass: backwards, so in the last hold
        Assert.True(flash.IsActive);
    }

    [Fact]
    public void SequencesAppendJoinWaitAndCallBackInOrder()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // Join starts b together with the tween appended before it, so b is done at 0.5 s while a
        // runs to 1 s. The callback falls at 1 s, the interval lasts until 1.5 s and the move in Y
        // ends at 2 s.
        Tween.Sequence()
            .Append(a.TweenLocalPosition(new Vector3(1, 0, 0), 1).SetEase(Ease.Linear))
            .Join(b.TweenLocalScale(2, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => _events.Add($"callback at {a.LocalPosition.X}"))
            .AppendInterval(0.5f)
            .Append(a.TweenLocalPositionY(2, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => _events.Add("done"));

        Host.Step(2, Quarter); // 0.5 s
        Assert.Equal(0.5f, a.LocalPosition.X, 4);
        Assert.Equal(2f, b.LocalScale.X, 4);
        Assert.Empty(_events);
        Host.Step(2, Quarter); // 1.0 s
        Assert.Equal(["callback at 1"], _events);
        Host.Step(2, Quarter); // 1.5 s: the interval
        Assert.Equal(0f, a.LocalPosition.Y, 4);
        Host.Step(Quarter);    // 1.75 s
        Assert.Equal(1f, a.LocalPosition.Y, 4);
        Host.Step(Quarter);
        Assert.Equal(new Vector3(1, 2, 0), a.LocalPosition);
        Assert.Equal(["callback at 1", "done"], _events);
        // Checks that the sequence and its children have all left the active count.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void CompleteJumpsToTheEndAndRunsCallbacksKillDoesNeither()
    {
        var t = new GameObject().Transform;
        var seq = Tween.Sequence()
            .Append(t.TweenLocalPositionX(5, 1))
            .AppendCallback(() => _events.Add("mid"))
            .Append(t.TweenLocalPositionX(7, 1))
            .OnComplete(() => _events.Add("end"));
        Host.Step(Quarter);
        // Takes effect within the call: the position and both callbacks are checked without
        // another step. The skipped callback "mid" still runs, and before "end".
        seq.Complete();
        Assert.Equal(7f, t.LocalPosition.X);
        Assert.Equal(["mid", "end"], _events);
        Assert.False(seq.IsActive);

        var killed = Tween.Float(0, 1, 1, Set).OnComplete(() => _events.Add("never"));
        Host.Step(2, Quarter);
        var at = _value;
        killed.Kill();
        // Two seconds is longer than the whole tween, so a kill that failed would move the value
        // and log "never".
        Host.Step(8, Quarter);
        Assert.Equal(at, _value);
        Assert.DoesNotContain("never", _events);
    }

    [Fact]
    public void FromOverridesTheCurrentValueAndDelayPostponesTheStart()
    {
        var t = new GameObject().Transform;
        t.LocalScale = Vector3.One;
        // The target equals the current scale, so any movement seen must come from the start value
        // given to From.
        t.TweenLocalScale(1, 0.5f).From(new Vector3(1.3f)).SetEase(Ease.Linear).SetDelay(0.5f);
        Host.Step(Quarter);
        Assert.Equal(1f, t.LocalScale.X);   // still waiting: nothing applied
        Host.Step(Quarter);                 // delay over: the start value
        Assert.Equal(1.3f, t.LocalScale.X, 4);
        Host.Step(Quarter);                 // halfway from 1.3 to 1
        Assert.Equal(1.15f, t.LocalScale.X, 4);
    }

    [Fact]
    public void ATweenEndsQuietlyWhenItsTargetIsDestroyed()
    {
        var go = new GameObject();
        var tween = go.Transform.TweenLocalPositionX(10, 1).OnComplete(() => _events.Add("complete"));
        Host.Step(Quarter);
        GameObject.Destroy(go);
        Host.Step(Quarter);
        // The tween is only half done by then, so it ended because of its target, and OnComplete
        // stays silent.
        Assert.False(tween.IsActive);
        Assert.Empty(_events);
    }

    [Fact]
    public void StaleHandlesDoNothingAfterTheirNodeIsReused()
    {
        var first = Tween.Float(0, 1, Quarter, Set);
        // The duration is a quarter second, so two steps leave the tween finished and its handle
        // stale.
        Host.Step(2, Quarter);
        Assert.False(first.IsActive);
        var second = Tween.Float(5, 6, 1, Set);
        // If second has taken over the node that first used, the old handle must not be able to
        // stop it.
        first.Kill();
        Assert.True(second.IsActive);
    }

    [Fact]
    public void ASequenceRefusesATweenThatAlreadyRuns()
    {
        var running = Tween.Float(0, 1, 1, Set);
        // These steps set the tween running; the sequences above take tweens that have not been
        // stepped yet.
        Host.Step(2, Quarter);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));
    }

    private sealed class TweenOnUpdate : Component
    {
        /// <summary>
        /// Must be assigned before the first Update, which calls it without a null check.
        /// </summary>
        public Func<TweenHandle>? make;
        private bool _made;

        protected override void Update()
        {
            if (_made) return;
            // Later frames return early, so the tween is made only once and is not restarted while
            // the test watches it.
            _made = true;
            make!();
        }
    }
}
