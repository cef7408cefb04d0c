/*
 * Extension methods that start tweens on a Transform. Each packs its target into a Vector4 and
 * names a channel; Make then rents a TransformBinding for that pair and hands it to Tween.Value.
 * The channel decides how the vector is unpacked, so the packing here must match the Read and
 * Write of TransformBinding.
 */
using System.Numerics;

namespace Rondo.Engine.Tweens;

/// <summary>Tweens of a transform, from its current value; they end by themselves when the object is destroyed.</summary>
public static class TransformTweens
{
    public static TweenHandle TweenPosition(this Transform t, Vector3 to, float duration) => Make(t, TransformChannel.Position, new Vector4(to, 0), duration);

    public static TweenHandle TweenLocalPosition(this Transform t, Vector3 to, float duration) => Make(t, TransformChannel.LocalPosition, new Vector4(to, 0), duration);

    public static TweenHandle TweenLocalPositionX(this Transform t, float to, float duration) => Make(t, TransformChannel.LocalPositionX, new Vector4(to, 0, 0, 0), duration);

    /// <summary>
    /// Single-number channels carry their value in the vector's X slot, even when they drive the Y
    /// axis.
    /// </summary>
    public static TweenHandle TweenLocalPositionY(this Transform t, float to, float duration) => Make(t, TransformChannel.LocalPositionY, new Vector4(to, 0, 0, 0), duration);

    public static TweenHandle TweenLocalScale(this Transform t, Vector3 to, float duration) => Make(t, TransformChannel.LocalScale, new Vector4(to, 0), duration);

    public static TweenHandle TweenLocalScale(this Transform t, float to, float duration) => TweenLocalScale(t, new Vector3(to), duration);

    public static TweenHandle TweenLocalScaleX(this Transform t, float to, float duration) => Make(t, TransformChannel.LocalScaleX, new Vector4(to, 0, 0, 0), duration);

    public static TweenHandle TweenLocalScaleY(this Transform t, float to, float duration) => Make(t, TransformChannel.LocalScaleY, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Rotation about z in degrees, taking the numeric path (from 0 to 720 turns twice).</summary>
    public static TweenHandle TweenLocalEulerZ(this Transform t, float to, float duration) => Make(t, TransformChannel.LocalEulerZ, new Vector4(to, 0, 0, 0), duration);

    /// <summary>
    /// The default start is only a placeholder: hasFrom is false, so the start comes from the
    /// binding's Read unless the handle's From sets one.
    /// </summary>
    private static TweenHandle Make(Transform t, TransformChannel channel, Vector4 to, float duration) =>
        Tween.Value(TransformBinding.Rent(t, channel), default, to, duration, hasFrom: false);
}
