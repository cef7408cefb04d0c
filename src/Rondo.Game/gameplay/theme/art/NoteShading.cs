/*
 * Computes single pixels of the note pictures from a shape's signed distance. Each method samples
 * the shape at p, turns the distance into coverage with Sdf.Fill and returns one Vector4.
 * ModernBand and ClassicFill also light the pixel by the outline's normal and finish in
 * NoteChannels.Encode, so they return shader channels, while Halo returns plain white with an
 * alpha. Distances, widths and pixel must share one unit.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// The two ways a note body is shaded. Modern: a hollow bevelled band along the outline with a dark rim
/// and a tinted lens inside. Classic: a filled, glossy body with a thick dark rim, a white inner line
/// and a translucent core.
/// </summary>
public static class NoteShading
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 ModernBand(Func<Vector2, float> shape, Vector2 p, float pixel, float width, float outline, float lens)
    {
        var d = shape(p);
        // Folds the distance about the middle of the band, so it is negative only for -width < d <
        // 0: with width 0.2, d = -0.1 gives -0.1, while d = 0 and d = -0.2 both give 0.
        var band = MathF.Abs(d + width / 2) - width / 2;
        var body = Sdf.Fill(band, pixel);
        var shadow = Sdf.Fill(band - outline, pixel);
        // Inside the hole the faint lens joins the shadow; the maximum keeps the rim along the
        // band's inner edge at full strength.
        if (d < -width) shadow = MathF.Max(shadow, lens * Sdf.Fill(d + width + outline, pixel));
        // Leaving here spares empty pixels the four extra shape samples that Normal takes.
        if (body <= 0 && shadow <= 0) return new Vector4(NoteChannels.Bleed, 0);
        var n = NoteShapes.Normal(shape, p);
        var light = NoteChannels.Light(n);
        var u = Math.Clamp(-d / width, 0f, 1f);
        var bevel = 1 - (2 * u - 1) * (2 * u - 1);
        // The bevel is 1 midway through the band and 0 at both edges. Facing the light the sum can
        // reach about 1.02, which Encode clamps.
        var shade = 0.28f + 0.58f * bevel + 0.16f * light;
        var rim = 1 - Sdf.Smooth(0f, 0.22f, MathF.Abs(u - 0.2f));
        // The inner edge slopes the other way, so its fainter glint appears where the outward
        // normal faces away from the light.
        var highlight = rim * MathF.Max(0, light) * 0.85f + (1 - Sdf.Smooth(0f, 0.12f, MathF.Abs(u - 0.85f))) * MathF.Max(0, -light) * 0.25f;
        return NoteChannels.Encode(body, shade, highlight, shadow);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 ClassicFill(Func<Vector2, float> shape, Vector2 p, float pixel, float outline, float ringAt, float ringWidth, float coreAlpha)
    {
        var d = shape(p);
        var body = Sdf.Fill(d, pixel);
        var shadow = Sdf.Fill(d - outline, pixel);
        if (body <= 0 && shadow <= 0) return new Vector4(NoteChannels.Bleed, 0);
        var s = -d;
        var n = NoteShapes.Normal(shape, p);
        var light = NoteChannels.Light(n);
        var shade = 0.22f + 0.66f * Sdf.Smooth(0f, ringAt, s) + 0.12f * light;
        var ring = Sdf.Fill(MathF.Abs(s - ringAt) - ringWidth, pixel);
        // Gloss needs a normal well towards the light and a depth between the rim and the ring; it
        // has faded out by 0.9 of ringAt, so ringAt must be positive.
        var gloss = Sdf.Smooth(0.55f, 0.95f, light) * Sdf.Smooth(0.02f, 0.07f, s) * (1 - Sdf.Smooth(ringAt * 0.55f, ringAt * 0.9f, s));
        var highlight = MathF.Max(ring, gloss * 0.55f);
        var core = Sdf.Smooth(ringAt + ringWidth, ringAt + ringWidth + pixel * 1.5f, s);
        // Past the ring the body thins to coreAlpha; a value of 1 keeps it opaque.
        body *= 1 - core * (1 - coreAlpha);
        shade += core * (0.62f - shade);
        // The shadow lies under the body, so leaving it in the core would fill the translucency
        // back up to full alpha.
        return NoteChannels.Encode(body, shade, highlight * (1 - core * 0.7f), shadow * (1 - core));
    }

    /// <summary>A white halo following a shape (EX overlays): lines and glow outside the note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Halo(Func<Vector2, float> shape, Vector2 p, float pixel, bool classic)
    {
        var d = shape(p);
        float a;
        if (classic)
        {
            var glow = d > 0 ? MathF.Exp(-d / 0.07f) * 0.85f : 0f;
            var line = Sdf.Fill(MathF.Abs(d - 0.035f) - 0.022f, pixel);
            a = MathF.Max(glow, line);
        }
        else
        {
            var inner = Sdf.Fill(MathF.Abs(d - 0.045f) - 0.016f, pixel);
            var outer = Sdf.Fill(MathF.Abs(d - 0.095f) - 0.009f, pixel) * 0.8f;
            var glow = d > 0.03f ? MathF.Exp(-(d - 0.03f) / 0.05f) * 0.45f : 0f;
            a = MathF.Max(MathF.Max(inner, outer), glow);
        }
        return new Vector4(1, 1, 1, a);
    }
}
