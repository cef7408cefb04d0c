using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// Slide arrows. Each texture is twice as wide as its sprite: the sprite's half holds the arrow, the other
/// half its edge glow, which the arrow shader adds when slide colouring is on.
/// </summary>
public static class SlideArt
{
    public const float ArrowWidth = 0.9f;
    public const float ArrowHeight = 0.44f;
    private const float Ppu = ArtCanvas.NotePixelsPerUnit;

    /// <summary>Fraction of the texture width between an arrow pixel and its glow pixel.</summary>
    public const float GlowOffset = 0.5f;

    public static Sprite Arrow(string name, Color[] ramp, bool classic)
    {
        Func<Vector2, float> shape = classic ? ClassicHead : ModernChevron;
        var glow = GradientRamp.Rgb(ramp[3]);
        return Paired(name, ArrowWidth, ArrowHeight, Ppu,
            (p, px) => Palette.Bake(classic
                ? NoteShading.ClassicFill(shape, p, px, 0.035f, 0.05f, 0.012f, 1f)
                : NoteShading.ModernBand(shape, p, px, 0.13f, 0.035f, 0f), ramp),
            (p, _) => GlowOf(shape(p), glow), GradientRamp.Rgb(ramp[2]));
    }

    /// <summary>The fan's eleven arrows, each as wide as the fan is at its place (white, tinted by the slide colour).</summary>
    public static Sprite[] FanArrows(string name, bool classic)
    {
        const float fanHalfSpread = 4.33f * 0.70710678f; // half the distance between the outer end buttons
        var sprites = new Sprite[11];
        for (var i = 0; i < sprites.Length; i++)
        {
            var half = fanHalfSpread * (i + 1) / 13f + 0.12f;
            // A row of small chevrons across the fan's width at this step: more of them the wider it is.
            var thickness = classic ? 0.05f : 0.04f;
            const float spacing = 0.38f;
            var cells = Math.Max(1, (int)MathF.Floor((half - 0.12f) / spacing));
            var rise = 0.09f;
            Func<Vector2, float> bar = p =>
            {
                var k = Math.Clamp(MathF.Round(p.X / spacing), -cells, cells);
                var q = new Vector2(MathF.Abs(p.X - k * spacing), p.Y);
                return Sdf.Segment(q, new Vector2(0, rise), new Vector2(0.11f, -rise * 0.6f), thickness);
            };
            var w = half * 2 + 0.2f;
            var h = rise * 2 + thickness * 2 + 0.24f;
            sprites[i] = Paired($"{name}/Fan{i}", w, h, 150f, (p, px) =>
            {
                var d = bar(p);
                var body = Sdf.Fill(d, px);
                var rim = Sdf.Fill(d - (classic ? 0.03f : 0.022f), px);
                var shade = classic ? 0.75f + 0.25f * Sdf.Smooth(0, thickness, -d) : 1f;
                var c = Vector3.Lerp(new Vector3(0.1f), new Vector3(shade), body);
                return new Vector4(c, MathF.Max(body, rim * 0.9f));
            }, (p, _) => GlowOf(bar(p), Vector3.One), Vector3.One);
        }
        return sprites;
    }

    private static float ModernChevron(Vector2 p)
    {
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        return Sdf.Segment(q, new Vector2(0, 0.13f), new Vector2(0.29f, -0.12f), 0.06f);
    }

    private static readonly Vector2[] Head = [new(0, 0.16f), new(0.36f, -0.13f), new(0, -0.03f), new(-0.36f, -0.13f)];

    private static float ClassicHead(Vector2 p) => Sdf.Polygon(p, Head) - 0.03f;

    private static Vector4 GlowOf(float d, Vector3 color)
    {
        var a = d < 0 ? 1f : MathF.Exp(-d / 0.055f);
        return new Vector4(color, a * 0.9f);
    }

    /// <summary>A sprite whose texture carries a second picture of the same size to its right.</summary>
    private static Sprite Paired(string name, float widthUnits, float heightUnits, float ppu, PixelShader art, PixelShader companion, Vector3 bleed)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(widthUnits * ppu));
        var h = Math.Max(1, (int)MathF.Ceiling(heightUnits * ppu));
        var spriteWidthUnits = w / ppu;
        var texture = ArtCanvas.Texture(name, w * 2, h, ppu, (p, px) => p.X < spriteWidthUnits / 2
            ? art(p, px)
            : companion(p - new Vector2(spriteWidthUnits, 0), px), new Vector2(0.25f, 0.5f), bleed);
        return new Sprite(texture, new RectangleF(0, 0, w, h), new Vector2(0.5f), ppu) { Name = name };
    }
}
