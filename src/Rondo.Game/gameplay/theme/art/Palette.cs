using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>The note colours and the five-key ramps behind their gradient maps.</summary>
public static class Palette
{
    public static readonly Color Single = new(1f, 0.36f, 0.68f);
    public static readonly Color Each = new(1f, 0.8f, 0.08f);
    public static readonly Color Break = new(1f, 0.48f, 0.06f);
    public static readonly Color Star = new(0.18f, 0.62f, 1f);
    public static readonly Color Mine = new(0.56f, 0.12f, 0.36f);

    public static readonly Color[] SingleRamp = [new(0.3f, 0.02f, 0.16f), new(0.72f, 0.1f, 0.42f), new(1f, 0.36f, 0.68f), new(1f, 0.68f, 0.86f), new(1f, 0.93f, 0.97f)];
    public static readonly Color[] EachRamp = [new(0.36f, 0.18f, 0f), new(0.8f, 0.5f, 0f), new(1f, 0.8f, 0.08f), new(1f, 0.93f, 0.5f), new(1f, 0.99f, 0.88f)];
    public static readonly Color[] BreakRamp = [new(0.4f, 0.06f, 0f), new(0.86f, 0.26f, 0f), new(1f, 0.5f, 0.06f), new(1f, 0.78f, 0.36f), new(1f, 0.97f, 0.8f)];
    public static readonly Color[] StarRamp = [new(0f, 0.1f, 0.32f), new(0.04f, 0.34f, 0.8f), new(0.18f, 0.62f, 1f), new(0.6f, 0.86f, 1f), new(0.92f, 0.98f, 1f)];
    public static readonly Color[] MineRamp = [new(0.05f, 0f, 0.04f), new(0.22f, 0.02f, 0.14f), new(0.56f, 0.12f, 0.36f), new(0.9f, 0.2f, 0.36f), new(1f, 0.7f, 0.7f)];

    public static readonly float[] RampStops = [0f, 0.3f, 0.6f, 0.85f, 1f];

    public static Texture2D GradientOf(Color[] ramp)
    {
        var keys = new (float, Color)[ramp.Length];
        for (var i = 0; i < ramp.Length; i++) keys[i] = (RampStops[i], ramp[i]);
        return GradientRamp.Create(keys);
    }

    /// <summary>
    /// Turns a note-channel pixel into a plain colour the way the note shader would with this ramp and a
    /// black shadow (pictures drawn without the note shader: touch-hold pieces, stars in previews).
    /// </summary>
    public static Vector4 Bake(Vector4 channels, Color[] ramp)
    {
        if (channels.W <= 0) return new Vector4(ramp[2].R, ramp[2].G, ramp[2].B, 0);
        Span<(float, Color)> keys = stackalloc (float, Color)[ramp.Length];
        for (var i = 0; i < ramp.Length; i++) keys[i] = (RampStops[i], ramp[i]);
        var c = GradientRamp.Rgb(GradientRamp.Evaluate(keys, channels.X));
        c = Vector3.Lerp(c, Vector3.One, channels.Y);
        c = Vector3.Lerp(c, Vector3.Zero, channels.Z);
        return new Vector4(c, channels.W);
    }

    /// <summary>A ramp around an arbitrary hue (0..1), for pieces that need a colour of their own.</summary>
    public static Color[] Hue(float hue)
    {
        var body = FromHsv(hue, 0.82f, 0.95f);
        return [FromHsv(hue, 0.95f, 0.25f), FromHsv(hue, 0.9f, 0.6f), body, FromHsv(hue, 0.45f, 1f), FromHsv(hue, 0.08f, 1f)];
    }

    public static Color FromHsv(float h, float s, float v)
    {
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
