using Rondo.Core.Settings;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// The pictures of one skin. The first nine fields are the ones the notes and slides pick from; the rest
/// are this skin's versions of the field furniture that <see cref="ThemeManager"/> hands out.
/// </summary>
public sealed class ThemeConfiguration
{
    public SkinType skin;

    public Sprite tapSprite = null!;
    /// <summary>Sliced; pivot at the top centre, so the body grows down from the head towards the tail.</summary>
    public Sprite holdSprite = null!;
    public Sprite starSprite = null!;
    public Sprite exTapSprite = null!;
    /// <summary>Sliced like <see cref="holdSprite"/> and taller by the overhang at both ends.</summary>
    public Sprite exHoldSprite = null!;
    public Sprite exStarSprite = null!;
    public Sprite singleStarArrowSprite = null!;
    public Sprite eachStarArrowSprite = null!;
    public Sprite breakStarArrowSprite = null!;

    public Sprite normalTouchSprite = null!;
    public Sprite starTouchSprite = null!;
    public Sprite normalTouchTimingSprite = null!;
    public Sprite starTouchTimingSprite = null!;
    public Sprite touchCenterSprite = null!;
    /// <summary>Top-right, bottom-right, bottom-left, top-left; each points down (its tip at the pivot).</summary>
    public Sprite[] touchHoldFragmentSprites = [];
    public Sprite touchHoldProgressSprite = null!;
    public Material touchHoldProgressMaterial = null!;
    public Material eachConnectorMaterial = null!;
    public Sprite eachConnectorSprite = null!;

    public Sprite guideSprite = null!;
    public Sprite glareSprite = null!;
    public Sprite holdEndGlareSprite = null!;
    public Sprite ringSprite = null!;
    public Sprite buttonSprite = null!;
    public Sprite sensorSprite = null!;

    /// <summary>The fan slide's eleven arrows, narrowest first.</summary>
    public Sprite[] fanArrowSprites = [];
}
