/*
 * Keeps one property block as the running state of the shader switches and pushes it to the sprite
 * renderer after each change. Awake finds the renderer and creates the block, so it has to run
 * before Color or a setter is used. Initialize then sets the gradient and shine and turns
 * greyscale off; the later setters change one value each and send the block again with the rest as
 * it was.
 */
using Rondo.Engine;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// The note shader's per-renderer switches for one note picture: its gradient map, shine, greyscale and
/// shadow colour. Needs a sprite renderer on its object (one is added when missing).
/// </summary>
public sealed class NoteAppearance : Component
{
    public static readonly int ShaderGradient = ShaderProperty.ToId("_GradientTex");
    public static readonly int ShaderGrayscale = ShaderProperty.ToId("_Grayscale");
    public static readonly int ShaderShine = ShaderProperty.ToId("_Shine");
    public static readonly int ShaderShadowColor = ShaderProperty.ToId("_ShadowColor");

    public MaterialPropertyBlock MaterialPropertyBlock { get; private set; } = null!;

    public SpriteRenderer Renderer { get; private set; } = null!;

    public Color Color
    {
        get => Renderer.Color;
        set => Renderer.Color = value;
    }

    protected override void Awake()
    {
        Renderer = GameObject.GetComponent<SpriteRenderer>() ?? GameObject.AddComponent<SpriteRenderer>();
        // A material already on the renderer is kept, and without a theme manager a missing one
        // stays null.
        if (Renderer.Material is null && ThemeManager.Instance is { } theme) Renderer.Material = theme.NoteMaterial;
        MaterialPropertyBlock ??= new MaterialPropertyBlock();
        Renderer.GetPropertyBlock(MaterialPropertyBlock);
    }

    /// <summary>
    /// The shadow colour is not reset here, so a reused object keeps the last one given to
    /// SetShadowColor.
    /// </summary>
    public void Initialize(bool enableShine, Texture gradientMap)
    {
        MaterialPropertyBlock.SetTexture(ShaderGradient, gradientMap);
        MaterialPropertyBlock.SetInt(ShaderShine, enableShine ? 1 : 0);
        MaterialPropertyBlock.SetInt(ShaderGrayscale, 0);
        Renderer.SetPropertyBlock(MaterialPropertyBlock);
    }

    public void SetShine(bool active)
    {
        MaterialPropertyBlock.SetInt(ShaderShine, active ? 1 : 0);
        Renderer.SetPropertyBlock(MaterialPropertyBlock);
    }

    public void SetGrayscale(bool greyScale)
    {
        MaterialPropertyBlock.SetInt(ShaderGrayscale, greyScale ? 1 : 0);
        Renderer.SetPropertyBlock(MaterialPropertyBlock);
    }

    public void SetShadowColor(Color color)
    {
        MaterialPropertyBlock.SetColor(ShaderShadowColor, color);
        Renderer.SetPropertyBlock(MaterialPropertyBlock);
    }
}
