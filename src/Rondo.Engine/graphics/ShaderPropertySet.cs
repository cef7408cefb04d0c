/*
 * Stores shader values by integer id in two parallel arrays whose first _count slots are live.
 * Name overloads resolve the name through ShaderProperty.ToId, typed setters wrap their argument
 * in a ShaderValue, and both end in Set. Getters go through TryGet, which copies the value out.
 * Set, Remove and Clear advance Version when they alter the table, so a reader can compare a
 * remembered number instead of the contents.
 */
using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>
/// A small id → value table shared by materials, property blocks and the globals. Linear search over a
/// compact array: these sets hold a handful of entries, and lookups must not allocate.
/// </summary>
public class ShaderPropertySet
{
    /// <summary>
    /// A slot in _ids and the same slot in _values form one entry, so both arrays must grow, move
    /// and shrink together.
    /// </summary>
    private int[] _ids = new int[4];
    private ShaderValue[] _values = new ShaderValue[4];
    private int _count;

    /// <summary>Increments on every change; the renderer uses it to skip unchanged uniform uploads.</summary>
    public int Version { get; private set; }

    public int Count => _count;
    public bool IsEmpty => _count == 0;

    public void SetFloat(string name, float value) => Set(ShaderProperty.ToId(name), ShaderValue.FromFloat(value));
    public void SetFloat(int id, float value) => Set(id, ShaderValue.FromFloat(value));
    public void SetInt(string name, int value) => Set(ShaderProperty.ToId(name), ShaderValue.FromInt(value));
    public void SetInt(int id, int value) => Set(id, ShaderValue.FromInt(value));
    public void SetVector(string name, Vector4 value) => Set(ShaderProperty.ToId(name), ShaderValue.FromVector(value));
    public void SetVector(int id, Vector4 value) => Set(id, ShaderValue.FromVector(value));
    public void SetColor(string name, Color value) => Set(ShaderProperty.ToId(name), ShaderValue.FromVector(value.ToVector4()));
    public void SetColor(int id, Color value) => Set(id, ShaderValue.FromVector(value.ToVector4()));
    public void SetMatrix(string name, in Matrix4x4 value) => Set(ShaderProperty.ToId(name), ShaderValue.FromMatrix(value));
    public void SetMatrix(int id, in Matrix4x4 value) => Set(id, ShaderValue.FromMatrix(value));
    public void SetTexture(string name, Texture? value) => Set(ShaderProperty.ToId(name), ShaderValue.FromTexture(value));
    public void SetTexture(int id, Texture? value) => Set(id, ShaderValue.FromTexture(value));

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    /// <summary>
    /// The stored kind is not checked: a vector (3, 5, 0, 0) reads as 3, a texture entry reads as
    /// 0, and a missing id also gives 0.
    /// </summary>
    public float GetFloat(int id) => TryGet(id, out var v) ? v.Float : 0f;
    public int GetInt(string name) => GetInt(ShaderProperty.ToId(name));
    public int GetInt(int id) => TryGet(id, out var v) ? v.Int : 0;
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public Vector4 GetVector(int id) => TryGet(id, out var v) ? v.Vector : default;
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public Color GetColor(int id) => TryGet(id, out var v) ? Color.FromVector4(v.Vector) : default;
    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));
    public Texture? GetTexture(int id) => TryGet(id, out var v) ? v.Texture : null;

    /// <summary>
    /// Asking by name registers an unseen name in ShaderProperty, although this set stays
    /// unchanged; a null or empty name throws.
    /// </summary>
    public bool Has(string name) => IndexOf(ShaderProperty.ToId(name)) >= 0;
    public bool Has(int id) => IndexOf(id) >= 0;

    public void Set(int id, ShaderValue value)
    {
        var i = IndexOf(id);
        if (i >= 0)
        {
            // An equal value leaves Version alone, so setting the same value each frame does not
            // look like a change.
            if (_values[i].Equals(value)) return;
            _values[i] = value;
            Version++;
            return;
        }
        if (_count == _ids.Length)
        {
            // Capacity doubles from 4 to 8 to 16, so adding allocates only when the arrays are
            // full.
            Array.Resize(ref _ids, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        _ids[_count] = id;
        _values[_count] = value;
        _count++;
        Version++;
    }

    public bool TryGet(int id, out ShaderValue value)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            value = default;
            return false;
        }
        value = _values[i];
        return true;
    }

    public bool Remove(int id)
    {
        var i = IndexOf(id);
        if (i < 0) return false;
        _count--;
        // The last entry fills the gap, so order is not kept: removing 3 from ids 3, 7, 9 leaves
        // 9, 7.
        _ids[i] = _ids[_count];
        _values[i] = _values[_count];
        // Clearing the vacated slot lets go of its texture reference; the stale id is harmless
        // because searches stop at _count.
        _values[_count] = default;
        Version++;
        return true;
    }

    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_values, 0, _count);
        _count = 0;
        Version++;
    }

    /// <summary>Copies every entry of <paramref name="other"/> over this set.</summary>
    public void CopyFrom(ShaderPropertySet other)
    {
        // Entries whose ids are absent from the other set stay, and Version rises once per entry
        // that differs, not once per call.
        for (var i = 0; i < other._count; i++) Set(other._ids[i], other._values[i]);
    }

    /// <summary>True when both sets hold the same ids with equal values (order does not matter).</summary>
    public bool ContentEquals(ShaderPropertySet other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (_count != other._count) return false;
        for (var i = 0; i < _count; i++)
        {
            // Ids are unique within a set, so with equal counts, finding each of these ids in the
            // other set proves that neither has extras.
            var j = other.IndexOf(_ids[i]);
            if (j < 0 || !_values[i].Equals(other._values[j])) return false;
        }
        return true;
    }

    internal int IdAt(int index) => _ids[index];
    /// <summary>
    /// Valid indexes run from 0 to Count - 1. The reference points into the current array, so do
    /// not hold it across Set, which may replace that array, or Remove, which may move another
    /// entry into the slot.
    /// </summary>
    internal ref readonly ShaderValue ValueAt(int index) => ref _values[index];

    private int IndexOf(int id)
    {
        var ids = _ids;
        for (var i = 0; i < _count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
