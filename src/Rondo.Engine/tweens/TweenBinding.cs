/*
 * Connects tweens, which work only in Vector4, to the things they animate. Each binding is rented
 * from its class's static pool, converts between Vector4 and its target's own type in Read and
 * Write, and goes back to the pool through Return. Setter-only bindings cannot supply a start
 * value, while those with a target can also report that it was destroyed. A binding is usable only
 * between Rent and Return, because Return clears the references that the other members rely on.
 */
using System.Numerics;

namespace Rondo.Engine.Tweens;

/// <summary>Where a tween reads its start value and writes its values. Bindings are pooled per kind.</summary>
internal abstract class TweenBinding
{
    /// <summary>The current value of the target, used as the start when none was given.</summary>
    public abstract Vector4 Read();

    /// <summary>
    /// Receives all four components; narrower bindings use the leading ones and ignore the rest.
    /// </summary>
    public abstract void Write(Vector4 value);

    /// <summary>False once the target object is destroyed; the tween is then dropped.</summary>
    public virtual bool IsAlive => true;

    /// <summary>True when <see cref="Read"/> can supply a start value.</summary>
    public virtual bool CanRead => true;

    /// <summary>
    /// Drops the references and pushes the binding back on its pool. Call it once per Rent: a
    /// second call would put the same instance in the pool twice, and two tweens would then share
    /// it.
    /// </summary>
    public abstract void Return();

    /// <summary>
    /// Only engine objects can be reported as destroyed. Anything else, null included, falls to the
    /// last arm and counts as alive, so a tween on a plain object does not end through this check.
    /// </summary>
    protected static bool Alive(object? target) => target switch
    {
        Component c => !c.IsDestroyed,
        GameObject go => !go.IsDestroyed,
        Transform t => !t.GameObject.IsDestroyed,
        _ => true,
    };
}

internal sealed class FloatSetterBinding : TweenBinding
{
    /// <summary>
    /// A plain stack without a lock, so Rent and Return must not run on two threads at once. It
    /// grows to the largest number of bindings returned and unused at one time.
    /// </summary>
    private static readonly Stack<FloatSetterBinding> Pool = new();
    private Action<float>? _setter;

    public static FloatSetterBinding Rent(Action<float> setter)
    {
        var b = Pool.Count > 0 ? Pool.Pop() : new FloatSetterBinding();
        b._setter = setter;
        return b;
    }

    /// <summary>
    /// There is a setter but nothing to read from, so the tween needs an explicit start; the zero
    /// from Read is only a filler.
    /// </summary>
    public override bool CanRead => false;
    public override Vector4 Read() => Vector4.Zero;
    public override void Write(Vector4 value) => _setter!(value.X);
    /// <summary>
    /// Clearing the delegate keeps a pooled binding from holding on to whatever the callback
    /// captured.
    /// </summary>
    public override void Return() { _setter = null; Pool.Push(this); }
}

internal sealed class Vector3SetterBinding : TweenBinding
{
    private static readonly Stack<Vector3SetterBinding> Pool = new();
    private Action<Vector3>? _setter;

    public static Vector3SetterBinding Rent(Action<Vector3> setter)
    {
        var b = Pool.Count > 0 ? Pool.Pop() : new Vector3SetterBinding();
        b._setter = setter;
        return b;
    }

    public override bool CanRead => false;
    public override Vector4 Read() => Vector4.Zero;
    /// <summary>
    /// W is padding that Tween.Vector3 sets to 0, and it is dropped here.
    /// </summary>
    public override void Write(Vector4 value) => _setter!(new Vector3(value.X, value.Y, value.Z));
    public override void Return() { _setter = null; Pool.Push(this); }
}

internal sealed class Vector4SetterBinding : TweenBinding
{
    private static readonly Stack<Vector4SetterBinding> Pool = new();
    private Action<Vector4>? _setter;

    public static Vector4SetterBinding Rent(Action<Vector4> setter)
    {
        var b = Pool.Count > 0 ? Pool.Pop() : new Vector4SetterBinding();
        b._setter = setter;
        return b;
    }

    public override bool CanRead => false;
    public override Vector4 Read() => Vector4.Zero;
    public override void Write(Vector4 value) => _setter!(value);
    public override void Return() { _setter = null; Pool.Push(this); }
}

/// <summary>A float on any object, through a getter and setter that need not capture (static lambdas allocate nothing).</summary>
internal sealed class TargetFloatBinding<T> : TweenBinding where T : class
{
    /// <summary>
    /// A static field of a generic class exists once per T, so each target type has its own pool.
    /// </summary>
    private static readonly Stack<TargetFloatBinding<T>> Pool = new();
    private T? _target;
    private Func<T, float>? _getter;
    private Action<T, float>? _setter;

    /// <summary>
    /// A null getter is allowed and marks a tween that was given its start value; CanRead is then
    /// false and Read must not be called.
    /// </summary>
    public static TargetFloatBinding<T> Rent(T target, Func<T, float>? getter, Action<T, float> setter)
    {
        var b = Pool.Count > 0 ? Pool.Pop() : new TargetFloatBinding<T>();
        (b._target, b._getter, b._setter) = (target, getter, setter);
        return b;
    }

    public override bool IsAlive => Alive(_target);
    public override bool CanRead => _getter is not null;
    public override Vector4 Read() => new(_getter!(_target!), 0, 0, 0);
    public override void Write(Vector4 value) => _setter!(_target!, value.X);
    /// <summary>
    /// The target is released along with the delegates, so an idle binding does not keep it in
    /// memory.
    /// </summary>
    public override void Return() { (_target, _getter, _setter) = (null, null, null); Pool.Push(this); }
}

/// <summary>A vector on any object (colours are four-component vectors), through a getter and setter.</summary>
internal sealed class TargetVector4Binding<T> : TweenBinding where T : class
{
    private static readonly Stack<TargetVector4Binding<T>> Pool = new();
    private T? _target;
    private Func<T, Vector4>? _getter;
    private Action<T, Vector4>? _setter;

    public static TargetVector4Binding<T> Rent(T target, Func<T, Vector4>? getter, Action<T, Vector4> setter)
    {
        var b = Pool.Count > 0 ? Pool.Pop() : new TargetVector4Binding<T>();
        (b._target, b._getter, b._setter) = (target, getter, setter);
        return b;
    }

    public override bool IsAlive => Alive(_target);
    public override bool CanRead => _getter is not null;
    public override Vector4 Read() => _getter!(_target!);
    public override void Write(Vector4 value) => _setter!(_target!, value);
    public override void Return() { (_target, _getter, _setter) = (null, null, null); Pool.Push(this); }
}

/// <summary>What a transform tween animates.</summary>
internal enum TransformChannel
{
    /// <summary>
    /// A new channel needs an arm in both Read and Write of TransformBinding: without them Read
    /// yields zero and Write silently does nothing.
    /// </summary>
    Position,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalScale,
    LocalScaleX,
    LocalScaleY,
    LocalEulerZ,
}

internal sealed class TransformBinding : TweenBinding
{
    private static readonly Stack<TransformBinding> Pool = new();
    private Transform? _transform;
    private TransformChannel _channel;

    public static TransformBinding Rent(Transform transform, TransformChannel channel)
    {
        var b = Pool.Count > 0 ? Pool.Pop() : new TransformBinding();
        (b._transform, b._channel) = (transform, channel);
        return b;
    }

    /// <summary>
    /// Asks the game object rather than the transform, and dereferences the transform without a
    /// null check, so it must not be called after Return.
    /// </summary>
    public override bool IsAlive => !_transform!.GameObject.IsDestroyed;

    /// <summary>
    /// Uses the same layout as the targets built in TransformTweens: vectors in X, Y, Z and single
    /// numbers in X. A local Y of 3 is returned as (3, 0, 0, 0).
    /// </summary>
    public override Vector4 Read()
    {
        var t = _transform!;
        return _channel switch
        {
            TransformChannel.Position => new Vector4(t.Position, 0),
            TransformChannel.LocalPosition => new Vector4(t.LocalPosition, 0),
            TransformChannel.LocalPositionX => new Vector4(t.LocalPosition.X, 0, 0, 0),
            TransformChannel.LocalPositionY => new Vector4(t.LocalPosition.Y, 0, 0, 0),
            TransformChannel.LocalScale => new Vector4(t.LocalScale, 0),
            TransformChannel.LocalScaleX => new Vector4(t.LocalScale.X, 0, 0, 0),
            TransformChannel.LocalScaleY => new Vector4(t.LocalScale.Y, 0, 0, 0),
            TransformChannel.LocalEulerZ => new Vector4(t.LocalEulerZ, 0, 0, 0),
            _ => Vector4.Zero,
        };
    }

    public override void Write(Vector4 v)
    {
        var t = _transform!;
        switch (_channel)
        {
            case TransformChannel.Position: t.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TransformChannel.LocalPosition: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            // Single-axis channels take the vector as it is now and replace one component, so an X
            // tween and a Y tween can run together on one transform. The whole-vector channels
            // overwrite all three axes.
            case TransformChannel.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = v.X }; break;
            // The new Y comes from v.X, the slot that holds every single-number value.
            case TransformChannel.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = v.X }; break;
            case TransformChannel.LocalScale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TransformChannel.LocalScaleX: t.LocalScale = t.LocalScale with { X = v.X }; break;
            case TransformChannel.LocalScaleY: t.LocalScale = t.LocalScale with { Y = v.X }; break;
            case TransformChannel.LocalEulerZ: t.LocalEulerZ = v.X; break;
        }
    }

    /// <summary>
    /// The channel can stay as it is because Rent sets it again together with the transform.
    /// </summary>
    public override void Return() { _transform = null; Pool.Push(this); }
}
