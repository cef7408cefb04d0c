/*
 * Paints the judgement words as sprites. Build creates a TextField for each piece of text and
 * passes it with its colours to Word, or to Critical for the two-line top grade. Both lean the
 * letters by shearing the sample point, get a signed distance from the field (negative inside a
 * letter) and choose a colour with Fill. Letters then stacks shadow, outlines and fill in the same
 * way for both, so a change there alters all the words alike.
 */
using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// The judgement words: bold italic letters with a light-to-colour gradient, a dark outline in the grade's
/// secondary colour, a white outer rim and a soft shadow. "Shine" versions glow and carry a white sheen.
/// </summary>
public static class JudgementArt
{
    private const float Ppu = ArtCanvas.NotePixelsPerUnit;
    /// <summary>
    /// Sideways shift per unit of height. The shear and the picture widths both use it, so steeper
    /// letters get a wider picture as well.
    /// </summary>
    private const float Italic = 0.2f;

    public sealed record Set(Sprite CriticalPerfectShine, Sprite CriticalPerfect, Sprite PerfectShine, Sprite Perfect,
        Sprite Great, Sprite Good, Sprite Miss, Sprite Early, Sprite Late);

    /// <summary>
    /// Position in the ThemeManager colour arrays is the grade: 0 critical perfect, 1 perfect, 2
    /// great, 3 good, 4 miss, so both arrays need at least five entries in that order. The PERFECT
    /// field is built once and shared by four pictures.
    /// </summary>
    public static Set Build()
    {
        var perfect = TextField.Create("PERFECT", 0.4f, Ppu, 0.03f);
        var critical = TextField.Create("CRITICAL", 0.17f, Ppu, 0.12f);
        var p = ThemeManager.PrimaryColors;
        var s = ThemeManager.SecondaryColors;
        return new Set(
            Critical("Judge/CriticalPerfectShine", critical, perfect, true),
            Critical("Judge/CriticalPerfect", critical, perfect, false),
            Word("Judge/PerfectShine", perfect, p[1], s[1], true),
            Word("Judge/Perfect", perfect, p[1], s[1], false),
            Word("Judge/Great", TextField.Create("GREAT", 0.4f, Ppu, 0.04f), p[2], s[2], false),
            Word("Judge/Good", TextField.Create("GOOD", 0.4f, Ppu, 0.05f), p[3], s[3], false),
            Word("Judge/Miss", TextField.Create("MISS", 0.4f, Ppu, 0.06f), p[4], s[4], false),
            Word("Judge/Early", TextField.Create("EARLY", 0.3f, Ppu, 0.05f), ThemeManager.EarlyColors.Primary, ThemeManager.EarlyColors.Secondary, false),
            Word("Judge/Late", TextField.Create("LATE", 0.3f, Ppu, 0.05f), ThemeManager.LateColors.Primary, ThemeManager.LateColors.Secondary, false));
    }

    private static Sprite Word(string name, TextField field, Color primary, Color secondary, bool shine)
    {
        // Leaning a field 0.4 high spreads it by 0.08, which is added to the width. The remaining
        // margin gives about 0.21 above and below, just more than the 0.19 that the shine's glow
        // reaches.
        var size = field.Size + new Vector2(0.5f + field.Size.Y * Italic, 0.42f);
        var half = field.Size.Y / 2;
        return ArtCanvas.Sprite(name, size.X, size.Y, Ppu, (p, px) =>
        {
            var q = new Vector2(p.X - p.Y * Italic, p.Y);
            var d = field.Distance(q);
            // Height within the word, 0 at the bottom and 1 at the top. The shear does not change
            // y, so p.Y serves as well as q.Y.
            var t = Math.Clamp((p.Y + half) / (2 * half), 0f, 1f);
            var fill = Fill(primary, t, shine, q.X);
            return Letters(d, px, fill, secondary, primary, shine, p);
        }, bleed: GradientRamp.Rgb(secondary));
    }

    private static Sprite Critical(string name, TextField upper, TextField lower, bool shine)
    {
        var primary = ThemeManager.PrimaryColors[0];
        var secondary = ThemeManager.SecondaryColors[0];
        var gap = 0.07f;
        var total = upper.Size.Y + gap + lower.Size.Y;
        // Centres of the two lines, with the stack centred on 0. Fields 0.17 and 0.4 high with the
        // 0.07 gap total 0.64, which puts the centres at 0.235 and -0.12.
        var upperY = total / 2 - upper.Size.Y / 2;
        var lowerY = -total / 2 + lower.Size.Y / 2;
        var size = new Vector2(MathF.Max(upper.Size.X, lower.Size.X) + 0.5f + total * Italic, total + 0.42f);
        return ArtCanvas.Sprite(name, size.X, size.Y, Ppu, (p, px) =>
        {
            // The shear is applied before the line offsets, so both words lean along one common
            // slant instead of each about its own centre.
            var q = new Vector2(p.X - p.Y * Italic, p.Y);
            var du = upper.Distance(q - new Vector2(0, upperY));
            var dl = lower.Distance(q - new Vector2(0, lowerY));
            // The smaller distance joins both words into one shape, so their shadow and outlines
            // merge where they meet instead of overlapping.
            var d = MathF.Min(du, dl);
            Vector3 fill;
            // The nearer word decides the fill. The upper one has a fixed pale cream, while the
            // lower one uses the grade's primary colour.
            if (du < dl)
            {
                fill = Vector3.Lerp(new Vector3(1f, 0.97f, 0.75f), Vector3.One, 0.5f);
            }
            else
            {
                var t = Math.Clamp((p.Y - lowerY + lower.Size.Y / 2) / lower.Size.Y, 0f, 1f);
                fill = Fill(primary, t, shine, q.X);
                // A rainbow edge across the word marks the best grade.
                var hue = Palette.FromHsv(0.95f + (q.X / lower.Size.X + 0.5f) * 0.55f, 0.45f, 1f);
                // The rainbow is strongest at the foot of the word, at 35 percent, and gone at the
                // top, where the light part of the gradient stays clean.
                fill = Vector3.Lerp(fill, GradientRamp.Rgb(hue), 0.35f * (1 - t));
            }
            return Letters(d, px, fill, secondary, primary, shine, p);
        }, bleed: GradientRamp.Rgb(secondary));
    }

    /// <summary>
    /// Blends from a slightly darkened body colour at the foot to a lighter one at the top. The
    /// bright line lies at t = 0.56, just above mid-height, and vanishes 0.05 to either side.
    /// </summary>
    private static Vector3 Fill(Color primary, float t, bool shine, float x)
    {
        var body = GradientRamp.Rgb(primary);
        var light = Vector3.Lerp(body, Vector3.One, shine ? 0.8f : 0.62f);
        var c = Vector3.Lerp(body * 0.92f, light, Sdf.Smooth(0.25f, 0.85f, t));
        // A thin bright line a third of the way up reads as a polished edge.
        c = Vector3.Lerp(c, Vector3.One, (1 - Sdf.Smooth(0f, 0.05f, MathF.Abs(t - 0.56f))) * (shine ? 0.7f : 0.35f));
        return c;
    }

    /// <summary>
    /// Layers are painted from the widest to the narrowest, each covering the middle of the one
    /// before. The white reaches 0.075 beyond the letter and the secondary colour 0.048, so a white
    /// rim 0.027 wide stays visible.
    /// </summary>
    private static Vector4 Letters(float d, float px, Vector3 fill, Color secondary, Color primary, bool shine, Vector2 p)
    {
        var paint = Paint.Clear;
        var shadowD = d - 0.08f;
        paint.Over(Vector3.Zero, (shadowD < 0 ? 1f : MathF.Exp(-shadowD / 0.05f)) * 0.45f);
        if (shine)
        {
            // The glow ends well inside the picture's margin, so no edge of the quad shows.
            var g = Math.Clamp(1 - MathF.Max(d - 0.04f, 0) / 0.15f, 0f, 1f);
            // Squaring g softens the glow's outer end. At d = 0.115, g is 0.5 and the strength
            // about 0.14; from d = 0.19 on it is zero.
            paint.Over(GradientRamp.Rgb(primary), g * g * 0.55f);
        }
        paint.Over(Vector3.One, Sdf.Fill(d - 0.075f, px));
        paint.Over(GradientRamp.Rgb(secondary), Sdf.Fill(d - 0.048f, px));
        paint.Over(fill, Sdf.Fill(d, px));
        if (shine)
        {
            // A diagonal streak falling to the right, full within 0.02 of its middle and gone at
            // 0.09. It uses the unsheared p, so it crosses the picture as one straight band, and
            // multiplying by the letter coverage keeps it off the outlines.
            var sheen = 1 - Sdf.Smooth(0.02f, 0.09f, MathF.Abs(p.X * 0.5f + p.Y - 0.05f));
            paint.Over(Vector3.One, sheen * Sdf.Fill(d, px) * 0.65f);
        }
        return paint.ToStraight(GradientRamp.Rgb(secondary));
    }
}
