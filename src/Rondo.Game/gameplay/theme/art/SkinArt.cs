/*
 * Builds the full set of pictures for one skin and returns them in a ThemeConfiguration. Build
 * picks the outlines of tap, hold and star as distance functions and hands them to the private
 * helpers, which combine a picture size, a pivot and a per-pixel function from NoteShading into a
 * sprite through ArtCanvas.Sprite. Field pieces and slide arrows are delegated to FieldPieces and
 * SlideArt. Most note pictures hold shader channels, but the halos are white and the touch-hold
 * fragments are baked to plain colours.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine.Graphics;
using static Rondo.Game.Gameplay.Theme.Art.ArtCanvas;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>Paints the note pictures of one skin.</summary>
public static class SkinArt
{
    /// <summary>How far the EX hold picture reaches past the hold at each end.</summary>
    public const float ExHoldOverhang = 0.16f;

    private const float Ppu = NotePixelsPerUnit;

    /// <summary>
    /// Any skin other than Classic gets the Modern shapes. The skin name prefixes the picture
    /// names, which keeps the two sets apart.
    /// </summary>
    public static ThemeConfiguration Build(SkinType skin)
    {
        var classic = skin == SkinType.Classic;
        var name = classic ? "Classic" : "Modern";
        Func<Vector2, float> tap = classic ? p => Sdf.Circle(p, 0.49f) : p => Sdf.Circle(p, 0.5f);
        // Both holds nearly fill the 0.65 half-height once the 0.045 outline is added: the classic
        // capsule reaches 0.155 + 0.45 + 0.045 = 0.65, the modern hexagon 0.3 + 0.3 + 0.045 =
        // 0.645.
        Func<Vector2, float> hold = classic
            ? p => Sdf.Segment(p, new Vector2(0, -0.155f), new Vector2(0, 0.155f), 0.45f)
            : p => NoteShapes.Hexagon(p, 0.5f, 0.3f, 0.3f);
        Func<Vector2, float> star = classic ? NoteShapes.ClassicStarShape : NoteShapes.ModernStarShape;
        // Length of an end cap, from the picture's end to 0.01 past where the straight sides
        // begin: 0.505 for classic, 0.36 for modern. It repeats the 0.155 and 0.3 of the shapes
        // above, so change them together.
        var holdBorder = classic ? NoteShapes.HoldHalfHeight - 0.155f + 0.01f : NoteShapes.HoldHalfHeight - 0.3f + 0.01f;

        // Each EX picture gets the same distance function as its note, so the halo follows the
        // note's outline. The star's ring sits shallower, at 0.1 instead of 0.19, because its arms
        // are narrow.
        var config = new ThemeConfiguration
        {
            skin = skin,
            tapSprite = Note($"{name}/Tap", 1.2f, 1.2f, tap, classic, 0.19f),
            holdSprite = Hold($"{name}/Hold", hold, classic, holdBorder),
            starSprite = Note($"{name}/Star", 1.2f, 1.2f, star, classic, 0.1f),
            exTapSprite = Halo($"{name}/ExTap", 1.6f, tap, classic),
            exHoldSprite = ExHold($"{name}/ExHold", hold, classic, holdBorder),
            exStarSprite = Halo($"{name}/ExStar", 1.6f, star, classic),
        };

        // The apex angles divide a full turn: four fragments of 90°, or five of 72°, matching the
        // 4 and 5 given to the timing pictures below.
        config.normalTouchSprite = TouchFragment($"{name}/Touch", 90f, classic);
        config.starTouchSprite = TouchFragment($"{name}/TouchStar", 72f, classic);
        config.normalTouchTimingSprite = FieldPieces.TouchTiming($"{name}/TouchTiming", 4, classic);
        config.starTouchTimingSprite = FieldPieces.TouchTiming($"{name}/TouchStarTiming", 5, classic);
        config.touchCenterSprite = FieldPieces.TouchCenter($"{name}/TouchCenter", classic);
        config.touchHoldFragmentSprites = TouchHoldFragments(name, classic);
        (config.touchHoldProgressSprite, config.touchHoldProgressMaterial) = FieldPieces.TouchHoldProgress(name, classic);
        (config.eachConnectorSprite, config.eachConnectorMaterial) = FieldPieces.EachConnector(name, classic);
        config.guideSprite = FieldPieces.Guide($"{name}/Guide", classic);
        config.glareSprite = FieldPieces.Glare($"{name}/Glare", classic, 0.8f);
        config.holdEndGlareSprite = FieldPieces.Glare($"{name}/HoldEndGlare", classic, 0.6f);
        config.ringSprite = FieldPieces.Ring($"{name}/Ring", classic);
        config.buttonSprite = FieldPieces.Button($"{name}/Button", classic);
        config.sensorSprite = FieldPieces.Sensor($"{name}/Sensor", classic);

        // Arrows take their ramp here, so each colour is a separate picture; the plain slide uses
        // the blue star ramp.
        config.singleStarArrowSprite = SlideArt.Arrow($"{name}/ArrowSingle", Palette.StarRamp, classic);
        config.eachStarArrowSprite = SlideArt.Arrow($"{name}/ArrowEach", Palette.EachRamp, classic);
        config.breakStarArrowSprite = SlideArt.Arrow($"{name}/ArrowBreak", Palette.BreakRamp, classic);
        config.fanArrowSprites = SlideArt.FanArrows(name, classic);
        return config;
    }

    /// <summary>
    /// Only the classic branch uses ringAt. The picture must hold the shape and its outline: the
    /// classic star reaches 0.52 + 0.035 + 0.045 = 0.6, exactly half of the 1.2 side.
    /// </summary>
    private static Sprite Note(string name, float w, float h, Func<Vector2, float> shape, bool classic, float ringAt) =>
        Sprite(name, w, h, Ppu, (p, px) => classic
            ? NoteShading.ClassicFill(shape, p, px, 0.045f, ringAt, 0.022f, 0.55f)
            : NoteShading.ModernBand(shape, p, px, 0.2f, 0.045f, 0.22f), bleed: NoteChannels.Bleed);

    private static Sprite Hold(string name, Func<Vector2, float> shape, bool classic, float border)
    {
        const float w = 1.2f, h = NoteShapes.HoldHalfHeight * 2;
        // The border is handed over in pixels, while the shapes are measured in units.
        var b = border * Ppu;
        // Drawn around its centre, pivoted at the top: the picture's centre sits half a minimum height below the pivot.
        return Sprite(name, w, h, Ppu, (p, px) =>
        {
            // With the pivot at the top, p.Y runs from -1.3 to 0; the shift brings it to ±0.65,
            // where the centred shape expects it.
            var q = p + new Vector2(0, NoteShapes.HoldHalfHeight);
            return classic
                ? NoteShading.ClassicFill(shape, q, px, 0.045f, 0.19f, 0.022f, 0.55f)
                : NoteShading.ModernBand(shape, q, px, 0.2f, 0.045f, 0.22f);
        }, pivot: new Vector2(0.5f, 1f), border: new Vector4(0, b, 0, b), bleed: NoteChannels.Bleed);
    }

    private static Sprite Halo(string name, float size, Func<Vector2, float> shape, bool classic) =>
        Sprite(name, size, size, Ppu, (p, px) => NoteShading.Halo(shape, p, px, classic));

    /// <summary>
    /// Like Hold, but taller by the overhang at both ends, 1.62 in all. The border grows by the
    /// same overhang, so it still ends just inside the straight sides.
    /// </summary>
    private static Sprite ExHold(string name, Func<Vector2, float> shape, bool classic, float border)
    {
        const float w = 1.6f, h = NoteShapes.HoldHalfHeight * 2 + ExHoldOverhang * 2;
        var b = (border + ExHoldOverhang) * Ppu;
        return Sprite(name, w, h, Ppu, (p, px) => NoteShading.Halo(shape, p + new Vector2(0, h / 2), px, classic),
            pivot: new Vector2(0.5f, 1f), border: new Vector4(0, b, 0, b));
    }

    /// <summary>
    /// Height of a touch wedge, and the room kept under its tip; the room must exceed the outline,
    /// or the tip's shadow is cut off.
    /// </summary>
    private const float FragmentHeight = 0.42f;
    private const float FragmentBelow = 0.09f;

    private static Sprite TouchFragment(string name, float apex, bool classic)
    {
        const float h = FragmentHeight + FragmentBelow + 0.08f;
        // Half the wedge's width at its top plus a 0.08 margin: 0.42 + 0.08 = 0.5 for 90°, about
        // 0.385 for 72°.
        var half = MathF.Tan(apex * 0.5f * MathF.PI / 180f) * FragmentHeight + 0.08f;
        Func<Vector2, float> wedge = p => NoteShapes.Wedge(p, apex, FragmentHeight, 0.035f);
        // The pivot falls on the wedge's origin, 0.09 above the bottom edge, or 0.09 / 0.59 ≈ 0.15
        // of the height. A core alpha of 1 keeps the classic fragment opaque.
        return Sprite(name, half * 2, h, Ppu, (p, px) => classic
                ? NoteShading.ClassicFill(wedge, p, px, 0.04f, 0.055f, 0.012f, 1f)
                : NoteShading.ModernBand(wedge, p, px, 0.12f, 0.04f, 0.22f),
            pivot: new Vector2(0.5f, FragmentBelow / h), bleed: NoteChannels.Bleed);
    }

    /// <summary>
    /// Paints four wedges that differ only in ramp and name; all point down, so the corner is not
    /// drawn into the picture. Ramps and corners are paired by index.
    /// </summary>
    private static Sprite[] TouchHoldFragments(string name, bool classic)
    {
        Color[][] ramps = [Palette.SingleRamp, Palette.EachRamp, Palette.Hue(0.38f), Palette.StarRamp];
        string[] corners = ["TopRight", "BottomRight", "BottomLeft", "TopLeft"];
        const float height = 0.5f;
        const float h = height + FragmentBelow + 0.1f;
        // Needs no tangent, since a 90° wedge is as wide to each side as it is high.
        var half = height + 0.1f;
        Func<Vector2, float> wedge = p => NoteShapes.Wedge(p, 90f, height, 0.04f);
        var sprites = new Sprite[4];
        for (var i = 0; i < 4; i++)
        {
            // A local of the loop body gives each lambda its own ramp; reading ramps[i] inside the
            // lambda would share the one loop variable.
            var ramp = ramps[i];
            // Bake turns the channels into final colours with a black shadow. The bleed is the
            // ramp's middle key, the same colour Bake gives to transparent pixels.
            sprites[i] = Sprite($"{name}/TouchHold{corners[i]}", half * 2, h, Ppu, (p, px) => Palette.Bake(classic
                    ? NoteShading.ClassicFill(wedge, p, px, 0.045f, 0.065f, 0.014f, 1f)
                    : NoteShading.ModernBand(wedge, p, px, 0.14f, 0.045f, 0.3f), ramp),
                pivot: new Vector2(0.5f, FragmentBelow / h), bleed: GradientRamp.Rgb(ramp[2]));
        }
        return sprites;
    }
}
