using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Tests.Gameplay.Theme;

/// <summary>The theme's shaders on a real GL context (skipped when there is no display).</summary>
public class ThemeShadersGlTests : ThemeScene
{
    private const int Size = 128;
    private static readonly Lazy<HiddenGlContext?> Context = new(() => HiddenGlContext.TryCreate(64, 64));

    [Fact]
    public void Every_shader_compiles_and_links()
    {
        if (Device() is not { } device) return;
        foreach (var shader in new[] { ThemeShaders.Note, ThemeShaders.EachConnector, ThemeShaders.TouchHoldProgress, ThemeShaders.SlideTextBackground, ThemeShaders.Arrow })
            shader.Compile(device);
    }

    [Fact]
    public void Connector_draws_only_its_arc_clockwise_from_the_top()
    {
        if (Device() is not { } device) return;
        var theme = CreateTheme();
        Host.Step();
        var connector = new GameObject("connector").AddComponent<EachConnector>();
        connector.Transform.LocalScale = new Vector3(1f / 4.58f, 1f / 4.58f, 1);
        Host.Step();
        connector.Initialize(0, 2);
        connector.spriteRenderer.Color = Color.White;
        connector.Enabled = false;
        var px = Render(device);
        var r = 4.33f / 4.58f;
        Assert.True(Alpha(px, Polar(r, 45)) > 100, "inside the quarter arc");
        Assert.True(Alpha(px, Polar(r, 135)) < 10, "counter-clockwise of the start");
        Assert.True(Alpha(px, Polar(r, -45)) < 10, "beyond the arc's end");
        _ = theme;
    }

    [Fact]
    public void Note_shader_maps_the_gradient_and_greys_out()
    {
        if (Device() is not { } device) return;
        var theme = CreateTheme();
        Host.Step();
        var note = new GameObject("note");
        var renderer = note.AddComponent<SpriteRenderer>();
        renderer.Sprite = theme.themeConfigurations[0].tapSprite;
        renderer.Material = theme.NoteMaterial;
        var appearance = note.AddComponent<NoteAppearance>();
        note.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        appearance.Initialize(false, theme.breakGradient);
        var band = Polar(0.4f * 1.6f, -20);
        var px = Render(device);
        var c = Pixel(px, band);
        Assert.True(c[0] > 200 && c[0] > c[2] + 80, $"break orange expected, got {string.Join(",", c)}");

        appearance.SetGrayscale(true);
        c = Pixel(Render(device), band);
        Assert.True(Math.Abs(c[0] - c[2]) < 8, $"grey expected, got {string.Join(",", c)}");
    }

    private static GraphicsDevice? Device()
    {
        if (Context.Value is not { } ctx) return null;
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
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 1f;
        camera.ClearColor = Color.Clear;
        camera.TargetTexture = target;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        pipeline.RenderFrame();
        device.SetRenderTarget(target);
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        GameObject.Destroy(camera.GameObject);
        return px;
    }

    private static byte[] Pixel(byte[] px, Vector2 world)
    {
        var x = Math.Clamp((int)((world.X + 1) / 2 * Size), 0, Size - 1);
        // Read back from a render target: the bottom row comes first.
        var y = Math.Clamp((int)((world.Y + 1) / 2 * Size), 0, Size - 1);
        return px.AsSpan((y * Size + x) * 4, 4).ToArray();
    }

    private static int Alpha(byte[] px, Vector2 world) => Pixel(px, world)[3];
}
