/*
 * Exercises the pieces that dress notes and the play field: the connector arc between simultaneous
 * notes, the shader switches of a note, and the handlers that draw the ring. Each test starts from
 * the headless scene of the base class. Connector and appearance take colours and materials from
 * the theme manager, so their tests call CreateTheme before adding the component. Time-driven
 * parts are checked by setting the music time and then stepping the host, since the new state only
 * shows after a frame.
 */
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Tests.Gameplay.Theme;

public class NotePartsTests : ThemeScene
{
    /// <summary>
    /// Size and sign of the distance work apart: three steps give 3 / 8 = 0.375 of a circle, four
    /// fill it, and a positive distance sets the flip to 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1f, 1)]
    [InlineData(3, 0.375f, 1)]
    [InlineData(-2, 0.25f, 0)]
    [InlineData(-4, 1f, 0)]
    public void ConnectorArcIsAnEighthPerStepAndAFullCircleOpposite(int distance, float arc, int flip)
    {
        CreateTheme();
        var go = new GameObject("connector");
        var connector = go.AddComponent<EachConnector>();
        connector.Initialize(10, distance);
        Assert.Equal((arc, flip), connector.Properties);
        Assert.Equal(0f, connector.spriteRenderer.Color.A);
    }

    [Fact]
    public void ConnectorFadesInOverTheFirstNotesIntro()
    {
        var theme = CreateTheme();
        var gameplay = Settings.Gameplay;
        var connector = new GameObject("connector").AddComponent<EachConnector>();
        connector.Initialize(10, 2);
        // The fade ends TapDuration before the note's time of 10 and lasts IntroDuration, so its
        // midpoint gives alpha 0.5. Twice the duration must hold at the full colour, not
        // overshoot.
        var start = 10 - gameplay.TapDuration - gameplay.IntroDuration;
        ThemeClock.SetMusicTime(start + gameplay.IntroDuration / 2);
        Host.Step();
        Assert.Equal(0.5f, connector.spriteRenderer.Color.A, 3);
        ThemeClock.SetMusicTime(start + gameplay.IntroDuration * 2);
        Host.Step();
        Assert.Equal(theme.eachColor, connector.spriteRenderer.Color);
    }

    [Fact]
    public void AppearanceWritesTheNoteShaderSwitchesToItsRenderer()
    {
        var theme = CreateTheme();
        var go = new GameObject("note");
        var appearance = go.AddComponent<NoteAppearance>();
        Assert.Same(theme.NoteMaterial, appearance.Renderer.Material);
        appearance.Initialize(true, theme.breakGradient);
        appearance.SetShadowColor(Color.White);
        var block = new MaterialPropertyBlock();
        appearance.Renderer.GetPropertyBlock(block);
        Assert.Same(theme.breakGradient, block.GetTexture(NoteAppearance.ShaderGradient));
        Assert.Equal(1, block.GetInt(NoteAppearance.ShaderShine));
        Assert.Equal(0, block.GetInt(NoteAppearance.ShaderGrayscale));
        Assert.Equal(Color.White, block.GetColor(NoteAppearance.ShaderShadowColor));
        // Both setters must reach the renderer without another Initialize, hence the second read
        // of the block.
        appearance.SetGrayscale(true);
        appearance.SetShine(false);
        appearance.Renderer.GetPropertyBlock(block);
        Assert.Equal((1, 0), (block.GetInt(NoteAppearance.ShaderGrayscale), block.GetInt(NoteAppearance.ShaderShine)));
    }

    [Fact]
    public void RingStylesLoadByTheirResourcePath()
    {
        Assert.Null(RingSpriteHandlers.For(Settings.Theme));
        Settings.Theme.RingAppearance.Set(RingAppearance.Simple);
        Assert.IsType<RingSpriteHandlerSingle>(RingSpriteHandlers.For(Settings.Theme));
        Settings.Theme.RingAppearance.Set(RingAppearance.HandDrawn);
        var flipbook = Assert.IsType<RingSpriteHandlerFlipbook>(RingSpriteHandlers.For(Settings.Theme));
        Assert.Null(RingSpriteHandlers.Load("Rings/IMG_GAME_RING_STYLE_4"));

        var renderer = new GameObject("ring").AddComponent<SpriteRenderer>();
        flipbook.OnAssign(renderer);
        Assert.Same(flipbook.sprites[0], renderer.Sprite);
        // The change to the second frame falls between 0.3 and 0.34, and 1.0 is back at the first.
        // That fits three equal frames per unit: 0.34 × 3 = 1.02.
        flipbook.Show(renderer, 0.3);
        Assert.Same(flipbook.sprites[0], renderer.Sprite);
        flipbook.Show(renderer, 0.34);
        Assert.Same(flipbook.sprites[1], renderer.Sprite);
        flipbook.Show(renderer, 1.0);
        Assert.Same(flipbook.sprites[0], renderer.Sprite);
    }
}
