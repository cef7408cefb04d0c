/*
 * Paints the judgement-effect pictures from formulas instead of loading them. A painter handed to
 * ArtCanvas.Sprite gets a point p in units from the picture's centre, works out a signed distance
 * (negative inside a shape) or a falloff, and returns colour and alpha. Slide plates pass a shape
 * function to Plate, which does the shared rim and body painting. Clear parts and indicators both
 * take their colours from ClearColors, so a badge matches its animation, and stack layers on a
 * Paint from back to front. No state is kept between calls, and the builders can be called in any
 * order.
 */
using System.Numerics;
using Rondo.Core.Scoring;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>Pictures of the judgement effects: particle shapes, slide-judgement plates, clear badges and their parts.</summary>
public static class EffectArt
{
    public sealed record Particles(Sprite SoftDot, Sprite Glint, Sprite Ring, Sprite Flash, Sprite Shard);

    public sealed record SlidePlates(Sprite Straight, Sprite Clockwise, Sprite CounterClockwise, Sprite Fan);

    /// <summary>The parts of a clear animation: explosion, underlay, outer and inner spinner, two words and the plus.</summary>
    public sealed record ClearParts(Sprite Explosion, Sprite Underlay, Sprite SpinnerOuter, Sprite SpinnerInner, Sprite Upper, Sprite Lower, Sprite? Plus);

    /// <summary>
    /// The shapes are plain white and carry their form in alpha alone. They are one unit square, so
    /// p runs from -0.5 to 0.5, and the falloffs are chosen to be at or near zero by 0.5 so that
    /// the square's border does not show.
    /// </summary>
    public static Particles BuildParticles() => new(
        ArtCanvas.Sprite("Fx/SoftDot", 1f, 1f, 64f, (p, _) => new Vector4(1, 1, 1, MathF.Exp(-p.LengthSquared() * 14f))),
        ArtCanvas.Sprite("Fx/Glint", 1f, 1f, 128f, (p, _) =>
        {
            var ax = MathF.Abs(p.X);
            var ay = MathF.Abs(p.Y);
            var core = MathF.Exp(-p.LengthSquared() * 60f);
            // Each product is one bar of a cross: thin across one axis, and fading linearly along
            // the other to reach zero at 0.5, the picture's edge. At the centre both bars are 1,
            // so core + rays * 0.9 gives 2.8, which is why the sum is capped at 1.
            var rays = MathF.Exp(-ax * 28f) * MathF.Max(0, 1 - ay * 2) + MathF.Exp(-ay * 28f) * MathF.Max(0, 1 - ax * 2);
            return new Vector4(1, 1, 1, MathF.Min(1, core + rays * 0.9f));
        }),
        ArtCanvas.Sprite("Fx/Ring", 1f, 1f, 256f, (p, px) =>
        {
            var d = MathF.Abs(p.Length() - 0.44f);
            return new Vector4(1, 1, 1, MathF.Max(Sdf.Fill(d - 0.012f, px), MathF.Exp(-d / 0.025f) * 0.6f));
        }),
        ArtCanvas.Sprite("Fx/Flash", 1f, 1f, 64f, (p, _) =>
        {
            // Doubling makes r equal 1 at the middle of each side. Clamping before the
            // multiplication matters in the corners: there r is about 1.41, and squaring the
            // unclamped -0.41 would light them at 0.17.
            var r = p.Length() * 2;
            return new Vector4(1, 1, 1, MathF.Max(0, 1 - r) * MathF.Max(0, 1 - r));
        }),
        ArtCanvas.Sprite("Fx/Shard", 1f, 1f, 128f, (p, px) =>
        {
            Span<Vector2> diamond = [new(0, 0.45f), new(0.12f, 0), new(0, -0.45f), new(-0.12f, 0)];
            var d = Sdf.Polygon(p, diamond);
            // The halo uses the distance clamped at 0, so it stays at 0.5 under the solid shape.
            // An unclamped negative distance would make the exponential grow past 1 inside the
            // diamond.
            return new Vector4(1, 1, 1, MathF.Max(Sdf.Fill(d, px), MathF.Exp(-MathF.Max(d, 0) / 0.05f) * 0.5f));
        }));

    /// <summary>
    /// Matches the zero colour that Plate returns for empty pixels. These are shader channels
    /// rather than a visible colour, so a tint here would shift the mix at the plate's border.
    /// </summary>
    private static readonly Vector3 PlateOutline = new(0, 0, 0);

    /// <summary>
    /// Plates behind the slide judgement words, in the channels of the plate shader (red: secondary to primary,
    /// green: white). Straight is a banner with an arrow point; the rings curve one way or the other; the fan
    /// plate is a wide arc.
    /// </summary>
    public static SlidePlates BuildSlidePlates()
    {
        // Pixels per unit, so the straight plate of 2.6 by 1.2 units is 468 by 216 pixels. The
        // sizes leave room around the shapes for the glow that Plate adds outside them.
        const float ppu = 180f;
        return new SlidePlates(
            Plate("Fx/SlideStraight", 2.6f, 1.2f, ppu, Banner),
            Plate("Fx/SlideClockwise", 2.4f, 1.3f, ppu, p => Curved(p, false)),
            Plate("Fx/SlideCounterClockwise", 2.4f, 1.3f, ppu, p => Curved(p, true)),
            Plate("Fx/SlideFan", 2.8f, 1.5f, ppu, FanPlate));
    }

    private static float Banner(Vector2 p)
    {
        // Corners run round the outline from the lower left, and the point rises from the middle
        // of the top edge. Subtracting 0.04 from the distance grows and rounds the shape, so the
        // banner reaches x = 1.16 of the 1.3 available.
        Span<Vector2> v = [new(-1.12f, -0.3f), new(1.12f, -0.3f), new(1.12f, 0.22f), new(0.18f, 0.22f), new(0, 0.42f), new(-0.18f, 0.22f), new(-1.12f, 0.22f)];
        return Sdf.Polygon(p, v) - 0.04f;
    }

    private static float Curved(Vector2 p, bool mirror)
    {
        // p is a copy, so flipping it here leaves the caller's point alone. Mirroring the input
        // lets one shape serve both directions: unmirrored, the arrow is at the right end of an
        // arch, which reads as clockwise.
        if (mirror) p.X = -p.X;
        // An annular sector bending downwards, with an arrow point at its right end.
        var c = new Vector2(0, -2.2f);
        // The arc's centre lies 2.2 below the picture's centre and its radius is also 2.2, so the
        // middle of the band passes through the origin. Atan2 takes X first, which puts angle 0
        // straight up and makes the sector symmetric about the vertical axis.
        var q = p - c;
        var r = q.Length();
        var angle = MathF.Atan2(q.X, q.Y);
        var band = MathF.Abs(r - 2.2f) - 0.28f;
        // Angle times radius is arc length, so the band ends 0.9 units along the curve on either
        // side, about 23 degrees at r = 2.2. Being in units, it can be combined with the band's
        // distance by Max, which intersects the two.
        var sector = MathF.Abs(angle) * r - 0.9f;
        var body = MathF.Max(band, sector);
        Span<Vector2> tip = [new(0.78f, 0.42f), new(1.12f, -0.1f), new(0.7f, -0.42f)];
        return Sdf.SmoothUnion(body, Sdf.Polygon(p, tip), 0.05f) - 0.03f;
    }

    private static float FanPlate(Vector2 p)
    {
        var c = new Vector2(0, -2.4f);
        var q = p - c;
        var r = q.Length();
        var angle = MathF.Abs(MathF.Atan2(q.X, q.Y));
        // The centre is 2.4 down and the radius 2.45, so the band's middle crosses the axis at y =
        // 0.05. With the final growth of 0.04 the plate spans y = -0.35 to 0.45 there, inside the
        // 0.75 half height.
        var band = MathF.Abs(r - 2.45f) - 0.36f;
        var sector = angle * r - 1.15f;
        return MathF.Max(band, sector) - 0.04f;
    }

    private static Sprite Plate(string name, float w, float h, float ppu, Func<Vector2, float> shape) =>
        ArtCanvas.Sprite(name, w, h, ppu, (p, px) =>
        {
            // A dark body in the secondary colour (the grade word is written in the primary one), framed by a
            // primary rim with a white edge and an inner primary line.
            var d = shape(p);
            var all = Sdf.Fill(d, px);
            // Only outside the shape: the glow starts at 0.35 on the border and falls to about
            // 0.13 at a distance of 0.06. Inside, coverage alone sets the alpha.
            var glow = d > 0 ? MathF.Exp(-d / 0.06f) * 0.35f : 0f;
            var a = MathF.Max(all, glow);
            if (a <= 0) return new Vector4(0, 0, 0, 0);
            var t = Math.Clamp(0.5f + p.Y * 0.9f, 0f, 1f);
            // Distances are negative inside, so d + 0.07 is positive only in the outermost 0.07 of
            // the plate, and the inverted fill selects that frame. The inner line sits 0.13 deep
            // and the white edge 0.01 deep, each 0.024 wide.
            var rim = 1 - Sdf.Fill(d + 0.07f, px);
            var inner = Sdf.Fill(MathF.Abs(d + 0.13f) - 0.012f, px);
            var edge = Sdf.Fill(MathF.Abs(d + 0.01f) - 0.012f, px);
            // The body's red rises with height from 0.08 to 0.30 while the third channel falls
            // from 0.62 to 0.42. On the rim red is 1 and the third channel 0. Pixels holding only
            // glow take fixed values, full red with 0.6 green, because the rim terms have no
            // meaning outside the plate.
            var red = all > 0 ? MathF.Max(MathF.Max(rim, inner), 0.08f + 0.22f * t) : 1f;
            var green = all > 0 ? edge * 0.85f + rim * 0.15f : 0.6f;
            var dark = all > 0 ? (1 - MathF.Max(rim, inner)) * (0.62f - 0.2f * t) : 0f;
            return new Vector4(red, green, dark, a);
        }, bleed: PlateOutline);

    /// <summary>Palette of a clear badge: main and deep colour.</summary>
    private static (Color Main, Color Deep) ClearColors(ClearType type) => type switch
    {
        ClearType.FullCombo => (new Color(0.25f, 0.95f, 0.55f), new Color(0f, 0.3f, 0.15f)),
        ClearType.FullComboPlus => (new Color(0.3f, 0.95f, 0.9f), new Color(0f, 0.25f, 0.35f)),
        ClearType.AllPerfect => (new Color(1f, 0.82f, 0.2f), new Color(0.45f, 0.2f, 0f)),
        _ => (new Color(1f, 0.95f, 0.55f), new Color(0.5f, 0.1f, 0.3f)),
    };

    /// <summary>
    /// Handles any ClearType: values other than the two full-combo types get the words ALL PERFECT,
    /// and ClearColors gives its last palette to values it does not list. The type is part of each
    /// picture's name, which keeps the sets of different types apart.
    /// </summary>
    public static ClearParts BuildClearParts(ClearType type)
    {
        var (main, deep) = ClearColors(type);
        var m = GradientRamp.Rgb(main);
        var k = GradientRamp.Rgb(deep);
        var rainbow = type == ClearType.AllPerfectPlus;
        const float ppu = 150f;
        var explosion = ArtCanvas.Sprite($"Clear/{type}/Explosion", 4f, 4f, 100f, (p, _) =>
        {
            var r = p.Length();
            var angle = MathF.Atan2(p.Y, p.X);
            // The absolute cosine of eight times the angle peaks 16 times per turn, and the
            // twelfth power narrows the peaks: 5 degrees off a peak leaves about 0.04. The linear
            // factor reaches zero at r = 2, half the picture's side, so no ray is cut off.
            var rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 8)), 12) * MathF.Max(0, 1 - r / 2f);
            var core = MathF.Exp(-r * r * 2.5f);
            return new Vector4(Vector3.Lerp(m, Vector3.One, 0.6f), MathF.Min(1, core + rays * 0.8f));
        });
        var underlay = ArtCanvas.Sprite($"Clear/{type}/Underlay", 4.2f, 4.2f, ppu, (p, px) =>
        {
            var r = p.Length();
            var paint = Paint.Clear;
            // Layers go from back to front: soft shadow, dark disc of radius 1.9, coloured rim,
            // thin white line. The order matters because each covers what lies below it.
            paint.Over(Vector3.Zero, MathF.Exp(-MathF.Max(r - 1.9f, 0) / 0.08f) * 0.5f);
            paint.Over(k * 0.6f, Sdf.Fill(r - 1.9f, px) * 0.92f);
            paint.Over(m, Sdf.Fill(MathF.Abs(r - 1.82f) - 0.05f, px));
            paint.Over(Vector3.One, Sdf.Fill(MathF.Abs(r - 1.72f) - 0.012f, px) * 0.8f);
            return paint.ToStraight(k);
        }, bleed: k);
        var outer = ArtCanvas.Sprite($"Clear/{type}/SpinnerOuter", 5f, 5f, ppu, (p, px) =>
        {
            var r = p.Length();
            var angle = MathF.Atan2(p.Y, p.X);
            const int teeth = 24;
            // Gives the position within one of 24 equal cells, from 0 to 1. Atan2 returns negative
            // angles for half the circle and % keeps the sign, so 1 is added and the remainder
            // taken again: -0.25 becomes 0.75. Without that, the teeth in the lower half would be
            // misplaced.
            var cell = (angle / (2 * MathF.PI) * teeth % 1 + 1) % 1;
            var tooth = MathF.Abs(cell - 0.5f) * 2 * MathF.PI * r / teeth;
            // The tooth's half width shrinks with radius, from about 0.094 at the band's inner
            // edge (r = 2.09) to 0 at its outer edge (r = 2.35), so the teeth are spikes pointing
            // outwards.
            var d = MathF.Max(tooth - 0.09f * (2.35f - r) / 0.25f, MathF.Abs(r - 2.22f) - 0.13f);
            var c = rainbow ? GradientRamp.Rgb(Palette.FromHsv(angle / (2 * MathF.PI), 0.55f, 1f)) : m;
            return new Vector4(Vector3.Lerp(c, Vector3.One, 0.3f), Sdf.Fill(d, px));
        });
        var inner = ArtCanvas.Sprite($"Clear/{type}/SpinnerInner", 4f, 4f, ppu, (p, px) =>
        {
            var r = p.Length();
            var angle = MathF.Atan2(p.Y, p.X);
            const int segments = 12;
            var cell = (angle / (2 * MathF.PI) * segments % 1 + 1) % 1;
            var gap = MathF.Abs(cell - 0.5f) * 2 * MathF.PI * r / segments;
            // The second term is negative only where gap exceeds 80 percent of its largest value,
            // that is in the outer tenths of a cell. Neighbouring cells join there, so the result
            // is 12 short dashes of 6 degrees each, centred on the cell borders.
            var d = MathF.Max(MathF.Abs(r - 1.6f) - 0.045f, -(gap - 0.5f * MathF.PI * r / segments * 1.6f) - 0.0f);
            // Depends on the radius alone, so it is an unbroken thin circle just inside the
            // dashes.
            var dots = Sdf.Fill(MathF.Abs(r - 1.45f) - 0.015f, px) * 0.6f;
            return new Vector4(Vector3.Lerp(m, Vector3.One, 0.5f), MathF.Max(Sdf.Fill(d, px), dots));
        });
        var full = type is ClearType.FullCombo or ClearType.FullComboPlus;
        var upper = Word($"Clear/{type}/Upper", full ? "FULL" : "ALL", 0.5f, m, k, rainbow);
        var lower = Word($"Clear/{type}/Lower", full ? "COMBO" : "PERFECT", 0.62f, m, k, rainbow);
        Sprite? plus = type is ClearType.FullComboPlus or ClearType.AllPerfectPlus
            ? ArtCanvas.Sprite($"Clear/{type}/Plus", 1.1f, 1.1f, ppu, (p, px) =>
            {
                var d = Sdf.Union(Sdf.Box(p, new Vector2(0.34f, 0.1f)), Sdf.Box(p, new Vector2(0.1f, 0.34f))) - 0.03f;
                var paint = Paint.Clear;
                // The branch holds the shadow at full strength up to 0.1 outside the plus and lets
                // it decay beyond. The layers after it shrink step by step (0.07, 0.04, 0), which
                // leaves a white rim and a deep outline visible round the fill.
                paint.Over(Vector3.Zero, (d - 0.1f < 0 ? 1 : MathF.Exp(-(d - 0.1f) / 0.04f)) * 0.5f);
                paint.Over(Vector3.One, Sdf.Fill(d - 0.07f, px));
                paint.Over(k, Sdf.Fill(d - 0.04f, px));
                paint.Over(Vector3.Lerp(m, Vector3.One, 0.3f + 0.4f * Math.Clamp(p.Y + 0.3f, 0, 1)), Sdf.Fill(d, px));
                return paint.ToStraight(k);
            }, bleed: k)
            : null;
        return new ClearParts(explosion, underlay, outer, inner, upper, lower, plus);
    }

    private static Sprite Word(string name, string text, float cap, Vector3 main, Vector3 deep, bool rainbow)
    {
        const float ppu = 160f;
        var field = TextField.Create(text, cap, ppu, 0.06f, 0.25f);
        // The margin holds the slant, the outlines and the fading shadow, which all reach beyond
        // the letters.
        var size = field.Size + new Vector2(0.6f, 0.5f);
        return ArtCanvas.Sprite(name, size.X, size.Y, ppu, (p, px) =>
        {
            // Sampling further left as y grows leans the letters to the right. With a cap of 0.5
            // the top, at y = 0.25, moves by 0.03. The gradient t can use q.Y because the shear
            // leaves y alone.
            var q = new Vector2(p.X - p.Y * 0.12f, p.Y);
            var d = field.Distance(q);
            var t = Math.Clamp(q.Y / cap + 0.5f, 0f, 1f);
            var fill = Vector3.Lerp(main, Vector3.One, 0.15f + 0.6f * t);
            // The hue runs once through the spectrum over the picture's width and is mixed in at
            // 45 percent, so the light-to-dark gradient stays readable under it.
            if (rainbow) fill = Vector3.Lerp(fill, GradientRamp.Rgb(Palette.FromHsv(q.X / size.X + 0.5f, 0.5f, 1f)), 0.45f);
            var paint = Paint.Clear;
            paint.Over(Vector3.Zero, (d - 0.1f < 0 ? 1 : MathF.Exp(-(d - 0.1f) / 0.05f)) * 0.5f);
            paint.Over(Vector3.One, Sdf.Fill(d - 0.085f, px));
            paint.Over(deep, Sdf.Fill(d - 0.055f, px));
            paint.Over(fill, Sdf.Fill(d, px));
            return paint.ToStraight(deep);
        }, bleed: deep);
    }

    /// <summary>The small badges of the clear-type indicators shown during play (null for hidden).</summary>
    public static Sprite? Indicator(IndicatorIcon icon)
    {
        if (icon == IndicatorIcon.Hidden) return null;
        // Hidden has already returned, so the last arm stands for AllPerfectPlus and for any
        // unlisted value. The label switch below must keep the same cases, or colour and text
        // would disagree.
        var type = icon switch
        {
            IndicatorIcon.FullCombo => ClearType.FullCombo,
            IndicatorIcon.FullComboPlus => ClearType.FullComboPlus,
            IndicatorIcon.AllPerfect => ClearType.AllPerfect,
            _ => ClearType.AllPerfectPlus,
        };
        var (main, deep) = ClearColors(type);
        var m = GradientRamp.Rgb(main);
        var k = GradientRamp.Rgb(deep);
        var label = icon switch
        {
            IndicatorIcon.FullCombo => "FC",
            IndicatorIcon.FullComboPlus => "FC+",
            IndicatorIcon.AllPerfect => "AP",
            _ => "AP+",
        };
        const float ppu = 200f;
        var field = TextField.Create(label, 0.2f, ppu, 0.04f, 0.12f);
        return ArtCanvas.Sprite($"Indicator/{label}", 0.9f, 0.44f, ppu, (p, px) =>
        {
            // The corner radius equals the half height, which makes the plate a capsule. Its rim
            // is centred 0.02 inside the border, and the text is painted last so that it stays on
            // top.
            var plate = Sdf.RoundedBox(p, new Vector2(0.4f, 0.17f), 0.17f);
            var d = field.Distance(p);
            var paint = Paint.Clear;
            paint.Over(Vector3.Zero, Sdf.Fill(plate - 0.03f, px) * 0.6f);
            paint.Over(k, Sdf.Fill(plate, px));
            paint.Over(m, Sdf.Fill(MathF.Abs(plate + 0.02f) - 0.012f, px));
            paint.Over(Vector3.Lerp(m, Vector3.One, 0.55f), Sdf.Fill(d, px));
            return paint.ToStraight(k);
        }, bleed: k);
    }
}
