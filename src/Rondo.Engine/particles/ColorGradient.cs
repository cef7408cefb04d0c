using Rondo.Engine.Graphics;

namespace Rondo.Engine.Particles;

/// <summary>Colours at times 0..1, linearly interpolated; before the first key and after the last the ends hold.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>White fading from opaque to transparent.</summary>
    public static ColorGradient FadeOut() => new((0f, Color.White), (1f, Color.White.WithAlpha(0)));

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, c0) = keys[i - 1];
            var (t1, c1) = keys[i];
            return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return keys[^1].Color;
    }
}
