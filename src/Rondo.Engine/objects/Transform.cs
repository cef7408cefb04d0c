using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, and its place in the tree.
/// Matrices follow System.Numerics (row vectors): <c>LocalToWorld = Scale * Rotation * Translation * Parent.LocalToWorld</c>,
/// so a point maps to the world with <c>Vector3.Transform(point, LocalToWorld)</c>.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    private int _version;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (this transform when it is a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Room for <paramref name="count"/> children, so that parenting that many later grows nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position among the parent's children (or among the scene's roots for a root object).</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOf(this);
        set
        {
            var siblings = Siblings();
            var current = siblings.IndexOf(this);
            var target = Math.Clamp(value, 0, siblings.Count - 1);
            if (current < 0 || current == target) return;
            siblings.RemoveAt(current);
            siblings.Insert(target, this);
        }
    }

    /// <summary>Moves this transform to the end of its siblings (drawn last among them).</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves this transform to the start of its siblings.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Re-parents this transform (null makes it a root of its scene). With <paramref name="worldPositionStays"/>
    /// the local values are recomputed so that the world matrix is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException("A transform cannot become a child of itself or of its descendants.");
        if (GameObject.IsDestroyed || parent is { GameObject.IsDestroyed: true })
            throw new InvalidOperationException("Cannot re-parent a destroyed object.");

        var world = worldPositionStays ? LocalToWorld : default;
        var oldScene = GameObject.Scene;

        if (_parent is not null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            GameObject.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            oldScene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            var local = world;
            if (parent is not null && Matrix4x4.Invert(parent.LocalToWorld, out var inverse)) local = world * inverse;
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
            {
                _localScale = scale;
                _localRotation = rotation;
                _localPosition = translation;
            }
            else
            {
                _localPosition = local.Translation;
            }
        }

        Invalidate();
        GameObject.OnParentChanged();
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Invalidate(); }
    }

    /// <summary>Rotation about the z axis in degrees (counter-clockwise); the usual rotation of a 2D object.</summary>
    public float LocalEulerZ
    {
        get
        {
            var q = _localRotation;
            var radians = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            return radians * (180f / MathF.PI);
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            LocalPosition = Matrix4x4.Invert(_parent.LocalToWorld, out var inverse) ? Vector3.Transform(value, inverse) : value;
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>The matrix from local to world space; cached until this transform or an ancestor changes.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/> (identity when it is singular).</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Increases whenever <see cref="LocalToWorld"/> changes, so renderers can keep cached vertices.</summary>
    public int Version
    {
        get
        {
            if (_dirty) Recompute();
            return _version;
        }
    }

    /// <summary>Maps a point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    /// <summary>Maps a point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    internal List<Transform> Children => _children;

    private List<Transform> Siblings() => _parent is not null ? _parent._children : GameObject.Scene?.RootTransforms ?? _children;

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
        _dirty = false;
        _version++;
    }

    // A dirty transform implies dirty descendants: a child is only cleaned through its ancestors, so the walk can stop early.
    private void Invalidate()
    {
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].Invalidate();
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        _parent = null;
    }
}
