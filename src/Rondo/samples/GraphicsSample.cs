/*
 * Shows the renderer's main features in one scene: sprites, a mesh with its own shader, text and
 * particles, nearly all of it moving through tweens. Run reads the options, registers the scene
 * and starts the application; Build then creates every object once and leaves the per-frame work
 * to Driver. The pipeline is created only after the scene has been registered, so it reaches
 * Driver as a function that reads a captured variable, not as a value. Driver feeds the shader's
 * clock and, when a file was asked for, takes one screenshot and quits.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Particles;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Engine.Timing;
using Rondo.Engine.Tweens;

namespace Rondo.Samples;

/// <summary>
/// "--sample graphics": sprites with running tweens, a mesh drawn by its own shader (a ring that fills with
/// the global "_MusicTime" and its per-renderer "_Arc"), English and Japanese text, and particles.
/// "--shot FILE" writes a screenshot after a second and quits; "--frames N" stops after N frames;
/// "--scale 0.5" renders at half resolution. F3 shows the performance overlay, F12 saves a screenshot,
/// Escape quits.
/// </summary>
internal static class GraphicsSample
{
    public static int Run(string[] args)
    {
        var shot = Option(args, "--shot");
        // A missing or unreadable option gives 0 here, and 1, full resolution, for the scale
        // below.
        var frames = int.TryParse(Option(args, "--frames"), out var f) ? f : 0;
        // The invariant culture makes "0.5" read the same on a system that writes decimals with a
        // comma.
        var scale = float.TryParse(Option(args, "--scale"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1f;
        RenderPipeline? pipeline = null;
        SceneManager.Register("GraphicsSample", _ => Build(shot, () => pipeline));
        return Application.Run(new ApplicationOptions
        {
            Name = "Rondo graphics sample",
            Width = 1280,
            Height = 720,
            FirstScene = "GraphicsSample",
            MaxFrames = frames,
            CreatePipeline = () =>
            {
                // Assigning the captured variable is what makes the function given to Build return
                // the pipeline; until then it returns null.
                pipeline = new RenderPipeline { RenderScale = scale };
                return pipeline;
            },
            DataPath = Path.Combine(Path.GetTempPath(), "rondo-graphics-sample"),
        });
    }

    /// <summary>
    /// The quad's 0 to 1 coordinates become -1 to 1, and only radii from about 0.72 to 1 are kept,
    /// with edges softened over one pixel's change in radius. The turn is 0 at the top and 0.25 at
    /// the right, so an _Arc of 0.8 leaves out the last fifth before the top. The wave repeats four
    /// times round the ring and moves clockwise by a quarter turn for each unit of _MusicTime.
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
            float turn = fract(0.25 - atan(p.y, p.x) / 6.2831853 + 1.0); // clockwise from the top
            float edge = fwidth(r);
            float ring = smoothstep(0.72 - edge, 0.72, r) * (1.0 - smoothstep(1.0 - edge, 1.0, r));
            if (turn > _Arc || ring <= 0.0) discard;
            float wave = 0.5 + 0.5 * sin((turn * 4.0 - _MusicTime) * 6.2831853);
            fragColor = vec4(mix(vec3(0.2, 0.6, 1.0), vec3(1.0, 0.35, 0.8), wave), ring) * v_color;
        }
        """;

    private static void Build(string? shot, Func<RenderPipeline?> pipeline)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.ClearColor = new Color(0.05f, 0.06f, 0.11f);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);

        // One white disc serves all eight notes and the particles; each renderer tints it with its
        // own colour.
        var disc = Sprite.Create(SoftDisc(64), 64);
        for (var i = 0; i < 8; i++)
        {
            var note = new GameObject($"note {i}").AddComponent<SpriteRenderer>();
            note.Sprite = disc;
            note.SortingOrder = i;
            note.Color = new Color(1, 0.85f - i * 0.08f, 0.25f + i * 0.09f);
            // Eight places 45 degrees apart, going clockwise from 67.5 degrees: note 0 is right of
            // the top, note 1 at 22.5 degrees, and note 7 at 112.5 degrees, left of the top.
            var angle = MathF.PI * 3 / 8 - i * MathF.PI / 4;
            note.Transform.LocalPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * 3.3f;
            note.Transform.LocalScale = new Vector3(0.7f);
            // A running tween on every note: a pulse, each a little later than the one before.
            note.Transform.TweenLocalScale(0.95f, 0.6f).SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.08f);
            // No delay here, so all notes fade together while their pulses are staggered. A fade
            // cycle lasts 3 s and a pulse cycle 1.2 s, so the two line up again only every 6 s.
            note.TweenAlpha(0.35f, 1.5f).SetLoops(-1, LoopType.Yoyo);
        }

        var ring = new GameObject("ring").AddComponent<MeshRenderer>();
        ring.Mesh = UnitQuad();
        ring.Material = new Material(new Shader("Sample/Ring", RingFragment));
        // Set on this renderer and not on the material, so another renderer could share the
        // material with a different arc.
        ring.Properties.SetFloat("_Arc", 0.8f);
        ring.TweenFloat("_Arc", 1f, 2f).SetLoops(-1, LoopType.Yoyo);
        ring.Transform.LocalScale = new Vector3(2.4f);
        // Below the notes' orders, which run from 0 to 7.
        ring.SortingOrder = -10;

        var title = new GameObject("title").AddComponent<TextRenderer>();
        title.Text = "Rondo <b>graphics</b> sample  <color=#FF9AA8>99<size=0.3>.5000%</size></color>";
        title.FontSize = 0.5f;
        title.Horizontal = HorizontalAlignment.Left;
        title.Vertical = VerticalAlignment.Top;
        title.Transform.LocalPosition = new Vector3(-8.5f, 4.7f, 0);

        var japanese = new GameObject("japanese").AddComponent<TextRenderer>();
        // Mixes kanji and kana with a phrase in simplified Chinese, so the fonts in use must cover
        // all of them.
        japanese.Text = "朝を待つ街・春の庭・我们的夏天";
        japanese.FontSize = 0.55f;
        japanese.Transform.LocalPosition = new Vector3(0, -4.3f, 0);

        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.Sprite = disc;
        var e = sparks.Emitter;
        e.Looping = true;
        e.Duration = 0.8f;
        e.Bursts.Add(new ParticleBurst(0, 40));
        // At 30 a second, a loop of 0.8 s adds about 24 particles to its burst. Lifetimes reach 1
        // s, so some particles live on into the next loop.
        e.RateOverTime = 30;
        e.StartLifetime = new MinMax(0.5f, 1f);
        e.StartSpeed = new MinMax(1.5f, 3.5f);
        e.StartSize = new MinMax(0.12f, 0.3f);
        e.StartColor = new Color(0.45f, 1f, 0.6f);
        e.ColorOverLifetime = ColorGradient.FadeOut();
        e.SizeOverLifetime = FloatCurve.Linear(1, 0.3f);
        e.Gravity = new Vector2(0, -2);
        sparks.Transform.LocalPosition = new Vector3(6, 1.5f, 0);

        var driver = new GameObject("driver").AddComponent<Driver>();
        driver.shotPath = shot;
        driver.pipeline = pipeline;
    }

    private sealed class Driver : Component
    {
        public string? shotPath;
        /// <summary>
        /// The default returns null, so Update finds no pipeline and does nothing with it until
        /// Build has set this field.
        /// </summary>
        public Func<RenderPipeline?> pipeline = () => null;
        /// <summary>
        /// Looked up once, so Update does not pass the name as a string every frame.
        /// </summary>
        private static readonly int MusicTime = ShaderProperty.ToId("_MusicTime");
        private bool _requested;

        protected override void Update()
        {
            // Must stay above the early return below, or the ring's wave would stand still in runs
            // without a screenshot.
            ShaderGlobals.SetFloat(MusicTime, (float)Time.FrameTime);
            if (InputSystem.GetKeyDown(Key.Escape)) Application.Quit();
            // Waiting for one second gives the tweens and particles time to show in the picture.
            if (shotPath is null || Time.FrameTime < 1 || pipeline() is not { } p) return;
            if (!_requested)
            {
                // Update runs again before the picture is ready; without this flag each frame
                // would add another handler and another request.
                _requested = true;
                // Quitting waits for this event, so the outcome is printed first. A null path
                // means failure, and the sample quits then too.
                p.ScreenshotTaken += path =>
                {
                    Console.WriteLine($"screenshot: {path ?? "failed"}");
                    Application.Quit();
                };
                p.RequestScreenshot(shotPath);
            }
        }
    }

    /// <summary>
    /// Runs from -1 to 1, so it is two units wide and a scale of 2.4 gives the ring an outer radius
    /// of 2.4. The two triangles share the diagonal from corner 0 to corner 2. White vertices leave
    /// the shader's colours unchanged when it multiplies by them.
    /// </summary>
    private static Mesh UnitQuad()
    {
        var mesh = new Mesh();
        var white = Color.White.ToPackedRgba();
        mesh.SetVertices([
            new Vertex(new Vector3(-1, -1, 0), new Vector2(0, 0), white), new Vertex(new Vector3(1, -1, 0), new Vector2(1, 0), white),
            new Vertex(new Vector3(1, 1, 0), new Vector2(1, 1), white), new Vertex(new Vector3(-1, 1, 0), new Vector2(0, 1), white)]);
        mesh.SetIndices([0u, 1, 2, 0, 2, 3]);
        return mesh;
    }

    private static Texture2D SoftDisc(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre, measured at the middle of the pixel so the disc is
                // symmetric: 0 at the centre, 1 at the rim, more in the corners.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Opaque up to three quarters of the radius, then fading to nothing at the rim: a
                // distance of 0.875 gives 0.5, stored as 127. The clamp keeps corners, where the
                // value is negative, at 0.
                px[i + 3] = (byte)(Math.Clamp((1 - d) * 4, 0, 1) * 255);
            }
        return new Texture2D(size, size, px);
    }

    /// <summary>
    /// The argument after the first match, or null when the name is absent or stands last with
    /// nothing after it.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }
}
