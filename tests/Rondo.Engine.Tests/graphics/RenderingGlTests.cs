/*
 * Draws through a real GL context into a render texture and checks the pixels read back. `Begin`
 * makes the context current, binds a fresh target and clears it; `Finish` reads the pixels,
 * unbinds the target, saves a PNG and disposes the target, so a test draws between the two. The
 * tests cover the precedence of shader values, texture updates after upload, shaders that fail to
 * compile, and a mixed scene. `ShaderGlobals` outlives a test, so the one that sets a value clears
 * it again.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;
using Rondo.Engine.Graphics.Images;
using Rondo.Engine.Text;

namespace Rondo.Engine.Tests.Graphics;

[Collection("GL")]
public class RenderingGlTests
{
    /// <summary>
    /// `turn` maps the angle to 0..1 counter-clockwise from +x: 45° gives 0.125, and 225°, which
    /// `atan` returns as −135°, gives −0.375 + 1 = 0.625. An `_Arc` of 0.25 therefore keeps only
    /// the first quadrant.
    /// </summary>
    private const string ArcFragment = """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform float _Arc;
        uniform float _MusicTime;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            // Keep the part of the disc whose angle (from +x, counter-clockwise) is within _Arc of a turn.
            vec2 p = v_uv * 2.0 - 1.0;
            float turn = fract(atan(p.y, p.x) / 6.2831853 + 1.0);
            if (dot(p, p) > 1.0 || turn > _Arc) discard;
            fragColor = vec4(v_color.rgb * _Color.rgb * (0.5 + 0.5 * _MusicTime), 1.0);
        }
        """;

    /// <summary>
    /// One unit is one pixel with the origin at the bottom left, whereas the pixels read back start
    /// with the top row, so tests flip y when they index.
    /// </summary>
    private static Matrix4x4 Pixels(int w, int h) => Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -1, 1);

    private static (GraphicsDevice Device, RenderTexture Target) Begin(int w, int h)
    {
        var device = GlContext.Acquire();
        var target = new RenderTexture(w, h);
        device.SetRenderTarget(target);
        device.Clear(new Color(0.1f, 0.1f, 0.15f));
        return (device, target);
    }

    /// <summary>
    /// The read must come before the target is unbound, and the size is used before the target is
    /// disposed.
    /// </summary>
    private static byte[] Finish(GraphicsDevice device, RenderTexture target, string name)
    {
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        File.WriteAllBytes(GlContext.OutputPath(name), PngWriter.Encode(px, target.Width, target.Height));
        target.Dispose();
        return px;
    }

    /// <summary>
    /// Corners from −1 to 1 with texture coordinates from 0 to 1, so that `v_uv * 2 - 1` in the
    /// shader gives back the local position.
    /// </summary>
    private static Mesh Square()
    {
        var mesh = new Mesh();
        var white = Color.White.ToPackedRgba();
        mesh.SetVertices([
            new Vertex(new Vector3(-1, -1, 0), new Vector2(0, 0), white), new Vertex(new Vector3(1, -1, 0), new Vector2(1, 0), white),
            new Vertex(new Vector3(1, 1, 0), new Vector2(1, 1), white), new Vertex(new Vector3(-1, 1, 0), new Vector2(0, 1), white)]);
        mesh.SetIndices([0u, 1, 2, 0, 2, 3]);
        return mesh;
    }

    [GlFact]
    public void PropertyBlockWinsOverMaterialWhichWinsOverGlobals()
    {
        var (device, target) = Begin(96, 32);
        var shader = new Shader("Test/Arc", ArcFragment);
        var material = new Material(shader, BlendMode.Opaque);
        material.Color = new Color(1, 0, 0);
        // At 1 the shader's brightness factor is 1. If the global did not arrive as 1 but as 0,
        // red would be halved to about 128 and miss the 200 that `Red` asks for.
        ShaderGlobals.SetFloat("_MusicTime", 1f);
        material.SetFloat("_Arc", 1f);
        var quarter = new MaterialPropertyBlock();
        quarter.SetFloat("_Arc", 0.25f);
        using var mesh = Square();
        var batch = new SpriteBatch();
        batch.Begin(Pixels(96, 32), device);
        // The square spans 2 units, so each disc is 30 pixels wide inside its own 32-pixel cell.
        var scale = Matrix4x4.CreateScale(15);
        batch.DrawMesh(mesh, scale * Matrix4x4.CreateTranslation(16, 16, 0), material);          // full disc
        batch.DrawMesh(mesh, scale * Matrix4x4.CreateTranslation(48, 16, 0), material, quarter); // quarter
        batch.DrawMesh(mesh, scale * Matrix4x4.CreateTranslation(80, 16, 0), material);          // full again: the block must not leak
        batch.End();
        var px = Finish(device, target, "arcs.png");
        ShaderGlobals.Clear();

        static bool Red(byte[] px, int x, int yFromBottom) => px[((31 - yFromBottom) * 96 + x) * 4] > 200;
        Assert.True(Red(px, 10, 10), "lower-left of the full disc");
        // (54, 22) lies 6 pixels right of and above the centre (48, 16), a turn of 0.125 and
        // inside the arc; (42, 10) lies opposite at 0.625 and is cut away.
        Assert.True(Red(px, 54, 22), "first quadrant of the quarter disc");
        Assert.False(Red(px, 42, 10), "third quadrant of the quarter disc");
        Assert.True(Red(px, 74, 10), "the third disc is full again");
    }

    [GlFact]
    public void PixelsChangedAfterUploadReachTheScreenOnTheNextDraw()
    {
        var (device, target) = Begin(8, 8);
        var texture = new Texture2D(2, 2, [255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255], readable: true) { Filter = FilterMode.Point };
        var batch = new SpriteBatch();
        void Draw()
        {
            device.SetRenderTarget(target);
            batch.Begin(Pixels(8, 8), device);
            // v runs from 1 at the bottom to 0 at the top because the texture's first row is its
            // top one; each texel then covers 4×4 pixels.
            batch.DrawQuad(texture, BuiltinShaders.SpriteMaterial, null, Matrix4x4.Identity, Vector2.Zero, new Vector2(8, 8), new Vector4(0, 1, 1, 0), Color.White);
            batch.End();
        }
        Draw();                                   // uploads red
        // The texture is already on the GPU by now, so the change shows only if the next draw
        // uploads it again.
        texture.SetPixels(1, 0, 1, 1, [0, 255, 0, 255]); // top-right texel turns green
        Draw();
        var px = Finish(device, target, "updated-texture.png");
        // Row 1, column 6 counted from the top left, inside the texel that changed; row 6, column
        // 1 below must still be red.
        Assert.Equal([0, 255, 0], px.AsSpan((1 * 8 + 6) * 4, 3).ToArray());  // top-right area
        Assert.Equal([255, 0, 0], px.AsSpan((6 * 8 + 1) * 4, 3).ToArray());  // bottom-left area
    }

    [GlFact]
    public void ABrokenShaderReportsTheDriverLog()
    {
        var device = GlContext.Acquire();
        // The source is well formed except for an undeclared name, so the failure comes from the
        // fragment stage and the driver's log can be searched for that name.
        var shader = new Shader("Test/Broken", "#version 330 core\nout vec4 c; void main() { c = vec4(undefinedThing); }");
        var e = Assert.Throws<ShaderCompileException>(() => shader.Compile(device));
        Assert.Equal("fragment", e.Stage);
        Assert.Contains("undefinedThing", e.Log);

        // Drawn, it is skipped (and logged) while the rest of the pass still draws.
        using var target = new RenderTexture(4, 4);
        device.SetRenderTarget(target);
        device.Clear(Color.Black);
        var batch = new SpriteBatch();
        batch.Begin(Matrix4x4.CreateOrthographicOffCenter(0, 4, 0, 4, -1, 1), device);
        // Covers the whole target in white, so if it were drawn at all the top-right pixel would
        // read 255 and not 0.
        batch.DrawQuad(Texture2D.White, new Material(shader), null, Matrix4x4.Identity, Vector2.Zero, new Vector2(4), new Vector4(0, 0, 1, 1), Color.White);
        batch.DrawQuad(Texture2D.White, BuiltinShaders.SpriteMaterial, null, Matrix4x4.Identity, Vector2.Zero, new Vector2(2), new Vector4(0, 0, 1, 1), Color.Red);
        batch.End();
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        Assert.NotNull(shader.Error);
        Assert.Equal(255, px[(3 * 4 + 0) * 4]);     // bottom-left: the red quad
        Assert.Equal(0, px[(0 * 4 + 3) * 4]);       // top-right: nothing from the broken shader
    }

    [GlFact]
    public void SceneOfSpritesShapesAndText()
    {
        var (device, target) = Begin(512, 256);
        var batch = new SpriteBatch();
        var shapes = new ShapeDrawer(batch);
        batch.Begin(Pixels(512, 256), device);

        // A nine-slice frame from a 16×16 picture with a 4-pixel border.
        var frame = new byte[16 * 16 * 4];
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                var edge = x < 4 || y < 4 || x >= 12 || y >= 12;
                frame[(y * 16 + x) * 4 + 0] = edge ? (byte)255 : (byte)40;
                frame[(y * 16 + x) * 4 + 1] = edge ? (byte)200 : (byte)60;
                frame[(y * 16 + x) * 4 + 2] = edge ? (byte)60 : (byte)90;
                frame[(y * 16 + x) * 4 + 3] = 255;
            }
        var frameSprite = Sprite.Create(new Texture2D(16, 16, frame), 1f, new Vector4(4));
        frameSprite.Texture.Filter = FilterMode.Point;
        // 500×244 around the centre (256, 128) leaves a 6-pixel margin on each side, while the
        // border stays 4 pixels wide.
        batch.DrawSliced(frameSprite, Matrix4x4.CreateTranslation(256, 128, 0), new Vector2(500, 244), Color.White);

        // Rotated tinted sprites.
        var square = Sprite.Create(Texture2D.White, 1f);
        for (var i = 0; i < 8; i++)
        {
            var world = Matrix4x4.CreateScale(24) * Matrix4x4.CreateRotationZ(i * MathF.PI / 16) * Matrix4x4.CreateTranslation(40 + i * 30, 40, 0);
            batch.DrawSprite(square, world, new Color(i / 7f, 0.5f, 1 - i / 7f, 0.85f));
        }

        shapes.DrawLine(new Vector2(300, 20), new Vector2(490, 70), 3, Color.Green);
        shapes.DrawCircle(new Vector2(440, 190), 40, 4, Color.Yellow);
        shapes.FillCircle(new Vector2(440, 190), 20, new Color(1, 0.3f, 0.3f));
        shapes.DrawRect(new Vector2(300, 90), new Vector2(380, 140), 2, Color.White);

        // One layout serves all the texts. Its settings last from one `Build` to the next, so
        // `MaxWidth` is put back to 0 after the wrapped paragraph.
        var text = new TextLayout(Font.Default) { FontSize = 28 };
        text.Build("Rondo <b>Bold</b> <color=#FF8888>red</color> 99<size=18>.5000%</size>");
        text.Draw(batch, Matrix4x4.CreateTranslation(16, 240, 0), Color.White);
        text.FontSize = 32;
        text.Build("朝を待つ街 · 春の庭 · 我们的夏天");
        text.Draw(batch, Matrix4x4.CreateTranslation(16, 190, 0), Color.White);
        text.FontSize = 14;
        text.MaxWidth = 200;
        text.Build("Small wrapped text that goes over several lines, with AVAWAY kerning.");
        text.Draw(batch, Matrix4x4.CreateTranslation(16, 140, 0), new Color(0.8f, 0.9f, 1f));
        text.FontSize = 24;
        text.MaxWidth = 0;
        text.Build("<b>春の庭</b> 春の庭 <b>Bold</b>");
        text.Draw(batch, Matrix4x4.CreateTranslation(16, 70, 0), Color.White);
        batch.End();
        var px = Finish(device, target, "scene.png");
        // Sprites, shapes and text must share calls; one call per item would go far past 8.
        Assert.True(batch.LastDrawCalls <= 8, $"{batch.LastDrawCalls} draw calls");
        // The frame's border (255, 200, 60) fails the green limit, so it cannot satisfy this
        // check; the disc (255, 77, 77) and the text colour #FF8888 (255, 136, 136) can.
        Assert.Contains(px.Chunk(4), p => p[0] > 240 && p[1] < 160 && p[2] < 160); // the red text or the disc
    }
}
