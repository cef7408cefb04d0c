using System.Numerics;

namespace Rondo.Engine.Tweens;

/// <summary>
/// Creates tweens. A tween starts playing at once and is advanced by the frame loop after <c>LateUpdate</c>;
/// its clock starts in the frame after the one that made it. Tweens and sequences are pooled: with delegates
/// that capture nothing (static lambdas, or the transform helpers), starting and running them allocates nothing.
/// </summary>
public static class Tween
{
    /// <summary>The ease of tweens that do not set one. Sequences are linear unless set.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences currently running (not counting those inside sequences).</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, written to <paramref name="setter"/> (for example a shader property).</summary>
    public static TweenHandle Float(float from, float to, float duration, Action<float> setter) =>
        Value(FloatSetterBinding.Rent(setter), new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, hasFrom: true);

    /// <summary>A float of <paramref name="target"/>, from its current value (read by <paramref name="getter"/>) to <paramref name="to"/>.</summary>
    public static TweenHandle Float<T>(T target, Func<T, float> getter, Action<T, float> setter, float to, float duration) where T : class =>
        Value(TargetFloatBinding<T>.Rent(target, getter, setter), default, new Vector4(to, 0, 0, 0), duration, hasFrom: false);

    /// <summary>A float of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/>; the tween ends if the target is destroyed.</summary>
    public static TweenHandle Float<T>(T target, float from, float to, float duration, Action<T, float> setter) where T : class =>
        Value(TargetFloatBinding<T>.Rent(target, null, setter), new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, hasFrom: true);

    /// <summary>A three-component vector from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Value(Vector3SetterBinding.Rent(setter), new Vector4(from, 0), new Vector4(to, 0), duration, hasFrom: true);

    /// <summary>A four-component vector (or an RGBA colour) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Vector4(Vector4 from, Vector4 to, float duration, Action<Vector4> setter) =>
        Value(Vector4SetterBinding.Rent(setter), from, to, duration, hasFrom: true);

    /// <summary>An RGBA colour (components 0 to 1) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Color(Vector4 from, Vector4 to, float duration, Action<Vector4> setter) => Vector4(from, to, duration, setter);

    /// <summary>A vector or colour of <paramref name="target"/>, from its current value to <paramref name="to"/>.</summary>
    public static TweenHandle Vector4<T>(T target, Func<T, Vector4> getter, Action<T, Vector4> setter, Vector4 to, float duration) where T : class =>
        Value(TargetVector4Binding<T>.Rent(target, getter, setter), default, to, duration, hasFrom: false);

    /// <summary>A colour of <paramref name="target"/>, from its current value to <paramref name="to"/>.</summary>
    public static TweenHandle Color<T>(T target, Func<T, Vector4> getter, Action<T, Vector4> setter, Vector4 to, float duration) where T : class =>
        Vector4(target, getter, setter, to, duration);

    /// <summary>An empty sequence to fill with <c>Append</c>, <c>Join</c>, <c>AppendInterval</c> and <c>AppendCallback</c>.</summary>
    public static TweenHandle Sequence()
    {
        var node = TweenRunner.Rent(TweenKind.Sequence);
        return new TweenHandle(node);
    }

    /// <summary>A tween that only waits (useful in sequences via <c>Append</c>).</summary>
    public static TweenHandle Interval(float seconds)
    {
        var node = TweenRunner.Rent(TweenKind.Interval);
        node.Duration = Math.Max(seconds, 0);
        return new TweenHandle(node);
    }

    /// <summary>Kills every running tween; with <paramref name="complete"/>, completes them first.</summary>
    public static void KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    internal static TweenHandle Value(TweenBinding binding, Vector4 from, Vector4 to, float duration, bool hasFrom)
    {
        var node = TweenRunner.Rent(TweenKind.Value);
        node.Binding = binding;
        node.From = from;
        node.To = to;
        node.HasFrom = hasFrom;
        node.Duration = Math.Max(duration, 0);
        return new TweenHandle(node);
    }
}
