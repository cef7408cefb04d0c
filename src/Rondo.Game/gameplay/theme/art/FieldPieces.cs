/*
 * Builds the play field's pictures, in a classic and a modern look picked by a flag. Most are
 * painted per pixel by ArtCanvas.Sprite from signed distances, negative inside a shape.
 * TouchHoldProgress and EachConnector instead return a quad with a material, whose shader draws
 * the shape from the values set here. Pieces that must line up on the field share RingRadius, and
 * the two full-field pictures also share RingExtent, so they overlay exactly when drawn at the
 * same centre and scale.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Field;
using Rondo.Game.Gameplay.Field.Sensors;
using static Rondo.Game.Gameplay.Theme.Art.ArtCanvas;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>The play field's furniture: ring, buttons, sensors, guides, glares and touch-note parts.</summary>
public static class FieldPieces
{
    /// <summary>
    /// Distance from the field's centre to the middle of the judgement line, in units. The ring,
    /// lane guide, each connector and sensor outlines all derive from it. Changing it also means
    /// checking Guide's fixed bottom and top, which must enclose it, and RingExtent, which must
    /// stay larger.
    /// </summary>
    public const float RingRadius = 4.33f;
    private const float Ppu = NotePixelsPerUnit;

    /// <summary>Half the side of the square the ring pictures cover, in units.</summary>
    public const float RingExtent = 4.75f;

    /// <summary>Shown on a touch note once its time has passed: a glowing outline around the closed fragments.</summary>
    public static Sprite TouchTiming(string name, int corners, bool classic)
    {
        // Only the value 4 gives a four-sided outline; any other corner count gives the
        // five-pointed star. The vertices are computed once here and captured, not rebuilt for
        // each pixel.
        var shape = corners == 4 ? Sdf.RegularPolygon(4, 0.58f) : Sdf.StarVertices(5, 0.66f, 0.4f);
        var warm = new Vector3(1f, 0.93f, 0.55f);
        return Sprite(name, 1.7f, 1.7f, Ppu, (p, px) =>
        {
            var d = Sdf.Polygon(p, shape) - 0.02f;
            float line, glow;
            if (classic)
            {
                line = Sdf.Fill(MathF.Abs(d) - 0.035f, px);
                glow = MathF.Exp(-MathF.Abs(d) / 0.09f) * 0.6f;
            }
            else
            {
                line = MathF.Max(Sdf.Fill(MathF.Abs(d) - 0.014f, px), Sdf.Fill(MathF.Abs(d - 0.07f) - 0.008f, px) * 0.7f);
                glow = MathF.Exp(-MathF.Abs(d) / 0.06f) * 0.45f;
            }
            var a = MathF.Max(line, glow);
            // Stronger line coverage moves the warm colour towards white, so the line looks hot
            // while the glow round it keeps its tint.
            return new Vector4(Vector3.Lerp(warm, Vector3.One, line * 0.7f), a);
        });
    }

    /// <summary>The dot in the middle of touch notes (tinted with the centre colour).</summary>
    public static Sprite TouchCenter(string name, bool classic) => Sprite(name, 0.36f, 0.36f, Ppu, (p, px) =>
    {
        var r = p.Length();
        var body = Sdf.Fill(r - (classic ? 0.1f : 0.085f), px);
        // The alpha disc is wider than the white body, so a dark ring 0.035 wide (classic) or
        // 0.025 wide remains between the two radii. Tinting colours the white part and leaves that
        // ring nearly black, which separates the dot from the note.
        var rim = Sdf.Fill(r - (classic ? 0.135f : 0.11f), px);
        var core = Sdf.Fill(r - 0.035f, px);
        var c = Vector3.Lerp(new Vector3(0.08f), Vector3.One, body);
        c = Vector3.Lerp(c, Vector3.One, core);
        var glow = classic ? 0f : MathF.Exp(-MathF.Max(r - 0.11f, 0) / 0.03f) * 0.5f;
        return new Vector4(c, MathF.Max(MathF.Max(body, rim), glow));
    }, bleed: new Vector3(0.08f));

    /// <summary>
    /// Each call creates its own material, so progress set on one does not move another. The arc
    /// value starts at 360, and the quad and the material must be used together, since the picture
    /// alone holds no shape.
    /// </summary>
    public static (Sprite, Material) TouchHoldProgress(string name, bool classic)
    {
        const float size = 1.9f;
        var material = new Material(ThemeShaders.TouchHoldProgress, BlendMode.Alpha, name + "/Progress");
        material.SetFloat("_Radius", 0.84f);
        material.SetFloat("_Thickness", classic ? 0.13f : 0.085f);
        material.SetColor("_ColorA", classic ? new Color(1f, 0.35f, 0.5f) : new Color(1f, 0.82f, 0.2f));
        material.SetColor("_ColorB", classic ? new Color(1f, 0.8f, 0.25f) : new Color(1f, 0.45f, 0.75f));
        material.SetInt("_Arc2", 360);
        return (ShaderQuad(name + "/Progress", size, size), material);
    }

    public static (Sprite, Material) EachConnector(string name, bool classic)
    {
        // Half the quad's side: the ring radius plus 0.25 of margin for the line's thickness.
        // Lengths are divided by it before going to the shader, so the radius becomes 4.33 / 4.58,
        // about 0.945, and keeps its place if the margin changes.
        const float half = RingRadius + 0.25f;
        var material = new Material(ThemeShaders.EachConnector, BlendMode.Alpha, name + "/EachConnector");
        material.SetFloat("_Radius", RingRadius / half);
        material.SetFloat("_Thickness", (classic ? 0.1f : 0.055f) / half);
        material.SetFloat("_Style", classic ? 1f : 0f);
        material.SetFloat("_Arc", 0.125f);
        material.SetInt("_Flip", 1);
        return (ShaderQuad(name + "/EachConnector", half * 2, half * 2), material);
    }

    /// <summary>
    /// The lane guide: a short arc of the button ring around local +y. Its pivot is the field's centre, so
    /// scaling the guide by the note's distance fraction puts the arc at the note.
    /// </summary>
    public static Sprite Guide(string name, bool classic)
    {
        // Half of one lane: eight lanes share the circle, so each is 45 degrees wide.
        const float halfAngle = 22.5f * MathF.PI / 180f;
        // The picture covers only the strip from 3.85 to 4.6 units above the field's centre. Its
        // height is 0.75, so the pivot's y is -3.85 / 0.75, about -5.13, far below the picture.
        // That is what makes p count from the field's centre and p.Length() comparable with
        // RingRadius.
        const float w = 3.6f, bottom = 3.85f, top = 4.6f;
        var h = top - bottom;
        return Sprite(name, w, h, Ppu, (p, px) =>
        {
            var r = p.Length();
            var angle = MathF.Abs(MathF.Atan2(p.X, p.Y));
            // Full strength up to about 12.4 degrees from the middle, then fading to nothing at
            // about 22, just before the lane's border, so guides of neighbouring lanes do not run
            // together.
            var fade = 1 - Sdf.Smooth(halfAngle * 0.55f, halfAngle * 0.98f, angle);
            var d = MathF.Abs(r - RingRadius);
            float a;
            if (classic)
            {
                var band = Sdf.Fill(d - 0.05f, px) * 0.85f;
                var edge = Sdf.Fill(MathF.Abs(d - 0.05f) - 0.012f, px);
                // A short radial mark at about 17.6 degrees on both sides, since angle is
                // absolute. Multiplying by r turns the angular offset into units, which keeps the
                // mark's width even along its length.
                var tick = Sdf.Fill(MathF.Abs(angle - halfAngle * 0.78f) * r - 0.018f, px) * Sdf.Fill(d - 0.14f, px);
                // The larger of fade and tick is used so that the marks keep their strength where
                // the arc has begun to fade.
                a = MathF.Max(MathF.Max(band * 0.6f, edge), tick * 0.9f) * MathF.Max(fade, tick);
            }
            else
            {
                var line = Sdf.Fill(d - 0.016f, px);
                var glow = MathF.Exp(-d / 0.07f) * 0.5f;
                a = MathF.Max(line, glow) * fade;
            }
            return new Vector4(1, 1, 1, a);
        }, pivot: new Vector2(0.5f, -bottom / h));
    }

    /// <summary>A soft light under a note. Classic adds four thin rays.</summary>
    public static Sprite Glare(string name, bool classic, float radius) => Sprite(name, radius * 2.4f, radius * 2.4f, 100f, (p, px) =>
    {
        // Working in multiples of the radius makes the glow look the same at any size. The picture
        // ends at 1.2 radii, where the falloff has dropped below 0.01.
        var r = p.Length() / radius;
        var a = MathF.Exp(-r * r * 3.2f) * 0.85f;
        if (classic)
        {
            var ax = MathF.Abs(p.X) / radius;
            var ay = MathF.Abs(p.Y) / radius;
            // Two crossing bars, each thin across one axis and long along the other. They add up
            // to 2 at the centre, and 0.7 of that is above 1, hence the final clamp.
            var rays = MathF.Exp(-ax * 40f) * MathF.Exp(-ay * 1.6f) + MathF.Exp(-ay * 40f) * MathF.Exp(-ax * 1.6f);
            a = MathF.Max(a, rays * 0.7f);
        }
        return new Vector4(1, 1, 1, MathF.Min(a, 1f));
    });

    /// <summary>The judgement ring at the buttons' radius, with a faint wash inside the field.</summary>
    public static Sprite Ring(string name, bool classic) => Ring(name, classic, RingArtSize.Pixels);

    /// <summary>The judgement ring painted <paramref name="size"/> pixels a side.</summary>
    public static Sprite Ring(string name, bool classic, int size)
    {
        // The picture always covers 9.5 units, so a different size changes only its sharpness, not
        // its place on the field.
        var ppu = size / (RingExtent * 2);
        return Sprite(name, RingExtent * 2, RingExtent * 2, ppu, (p, px) =>
        {
            var r = p.Length();
            var d = r - RingRadius;
            // Shortcut for the many pixels far from the line. The details painted below must stay
            // within 0.45 of the ring, or this exit and the one after it would cut them off.
            if (d > 0.45f) return new Vector4(0, 0, 0, 0);
            var wash = 0.18f + 0.12f * Sdf.Smooth(RingRadius * 0.4f, RingRadius, r);
            // Away from the line only the wash remains.
            if (d < -0.45f) return new Vector4(0, 0, 0, wash);
            var paint = Paint.Clear;
            // The wash is limited to the inside of the ring. Later layers cover it, so it has to
            // be painted first.
            paint.Over(Vector3.Zero, wash * Sdf.Fill(d, px));
            if (classic)
            {
                paint.Over(new Vector3(0.08f, 0.08f, 0.12f), Sdf.Fill(MathF.Abs(d - 0.02f) - 0.075f, px) * 0.9f);
                paint.Over(new Vector3(0.75f, 0.78f, 0.9f), Sdf.Fill(MathF.Abs(d + 0.03f) - 0.016f, px));
                paint.Over(Vector3.One, Sdf.Fill(MathF.Abs(d - 0.06f) - 0.01f, px) * 0.8f);
                // Ticks at the eight buttons.
                var angle = MathF.Atan2(p.Y, p.X) - 3 * MathF.PI / 8;
                var step = MathF.PI / 4;
                var k = angle / step;
                // k counts 45 degree steps from 67.5 degrees, and the distance to the nearest
                // whole step, times the step and r, is an arc length. One degree off a button at r
                // = 4.17 gives about 0.073, beyond the tick's half width of 0.03.
                var off = MathF.Abs(k - MathF.Round(k)) * step * r;
                var tick = Sdf.Fill(off - 0.03f, px) * Sdf.Fill(MathF.Abs(d + 0.16f) - 0.09f, px);
                paint.Over(new Vector3(0.85f, 0.88f, 1f), tick * 0.85f);
            }
            else
            {
                paint.Add(new Vector3(0.55f, 0.75f, 1f), MathF.Exp(-MathF.Abs(d) / 0.06f) * 0.35f);
                paint.Over(Vector3.One, Sdf.Fill(MathF.Abs(d) - 0.02f, px));
                paint.Over(new Vector3(0.7f, 0.85f, 1f), Sdf.Fill(MathF.Abs(d + 0.14f) - 0.006f, px) * 0.35f);
            }
            return paint.ToStraight(Vector3.Zero);
        }, bleed: Vector3.Zero);
    }

    /// <summary>A button knob on the ring (round, so it needs no rotation).</summary>
    public static Sprite Button(string name, bool classic) => Sprite(name, 0.7f, 0.7f, Ppu, (p, px) =>
    {
        var r = p.Length();
        var paint = Paint.Clear;
        if (classic)
        {
            paint.Over(new Vector3(0.05f, 0.05f, 0.08f), Sdf.Fill(r - 0.25f, px));
            var dome = Sdf.Fill(r - 0.21f, px);
            // Shades the dome as if lit from the upper left, from about 0.15 on the far side to
            // 0.95 on the near one. The light is painted in, so turning the sprite would turn it
            // too. The clamp covers points beyond the dome's radius.
            var shade = 0.55f + 0.4f * Math.Clamp(Vector2.Dot(p / 0.21f, new Vector2(-0.45f, 0.89f)), -1f, 1f);
            paint.Over(new Vector3(0.78f, 0.8f, 0.9f) * shade, dome);
            paint.Over(Vector3.One, Sdf.Fill(Sdf.Circle(p - new Vector2(-0.06f, 0.08f), 0.06f), px) * 0.8f);
        }
        else
        {
            paint.Over(new Vector3(0.04f, 0.05f, 0.1f), Sdf.Fill(r - 0.2f, px) * 0.85f);
            paint.Over(Vector3.One, Sdf.Fill(MathF.Abs(r - 0.16f) - 0.022f, px));
            paint.Over(new Vector3(0.6f, 0.8f, 1f), Sdf.Fill(r - 0.06f, px));
            paint.Add(new Vector3(0.5f, 0.7f, 1f), MathF.Exp(-MathF.Max(r - 0.18f, 0) / 0.05f) * 0.4f);
        }
        return paint.ToStraight(Vector3.One);
    });

    /// <summary>A sensor's own picture: its overlap indicator, shown half transparent when notes there overlap.</summary>
    public static Sprite Sensor(string name, bool classic) => Sprite(name, 1f, 1f, 100f, (p, px) =>
    {
        var d = classic ? Sdf.Polygon(p, Hexagon) - 0.04f : Sdf.Circle(p, 0.42f);
        var fill = Sdf.Fill(d, px) * 0.45f;
        // Centred 0.02 inside the border with a half width of 0.02, so the rim's outer side
        // coincides with the shape's edge and does not enlarge it.
        var rim = Sdf.Fill(MathF.Abs(d + 0.02f) - 0.02f, px);
        return new Vector4(1, 1, 1, MathF.Max(fill, rim));
    });

    /// <summary>
    /// Kept in a field so that Sensor's painter does not rebuild the corners for each pixel.
    /// </summary>
    private static readonly Vector2[] Hexagon = Sdf.RegularPolygon(6, 0.4f, 30f);

    /// <summary>Outlines of the 33 sensor regions (the cells nearest each sensor), clipped to the field.</summary>
    public static Sprite SensorOutlines(string name)
    {
        // Faint lines: three quarters of the ring's pixels are enough.
        var size = Math.Max(RingArtSize.Smallest, RingArtSize.Pixels * 3 / 4 / RingArtSize.Step * RingArtSize.Step);
        // The divide and multiply by Step above are integer operations that round the size down to
        // a whole number of steps, and Max keeps it from falling below Smallest.
        var ppu = size / (RingExtent * 2);
        // The positions are looked up once, because the painter scans all of them for each pixel.
        var centres = new Vector2[SensorLayout.Locations.Length];
        for (var i = 0; i < centres.Length; i++) centres[i] = FieldLayout.GetPosition(SensorLayout.Locations[i]);
        return Sprite(name, RingExtent * 2, RingExtent * 2, ppu, (p, px) =>
        {
            if (p.Length() > RingRadius) return new Vector4(1, 1, 1, 0);
            float d1 = float.MaxValue, d2 = float.MaxValue;
            Vector2 c1 = default, c2 = default;
            foreach (var c in centres)
            {
                var d = Vector2.DistanceSquared(p, c);
                // The old nearest moves to second place before it is overwritten; the other order
                // would lose it. Squared distances sort the same way as real ones, so roots are
                // needed only for the final two.
                if (d < d1) { d2 = d1; c2 = c1; d1 = d; c1 = c; }
                else if (d < d2) { d2 = d; c2 = c; }
            }
            // Distance to the bisector between the two nearest centres.
            var edge = (MathF.Sqrt(d2) - MathF.Sqrt(d1)) * 0.5f;
            // Half the difference of the two distances is 0 on the border and exact on the line
            // joining the centres. Elsewhere it is smaller than the true distance, so lines
            // thicken slightly there. Distances of 0.50 and 0.54 give 0.02, past the solid line
            // but still in its glow.
            var a = Sdf.Fill(edge - 0.012f, px) * 0.55f + MathF.Exp(-edge / 0.04f) * 0.12f;
            return new Vector4(0.85f, 0.9f, 1f, MathF.Min(a, 1f) * Sdf.Fill(p.Length() - RingRadius + 0.02f, px));
        }, bleed: new Vector3(0.85f, 0.9f, 1f));
    }
}
