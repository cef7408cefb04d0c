using System.Runtime.CompilerServices;
using System.Numerics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// A colour being built up from layers, kept premultiplied by its alpha so that layering is a plain
/// "over". <see cref="ToStraight"/> gives the straight colour the textures store.
/// </summary>
public struct Paint
{
    public Vector3 Rgb;   // premultiplied
    public float A;

    public static Paint Clear => default;

    /// <summary>Lays <paramref name="color"/> (straight) with coverage <paramref name="coverage"/> over what is there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Over(Vector3 color, float coverage)
    {
        if (coverage <= 0f) return;
        if (coverage > 1f) coverage = 1f;
        Rgb = color * coverage + Rgb * (1 - coverage);
        A = coverage + A * (1 - coverage);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Over(Vector4 color, float coverage) => Over(new Vector3(color.X, color.Y, color.Z), color.W * coverage);

    /// <summary>Adds light (for glows on top): brightens without covering.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Vector3 color, float amount)
    {
        if (amount <= 0f) return;
        Rgb += color * amount;
        A = MathF.Min(1f, A + amount * MathF.Max(color.X, MathF.Max(color.Y, color.Z)));
    }

    /// <summary>Cuts away coverage (holes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erase(float amount)
    {
        if (amount <= 0f) return;
        var k = 1 - MathF.Min(amount, 1f);
        Rgb *= k;
        A *= k;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly Vector4 ToStraight(Vector3 bleed)
    {
        if (A <= 1f / 512f) return new Vector4(bleed, 0);
        var c = Rgb / A;
        return new Vector4(Vector3.Clamp(c, Vector3.Zero, Vector3.One), MathF.Min(A, 1f));
    }
}
