/*
 * Packs every kind of shader value into one immutable struct, so a property table can keep them in
 * a plain array without boxing. The factories fill the field their kind uses and leave the others
 * at default, which lets equality compare all fields whatever the kind.
 */
using System.Numerics;

namespace Rondo.Engine.Graphics;

public enum ShaderValueKind : byte
{
    None,
    Float,
    Int,
    Vector,
    Matrix,
    Texture,
}

/// <summary>One property value: a float, an int, a vector (or colour), a matrix or a texture.</summary>
public readonly struct ShaderValue : IEquatable<ShaderValue>
{
    public ShaderValueKind Kind { get; }
    public Vector4 Vector { get; }
    public Matrix4x4 Matrix { get; }
    public Texture? Texture { get; }

    private ShaderValue(ShaderValueKind kind, Vector4 vector, Matrix4x4 matrix, Texture? texture)
    {
        Kind = kind;
        Vector = vector;
        Matrix = matrix;
        Texture = texture;
    }

    public static ShaderValue FromFloat(float v) => new(ShaderValueKind.Float, new Vector4(v, 0, 0, 0), default, null);
    public static ShaderValue FromInt(int v) => new(ShaderValueKind.Int, new Vector4(v, 0, 0, 0), default, null);
    public static ShaderValue FromVector(Vector4 v) => new(ShaderValueKind.Vector, v, default, null);
    public static ShaderValue FromMatrix(in Matrix4x4 m) => new(ShaderValueKind.Matrix, default, m, null);
    public static ShaderValue FromTexture(Texture? t) => new(ShaderValueKind.Texture, default, default, t);

    public float Float => Vector.X;
    /// <summary>
    /// Numbers travel in Vector.X as floats, so reading a float entry as an int truncates toward
    /// zero: 2.9 gives 2.
    /// </summary>
    public int Int => (int)Vector.X;

    /// <summary>
    /// Kind takes part, so float 1 and int 1 differ; textures match by reference, not by content.
    /// </summary>
    public bool Equals(ShaderValue other) =>
        Kind == other.Kind && Vector == other.Vector && Matrix == other.Matrix && ReferenceEquals(Texture, other.Texture);

    public override bool Equals(object? obj) => obj is ShaderValue v && Equals(v);
    /// <summary>
    /// Matrix is left out, which still gives equal values equal hashes; matrix values simply share
    /// one.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, Vector, Texture);
}
