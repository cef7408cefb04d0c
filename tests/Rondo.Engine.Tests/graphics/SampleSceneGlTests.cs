/*
 * Builds a scene of sprites, a mesh with its own shader, text and particles, renders it once
 * through `RenderPipeline`, and checks counters and two pixels. At full scale the camera draws
 * into the test's texture; at half scale the result is read from the pipeline's `ScaledTarget`.
 * The objects must exist and `Frame` must have run before the particles are stepped and the
 * pipeline renders. `ShaderGlobals` is shared beyond the test, so it is cleared once the pixels
 * have been read.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Images;
using Rondo.Engine.Particles;
using Rondo.Engine.Tests.Objects;
using Rondo.Engine.Text;

namespace Rondo.Engine.Tests.Graphics;

/// <summary>A scene built from components and drawn by the pipeline into a camera's render texture.</summary>
[Collection("GL")]
public class SampleSceneGlTests : WorldFixture
{
    /// <summary>
    /// Only radii from 0.7 to 1 survive, and only angles up to `_Arc` of a turn. Blue stays between
    /// 0.8 and 1 and green between 0.3 and 0.6 whatever the pulse, which is why the pixel check can
    /// use fixed limits.
    /// </summary>
    private const string RingFragment = """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform float _MusicTime;
        uniform float _Arc;
        out vec4 fragColor;
        void main()
        {
            vec2 p = v_uv * 2.0 - 1.0;
            float r = length(p);
            float turn = fract(atan(p.y, p.x) / 6.2831853 + 1.0);
            if (r > 1.0 || r < 0.7 || turn > _Arc) discard;
            float pulse = 0.5 + 0.5 * sin(_MusicTime * 6.2831853 + turn * 12.566);
            fragColor = vec4(mix(vec3(0.2, 0.6, 1.0), vec3(1.0, 0.3, 0.8), pulse), 1.0) * v_color;
        }
        """;

    private static Mesh Quad()
    {
        var mesh = new Mesh();
        var white = Color.White.ToPackedRgba();
        mesh.SetVertices([
            new Vertex(new Vector3(-1, -1, 0), new Vector2(0, 0), white), new Vertex(new Vector3(1, -1, 0), new Vector2(1, 0), white),
            new Vertex(new Vector3(1, 1, 0), new Vector2(1, 1), white), new Vertex(new Vector3(-1, 1, 0), new Vector2(0, 1), white)]);
        mesh.SetIndices([0u, 1, 2, 0, 2, 3]);
        return mesh;
    }

    private static Texture2D Disc(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the picture's centre to the pixel's centre, scaled so that 1 is
                // the rim.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Opaque up to 0.75 of the radius, then fading to nothing at the rim: a distance
                // of 0.875 gives an alpha of 0.5.
                var a = Math.Clamp((1 - d) * 4, 0, 1);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return new Texture2D(size, size, px);
    }

    [GlTheory]
    [InlineData(1f, "sample-scene.png")]
    [InlineData(0.5f, "sample-scene-half.png")]
    public void SpritesMeshTextAndParticles(float renderScale, string file)
    {
        var device = GlContext.Acquire();
        using var target = new RenderTexture(640, 360);
        using var pipeline = new RenderPipeline();
        pipeline.Initialize(device, 640, 360);
        pipeline.RenderScale = renderScale;

        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.ClearColor = new Color(0.06f, 0.07f, 0.12f);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        // At full scale the camera draws into our texture; at half scale it draws to the screen, which the
        // pipeline then renders at half resolution into its own target.
        if (renderScale == 1f) camera.TargetTexture = target;
        // Runs just before the camera draws, so the ring's shader sees the value in the same
        // frame.
        camera.BeginRender += _ => ShaderGlobals.SetFloat("_MusicTime", 0.3f);

        // 64 pixels at 64 pixels per unit make a disc one unit wide, which the notes then scale to
        // 0.8.
        var disc = Sprite.Create(Disc(64), 64);
        for (var i = 0; i < 8; i++)
        {
            var s = new GameObject($"note{i}").AddComponent<SpriteRenderer>();
            s.Sprite = disc;
            s.Color = new Color(1, 0.85f - i * 0.08f, 0.2f + i * 0.1f);
            // The notes go clockwise in steps of 45°, starting at 67.5°; note 2 lands on 3π/8 −
            // π/2 = −π/8, where the last check looks.
            var a = MathF.PI * 3 / 8 - i * MathF.PI / 4;
            s.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 3.2f, MathF.Sin(a) * 3.2f, 0);
            s.Transform.LocalScale = new Vector3(0.8f);
            s.SortingOrder = i;
        }

        var ring = new GameObject("ring").AddComponent<MeshRenderer>();
        ring.Mesh = Quad();
        ring.Material = new Material(new Shader("Test/Ring", RingFragment));
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Arc", 0.75f);
        ring.SetPropertyBlock(block);
        // The mesh reaches 1 unit from its centre, so the ring lies between radius 1.75 and 2.5,
        // inside the circle of notes at 3.2.
        ring.Transform.LocalScale = new Vector3(2.5f);
        ring.SortingOrder = -10;

        var title = new GameObject("title").AddComponent<TextRenderer>();
        title.Text = "Rondo <b>Bold</b> <color=#FF8888>99<size=0.3>.5000%</size></color>";
        title.FontSize = 0.45f;
        // The view reaches 5 × 16/9 = 8.89 units sideways and 5 up, so this sits just inside the
        // top-left corner.
        title.Transform.LocalPosition = new Vector3(-8.6f, 4.6f, 0);
        title.Horizontal = HorizontalAlignment.Left;
        title.Vertical = VerticalAlignment.Top;

        var jp = new GameObject("jp").AddComponent<TextRenderer>();
        jp.Text = "朝を待つ街・春の庭";
        jp.FontSize = 0.55f;
        jp.Transform.LocalPosition = new Vector3(0, -4.2f, 0);
        jp.Transform.LocalEulerZ = 5;

        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.Sprite = disc;
        sparks.Emitter.StartLifetime = new MinMax(0.6f, 1.0f);
        sparks.Emitter.StartSpeed = new MinMax(1.5f, 3f);
        sparks.Emitter.StartSize = new MinMax(0.15f, 0.35f);
        sparks.Emitter.StartColor = new Color(0.4f, 1f, 0.6f);
        sparks.Emitter.ColorOverLifetime = ColorGradient.FadeOut();
        sparks.Emitter.Bursts.Add(new ParticleBurst(0, 60));
        sparks.Transform.LocalPosition = new Vector3(5.5f, 1.5f, 0);
        Frame(); // Start: the system begins playing
        // 0.3 seconds is less than the shortest lifetime of 0.6, so the burst is in flight and
        // none of its particles has expired.
        sparks.Step(0.3f);

        pipeline.RenderFrame();
        // The target is picked up while the scale still applies, before the next line puts
        // `RenderScale` back to 1.
        var drawn = renderScale == 1f ? target : pipeline.ScaledTarget!;
        pipeline.RenderScale = 1f;
        Assert.Equal((int)(640 * renderScale), drawn.Width);
        device.SetRenderTarget(drawn);
        var px = device.ReadPixels();
        device.SetRenderTarget(null);
        File.WriteAllBytes(GlContext.OutputPath(file), PngWriter.Encode(px, drawn.Width, drawn.Height));
        int w = drawn.Width, h = drawn.Height;
        ShaderGlobals.Clear();

        Assert.Equal(12, pipeline.LastRendererCount); // 8 sprites, the ring, two texts, the sparks
        Assert.True(pipeline.LastDrawCalls <= 6, $"{pipeline.LastDrawCalls} draw calls");
        // The ring (upper-left part of the annulus, x = −1.5, y = 1.5 world) comes from the custom shader:
        // bluish-to-pink, never the clear colour. Sprite 2 (angle −π/8) is a warm disc.
        byte[] At(byte[] px, float wx, float wy)
        {
            // World x of −1.5 gives (−0.169 + 1) / 2 × 640 = column 266 at full scale. It holds
            // only while the camera is at the origin in x and y with size 5.
            var x = (int)((wx / (5f * 16 / 9) + 1) / 2 * w);
            // y is flipped because row 0 is the top: a world y of 1.5 gives (1 − 0.65) × 360 = row
            // 126.
            var y = (int)((1 - (wy / 5f + 1) / 2) * h);
            return px.AsSpan((y * w + x) * 4, 4).ToArray();
        }
        var ringPixel = At(px, -1.5f, 1.5f);
        // The point is 2.12 units from the centre, 0.85 of the ring's radius, at a turn of 0.375,
        // so it lies inside both the band and the 0.75 arc.
        Assert.True(ringPixel[2] > 120 && ringPixel[1] < 200, $"ring pixel {string.Join(",", ringPixel)}");
        var note = At(px, MathF.Cos(-MathF.PI / 8) * 3.2f, MathF.Sin(-MathF.PI / 8) * 3.2f);
        // Note 2 has the colour (1, 0.69, 0.4), about (255, 176, 102); the dark clear colour fails
        // the red limit, and a white, untinted disc fails the blue one.
        Assert.True(note[0] > 200 && note[2] < 180, $"note pixel {string.Join(",", note)}");
    }
}
