using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// The GLSL programs of the play field's art. Note pictures are stored as channels rather than colours
/// (red: shade looked up in "_GradientTex", green: white highlight, blue: shadow/outline painted with
/// "_ShadowColor", alpha: coverage), so one picture serves every note colour.
/// </summary>
public static class ThemeShaders
{
    /// <summary>Engine seconds, set every frame by <see cref="ThemeManager"/>: drives shine and shimmer.</summary>
    public const string ThemeTime = "_ThemeTime";

    /// <summary>Chart seconds due now, set every frame by the music clock: drives the slide arrows' wave.</summary>
    public const string MusicTime = "_MusicTime";

    /// <summary>Global switch of the slide arrows' edge glow (1 on, 0 off).</summary>
    public const string EdgeGlow = "_EdgeGlow";

    private static readonly int EdgeGlowId = ShaderProperty.ToId(EdgeGlow);

    /// <summary>Sets the slide arrows' global edge-glow switch (bind it to the slide colouring setting at start-up).</summary>
    public static void SetEdgeGlow(bool on) => ShaderGlobals.SetInt(EdgeGlowId, on ? 1 : 0);

    public static readonly Shader Note = new("Rondo/Note", """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        in vec3 v_position;
        uniform sampler2D _MainTex;
        uniform sampler2D _GradientTex;
        uniform int _Shine;
        uniform int _Grayscale;
        uniform vec4 _ShadowColor;
        uniform float _ThemeTime;
        out vec4 fragColor;
        void main()
        {
            vec4 t = texture(_MainTex, v_uv);
            vec3 c = texture(_GradientTex, vec2(clamp(t.r, 0.004, 0.996), 0.5)).rgb;
            c = mix(c, vec3(1.0), t.g);
            if (_Shine == 1)
            {
                // A bright sweep across the note plus a fast pulse: break notes glitter.
                float sweep = fract(_ThemeTime * 1.7);
                float band = 1.0 - smoothstep(0.0, 0.12, abs((v_position.x + v_position.y) * 0.35 - (sweep * 3.0 - 1.5)));
                float pulse = 0.5 + 0.5 * sin(_ThemeTime * 40.0);
                c = mix(c, vec3(1.0), (0.18 + 0.22 * pulse) * (1.0 - t.b) + 0.55 * band * (1.0 - t.b));
            }
            c = mix(c, _ShadowColor.rgb, t.b);
            float a = t.a * mix(1.0, _ShadowColor.a, t.b);
            if (_Grayscale == 1)
            {
                float l = dot(c, vec3(0.299, 0.587, 0.114));
                c = vec3(l * 0.75 + 0.05);
            }
            fragColor = vec4(c * v_color.rgb, a * v_color.a);
        }
        """);

    /// <summary>
    /// An arc of a circle drawn from the UVs (sharp at any size): "_Arc" is the fraction of a full turn,
    /// starting at local +y and running clockwise when "_Flip" is 1, counter-clockwise when 0.
    /// "_Radius" and "_Thickness" are in UV-square units (1 = the quad's hw size).
    /// </summary>
    public static readonly Shader EachConnector = new("Rondo/EachConnector", """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform float _Arc;
        uniform int _Flip;
        uniform float _Radius;
        uniform float _Thickness;
        uniform float _Style;
        out vec4 fragColor;
        void main()
        {
            vec2 p = v_uv * 2.0 - 1.0;
            float r = length(p);
            float px = max(fwidth(r), 1e-5);
            float turn = fract(atan(p.x, p.y) / 6.2831853 + 1.0);
            if (_Flip == 0) turn = 1.0 - turn;
            float arc = clamp(_Arc, 0.0, 1.0);
            float alongPx = max(fwidth(turn) , 1e-5);
            float inArc = arc >= 0.9999 ? 1.0 : smoothstep(0.0, alongPx, turn) * (1.0 - smoothstep(arc - alongPx, arc, turn));
            float hw = max(_Thickness * 0.5, px * 0.75);
            float d = abs(r - _Radius) - hw;
            float line = clamp(0.5 - d / px, 0.0, 1.0);
            float glow = exp(-max(d, 0.0) / max(hw * 2.5, px)) * 0.45;
            // Classic style: a double line with a soft core.
            if (_Style > 0.5)
            {
                float core = abs(r - _Radius);
                line = clamp(0.5 - (abs(core - hw * 0.6) - hw * 0.35) / px, 0.0, 1.0);
                glow = exp(-max(d, 0.0) / max(hw * 1.5, px)) * 0.6;
            }
            vec3 c = mix(v_color.rgb, vec3(1.0), line * 0.55);
            float a = max(line, glow) * inArc;
            fragColor = vec4(c, a * v_color.a);
        }
        """);

    /// <summary>
    /// The touch hold's progress ring drawn from the UVs: "_Arc2" degrees remain, starting at the top
    /// and emptying clockwise; "_Grayscale" 1 greys it while no finger holds the note.
    /// </summary>
    public static readonly Shader TouchHoldProgress = new("Rondo/TouchHoldProgress", """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform float _Arc2;
        uniform int _Grayscale;
        uniform float _Radius;
        uniform float _Thickness;
        uniform vec4 _ColorA;
        uniform vec4 _ColorB;
        uniform float _ThemeTime;
        out vec4 fragColor;
        void main()
        {
            vec2 p = v_uv * 2.0 - 1.0;
            float r = length(p);
            float px = max(fwidth(r), 1e-5);
            float turn = fract(atan(p.x, p.y) / 6.2831853 + 1.0);
            float remain = clamp(_Arc2 / 360.0, 0.0, 1.0);
            float tpx = max(fwidth(turn), 1e-5);
            float inArc = remain >= 0.9999 ? 1.0 : (1.0 - smoothstep(remain - tpx, remain, turn)) * step(1e-4, remain);
            float hw = _Thickness * 0.5;
            float d = abs(r - _Radius) - hw;
            float body = clamp(0.5 - d / px, 0.0, 1.0);
            float rim = clamp(0.5 - (abs(d + hw * 0.25) - hw * 0.2) / px, 0.0, 1.0);
            float track = clamp(0.5 - (abs(r - _Radius) - hw * 0.35) / px, 0.0, 1.0) * 0.35;
            vec3 c = mix(_ColorA.rgb, _ColorB.rgb, 0.5 + 0.5 * sin(turn * 6.2831853 * 2.0 + _ThemeTime * 3.0));
            c = mix(c, vec3(1.0), rim * 0.6);
            float a = body * inArc;
            vec3 outC = mix(vec3(0.1), c, a);
            float outA = max(a, track);
            if (_Grayscale == 1)
            {
                float l = dot(outC, vec3(0.299, 0.587, 0.114));
                outC = vec3(l * 0.7);
            }
            fragColor = vec4(outC * v_color.rgb, outA * v_color.a);
        }
        """);

    /// <summary>
    /// The plate behind a slide's judgement text: the picture's red channel blends "_SecondaryColor" (0)
    /// into "_PrimaryColor" (1), blue darkens towards black, green adds white, alpha is coverage.
    /// </summary>
    public static readonly Shader SlideTextBackground = new("Rondo/SlideTextBackground", """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform vec4 _PrimaryColor;
        uniform vec4 _SecondaryColor;
        out vec4 fragColor;
        void main()
        {
            vec4 t = texture(_MainTex, v_uv);
            vec3 c = mix(_SecondaryColor.rgb, _PrimaryColor.rgb, t.r);
            c = mix(c, vec3(0.0), t.b);
            c = mix(c, vec3(1.0), t.g);
            fragColor = vec4(c * v_color.rgb, t.a * v_color.a);
        }
        """);

    /// <summary>
    /// Slide arrows. Each arrow picture is the left half of its texture; the right half holds its edge glow
    /// (colour and coverage), drawn while the global "_EdgeGlow" is on. Between the star note's time and
    /// the start of the movement a bright wave runs along the path, reaching each arrow at its place on the
    /// path; break arrows glitter. Those values come per arrow in the vertex data
    /// (<see cref="SpriteRenderer.InstanceParameters"/>, see <see cref="ArrowParameters"/>), so all arrows
    /// of a picture share one draw call.
    /// </summary>
    public static readonly Shader Arrow = new("Rondo/SlideArrow", """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        in vec4 v_params; // (interpolation, start time, delay, shine)
        uniform sampler2D _MainTex;
        uniform int _EdgeGlow;
        uniform float _MusicTime;
        uniform float _ThemeTime;
        uniform float _GlowOffset;
        out vec4 fragColor;
        void main()
        {
            float interpolation = v_params.x;
            float delay = v_params.z;
            vec4 body = texture(_MainTex, v_uv);
            vec4 glow = texture(_MainTex, v_uv + vec2(_GlowOffset, 0.0));
            vec3 c = body.rgb;
            float t = _MusicTime - v_params.y;
            if (t >= 0.0 && t < delay)
            {
                float phase = t / max(delay, 1e-3);
                float wave = 1.0 - smoothstep(0.0, 0.18, abs(interpolation - phase));
                c = mix(c, vec3(1.0), wave * 0.6);
            }
            if (v_params.w > 0.5)
            {
                float pulse = 0.5 + 0.5 * sin(_ThemeTime * 40.0 + interpolation * 12.0);
                c = mix(c, vec3(1.0), 0.15 + 0.25 * pulse);
            }
            vec4 outC = vec4(c, body.a);
            if (_EdgeGlow == 1)
            {
                float ga = glow.a * (1.0 - body.a);
                float a = body.a + ga;
                outC = vec4((c * body.a + glow.rgb * ga) / max(a, 1e-4), a);
            }
            fragColor = vec4(outC.rgb * v_color.rgb, outC.a * v_color.a);
        }
        """);

    /// <summary>What an arrow hands the arrow shader.</summary>
    /// <param name="interpolation">Where the arrow sits along its path, 0 to 1.</param>
    /// <param name="startTime">The star note's time, when the wave starts.</param>
    /// <param name="delay">Wait between the star note and the star's start: the wave's run.</param>
    /// <param name="shine">A break slide glitters.</param>
    public static Vector4 ArrowParameters(float interpolation, float startTime, float delay, bool shine) =>
        new(interpolation, startTime, delay, shine ? 1f : 0f);
}
