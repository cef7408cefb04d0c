/*
 * Paints the ring decorations as square pictures centred on the judgement ring, with one function
 * that ArtCanvas.Sprite is given to colour each point. The functions work from the distance r to
 * the centre, return early away from the decoration, and turn the remaining distances into alpha
 * with Sdf.Fill. The scale comes from RingArtSize.Pixels at the time of the call, so that size has
 * to be set before any of these methods runs.
 */
using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>The optional decorations drawn over the judgement ring (the ring style setting).</summary>
public static class RingStyleArt
{
    private const float R = FieldPieces.RingRadius;
    /// <summary>
    /// Pixels per unit, worked out on each read because RingArtSize.Pixels can change; Extent times
    /// this gives back Pixels.
    /// </summary>
    private static float Ppu => RingArtSize.Pixels / (FieldPieces.RingExtent * 2);
    private static float Extent => FieldPieces.RingExtent * 2;

    /// <summary>Two fine rings, one each side of the judgement ring.</summary>
    public static Sprite Simple() => ArtCanvas.Sprite("Ring/Simple", Extent, Extent, Ppu, (p, px) =>
    {
        var r = p.Length();
        // The cutoff must enclose both rings, at R - 0.3 and R + 0.2. It returns their colour with
        // zero alpha, so filtering at the edges brings in no other tint.
        if (r < R - 0.4f || r > R + 0.3f) return new Vector4(0.92f, 0.95f, 1f, 0);
        var a = MathF.Max(Sdf.Fill(MathF.Abs(r - (R + 0.2f)) - 0.012f, px), Sdf.Fill(MathF.Abs(r - (R - 0.3f)) - 0.008f, px) * 0.6f);
        return new Vector4(0.92f, 0.95f, 1f, a);
    });

    /// <summary>A ring of dots, larger ones beside each button.</summary>
    public static Sprite Dots() => ArtCanvas.Sprite("Ring/Dots", Extent, Extent, Ppu, (p, px) =>
    {
        const int count = 64;
        var r = p.Length();
        if (r < R - 0.3f || r > R + 0.35f) return new Vector4(1f, 0.96f, 0.88f, 0);
        var angle = MathF.Atan2(p.Y, p.X);
        var step = 2 * MathF.PI / count;
        // Index of the nearest dot, counted from 22.5° in steps of 5.625°. Only that dot is
        // measured, so a dot must fit within half a step to either side.
        var k = MathF.Round((angle - MathF.PI / 8) / step);
        var centreAngle = k * step + MathF.PI / 8;
        // Every eighth dot is large, which puts eight of them 45° apart: an angle of 67.5° gives k
        // = 8, and -22.5° gives k = -8.
        var isMajor = ((int)k % 8 + 8) % 8 == 0;
        var rr = R + 0.22f;
        var c = new Vector2(MathF.Cos(centreAngle), MathF.Sin(centreAngle)) * rr;
        var dot = Sdf.Fill(Vector2.Distance(p, c) - (isMajor ? 0.055f : 0.028f), px);
        var fine = Sdf.Fill(MathF.Abs(r - (R - 0.22f)) - 0.006f, px) * 0.5f;
        return new Vector4(1f, 0.96f, 0.88f, MathF.Max(dot, fine));
    });

    /// <summary>A broad bevelled band outside the ring.</summary>
    public static Sprite Thick() => ArtCanvas.Sprite("Ring/Thick", Extent, Extent, Ppu, (p, px) =>
    {
        var r = p.Length();
        if (r < R - 0.1f || r > R + 0.45f) return new Vector4(0, 0, 0, 0);
        var d = MathF.Abs(r - (R + 0.2f)) - 0.14f;
        var paint = Paint.Clear;
        // Layers go from bottom to top: a dark base 0.02 wider than the band, the lit band, then a
        // white line on its inner edge. Another order would bury the line or the band.
        paint.Over(new Vector3(0.05f, 0.06f, 0.1f), Sdf.Fill(d - 0.02f, px));
        // Runs from 0 at the band's inner edge, R + 0.06, to 1 at its outer edge, R + 0.34; the
        // sine below is brightest halfway.
        var u = Math.Clamp((r - (R + 0.06f)) / 0.28f, 0f, 1f);
        var light = 0.55f + 0.45f * MathF.Sin(u * MathF.PI);
        var n = p / MathF.Max(r, 1e-4f);
        light *= 0.8f + 0.2f * Vector2.Dot(n, new Vector2(-0.45f, 0.89f));
        paint.Over(new Vector3(0.45f, 0.55f, 0.8f) * light, Sdf.Fill(d, px));
        paint.Over(Vector3.One, Sdf.Fill(MathF.Abs(r - (R + 0.06f)) - 0.01f, px) * 0.8f);
        return paint.ToStraight(Vector3.Zero);
    }, bleed: Vector3.Zero);

    /// <summary>Three sketches of a pencilled double circle, shown in turn so the line seems to boil.</summary>
    public static Sprite[] HandDrawn()
    {
        var frames = new Sprite[3];
        // The frames are painted on several threads, but each writes only its own slot, and
        // Parallel.For returns once all are done. Whatever the painting calls must therefore
        // tolerate running concurrently.
        Parallel.For(0, frames.Length, i =>
        {
            var seed = 11.3f + i * 7.1f;
            frames[i] = ArtCanvas.Sprite($"Ring/HandDrawn{i}", Extent, Extent, Ppu, (p, px) =>
            {
                var r = p.Length();
                // With the wobble and the widest line, the strokes stay between about R + 0.07 and
                // R + 0.32, inside this cutoff of R to R + 0.4.
                if (MathF.Abs(r - R - 0.2f) > 0.2f) return new Vector4(1f, 0.98f, 0.92f, 0);
                var turn = (MathF.Atan2(p.Y, p.X) / (2 * MathF.PI) + 1) % 1;
                float a = 0;
                for (var stroke = 0; stroke < 2; stroke++)
                {
                    var s = seed + stroke * 3.7f;
                    // The factor on turn equals the noise period, so the line meets itself where
                    // turn wraps from 1 to 0. The two terms move the radius by at most 0.045 and
                    // 0.015.
                    var wobble = (Sdf.PeriodicNoise(turn * 9, 9, s) - 0.5f) * 0.09f + (Sdf.PeriodicNoise(turn * 31, 31, s + 1) - 0.5f) * 0.03f;
                    var radius = R + 0.16f + stroke * 0.07f + wobble;
                    var width = 0.012f + Sdf.PeriodicNoise(turn * 17, 17, s + 2) * 0.014f;
                    var grain = 0.75f + 0.25f * Sdf.Hash(MathF.Floor(p.X * 90), MathF.Floor(p.Y * 90) + s);
                    a = MathF.Max(a, Sdf.Fill(MathF.Abs(r - radius) - width, px) * grain);
                }
                return new Vector4(1f, 0.98f, 0.92f, a);
            });
        });
        return frames;
    }
}
