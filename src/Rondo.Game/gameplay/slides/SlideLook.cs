using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>What one slide's arrows and stars look like, fixed when the slide is set up.</summary>
/// <param name="ArrowSprite">Regular arrows: the break, each or single arrow.</param>
/// <param name="ArrowMaterial">The arrow shader's material; null draws plain sprites.</param>
/// <param name="FanColor">Tint of the fan arrows: the break, each or star colour.</param>
/// <param name="StarSprite">The travelling star.</param>
/// <param name="StarGradient">Gradient map of the star (break, each or star colours).</param>
/// <param name="StartTime">The star note's time: when the arrow shader's wave starts.</param>
/// <param name="Delay">Wait between the star note and the star's start: the wave's run.</param>
/// <param name="Shine">A break slide glitters.</param>
/// <param name="Scale">Note scale of arrows and stars.</param>
/// <param name="FadeIn">Music seconds the arrows take to appear before the star note.</param>
/// <param name="FadeOut">Seconds a cleared arrow takes to shrink away.</param>
/// <param name="Hidden">Flashlight's hidden slides: arrows stay transparent.</param>
public readonly record struct SlideLook(
    Sprite? ArrowSprite,
    Material? ArrowMaterial,
    Color FanColor,
    Sprite? StarSprite,
    Texture? StarGradient,
    float StartTime,
    float Delay,
    bool Shine,
    float Scale,
    float FadeIn,
    float FadeOut,
    bool Hidden);
