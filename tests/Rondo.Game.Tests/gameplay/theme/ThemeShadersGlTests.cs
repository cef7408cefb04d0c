/*
 * Draws single objects with the theme's shaders into a small off-screen picture and judges the
 * result by its pixels. A test sets up its renderers, calls Render for the raw bytes, and samples
 * them by world position or by thirds of the width. The view spans -1 to 1 on both axes, so
 * objects are scaled to fit that square. The limits are loose because only the presence, hue or
 * relative brightness of a pixel matters. All tests here draw through one shared hidden context,
 * which has to be made current first.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Tests.Support;

namespace Rondo.Game.Tests.Gameplay.Theme;

/// <summary>The theme's shaders on a real GL context (skipped, with the reason, when there is no display).</summary>
public class ThemeShadersGlTests : ThemeScene
{
    private const int Size = 128;

    [GlFact]
    public void EveryShaderCompilesAndLinks()
    {
        var device = Device();
        // There is no assertion: a shader fails the test by making Compile throw.
        foreach (var shader in new[] { ThemeShaders.Note, ThemeShaders.EachConnector, ThemeShaders.TouchHoldProgress, ThemeShaders.SlideTextBackground, ThemeShaders.Arrow })
            shader.Compile(device);
    }

    [GlFact]
    public void ConnectorDrawsOnlyItsArcClockwiseFromTheTop()
    {
        var device = Device();
        var theme = CreateTheme();
        Host.Step();
        var connector = new GameObject("connector").AddComponent<EachConnector>();
        // Brings the connector's radius of 4.33 to about 0.945, just inside the edge of the view.
        connector.Transform.LocalScale = new Vector3(1f / 4.58f, 1f / 4.58f, 1);
        Host.Step();
        connector.Initialize(0, 2);
        // Initialize leaves the connector transparent, so it is painted white by hand. Disabling
        // the component afterwards keeps its own fade from overwriting that colour while the
        // sprite still draws.
        connector.spriteRenderer.Color = Color.White;
        connector.Enabled = false;
        var px = Render(device);
        var r = 4.33f / 4.58f;
        // Angles run counter-clockwise from the right, so the top is 90° and a clockwise quarter
        // ends at 0°. Hence 45° lies on the arc, and 135° and -45° lie just off either end.
        Assert.True(Alpha(px, Polar(r, 45)) > 100, "inside the quarter arc");
        Assert.True(Alpha(px, Polar(r, 135)) < 10, "counter-clockwise of the start");
        Assert.True(Alpha(px, Polar(r, -45)) < 10, "beyond the arc's end");
        _ = theme;
    }

    [GlFact]
    public void NoteShaderMapsTheGradientAndGreysOut()
    {
        var device = Device();
        var theme = CreateTheme();
        Host.Step();
        var note = new GameObject("note");
        var renderer = note.AddComponent<SpriteRenderer>();
        renderer.Sprite = theme.SelectedConfiguration.tapSprite;
        renderer.Material = theme.NoteMaterial;
        var appearance = note.AddComponent<NoteAppearance>();
        note.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        appearance.Initialize(false, theme.breakGradient);
        // The sample point scales with the note: 0.4 × 1.6 = 0.64 from the centre, on the coloured
        // band.
        var band = Polar(0.4f * 1.6f, -20);
        var px = Render(device);
        var c = Pixel(px, band);
        Assert.True(c[0] > 200 && c[0] > c[2] + 80, $"break orange expected, got {string.Join(",", c)}");

        appearance.SetGrayscale(true);
        // The picture has to be drawn again, since the switch only shows in a new render.
        c = Pixel(Render(device), band);
        Assert.True(Math.Abs(c[0] - c[2]) < 8, $"grey expected, got {string.Join(",", c)}");
    }

    [GlFact]
    public void ArrowShaderReadsEachArrowsOwnShineAndWaveFromTheVertexData()
    {
        var device = Device();
        var theme = CreateTheme();
        Host.Step();
        var sprite = theme.SelectedConfiguration.singleStarArrowSprite;
        // Makes the longer side 0.5 units. With centres 0.66 apart, each arrow then stays within
        // its own third of the picture, which Brightness relies on.
        var scale = 0.5f / MathF.Max(sprite.Size.X, sprite.Size.Y);
        // Plain, glittering, and halfway through the wave (star note at 0, wave over 1 s, music at 0.5 s).
        Vector4[] parameters =
        [
            ThemeShaders.ArrowParameters(0.9f, 0f, 1f, false),
            ThemeShaders.ArrowParameters(0.9f, 0f, 1f, true),
            ThemeShaders.ArrowParameters(0.5f, 0f, 1f, false),
        ];
        for (var i = 0; i < 3; i++)
        {
            var r = new GameObject("arrow").AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // One material serves the three arrows, so any difference between them can only come
            // from the instance parameters.
            r.Material = theme.SlideArrowMaterial;
            r.InstanceParameters = parameters[i];
            r.Transform.LocalPosition = new Vector3(-0.66f + 0.66f * i, 0, 0);
            r.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        var musicTime = ShaderProperty.ToId("_MusicTime");
        ShaderGlobals.SetFloat(musicTime, 0.5f);
        ShaderGlobals.SetFloat(ShaderProperty.ToId("_ThemeTime"), 0f);
        try
        {
            var px = Render(device);
            var plain = Brightness(px, 0);
            Assert.True(plain > 0, "the plain arrow draws");
            Assert.True(Brightness(px, 1) > plain * 1.1, "shine brightens only its own arrow");
            Assert.True(Brightness(px, 2) > plain * 1.1, "the wave brightens the arrow it has reached");
        }
        finally
        {
            // Shader globals outlive the test, so the music time goes back to 0 even when an
            // assertion fails.
            ShaderGlobals.SetFloat(musicTime, 0f);
        }
    }

    /// <summary>Sum of the colour in one vertical third of the picture.</summary>
    private static long Brightness(byte[] px, int third)
    {
        long sum = 0;
        // Integer division gives columns 0–41, 42–84 and 85–127, so the thirds meet without gap or
        // overlap.
        for (var y = 0; y < Size; y++)
            for (var x = third * Size / 3; x < (third + 1) * Size / 3; x++)
            {
                var k = (y * Size + x) * 4;
                sum += px[k] + px[k + 1] + px[k + 2];
            }
        return sum;
    }

    private static GraphicsDevice Device()
    {
        var ctx = HiddenGlContext.Shared!;
        // A GL context is current per thread, and the test runner may start each test on another
        // one.
        ctx.MakeCurrent();
        return ctx.Device;
    }

    private static Vector2 Polar(float r, float degrees) =>
        new(MathF.Cos(degrees * MathF.PI / 180) * r, MathF.Sin(degrees * MathF.PI / 180) * r);

    private static byte[] Render(GraphicsDevice device)
    {
        using var target = new RenderTexture(Size, Size);
        using var pipeline = new RenderPipeline();
        pipeline.Initialize(device, Size, Size);
        // A camera of its own for every call, destroyed below, lets one test render several times
        // without cameras piling up.
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 1f;
        camera.ClearColor = Color.Clear;
        camera.TargetTexture = target;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        pipeline.RenderFrame();
        // ReadPixels reads the bound target, so it is bound for the read and released before it is
        // disposed.
        device.SetRenderTarget(target);
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        GameObject.Destroy(camera.GameObject);
        return px;
    }

    private static byte[] Pixel(byte[] px, Vector2 world)
    {
        // Maps -1…1 to 0…127: 0 gives 64, and exactly 1 would give 128, which the clamp brings
        // back to the last pixel.
        var x = Math.Clamp((int)((world.X + 1) / 2 * Size), 0, Size - 1);
        // Read back from a render target: the bottom row comes first.
        var y = Math.Clamp((int)((world.Y + 1) / 2 * Size), 0, Size - 1);
        return px.AsSpan((y * Size + x) * 4, 4).ToArray();
    }

    private static int Alpha(byte[] px, Vector2 world) => Pixel(px, world)[3];
}
