using System.Globalization;
using Rondo.Engine.Text;

namespace Rondo.Engine.Graphics;

/// <summary>The shaders and materials every scene can use without writing GLSL.</summary>
public static class BuiltinShaders
{
    /// <summary>Texture × vertex colour × "_Color".</summary>
    public static readonly Shader Sprite = new("Sprite", """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, v_uv) * v_color * _Color; }
        """);

    /// <summary>
    /// Text from a signed-distance glyph atlas: alpha holds the distance (0.5 on the outline), so glyphs
    /// stay sharp at every scale. The edge is smoothed over about a pixel, measured from how many atlas texels
    /// a screen pixel spans. Not from the distance's own screen derivative: across a stroke thinner than a pixel
    /// (small captions) neighbouring pixels read the same distance on either side of it, that derivative falls to
    /// nothing, and the edge turns into a hard cut that drops the stroke.
    /// </summary>
    public static readonly Shader Text = new("Text", $$"""
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        const float DistancePerTexel = {{GlyphAtlas.DistancePerTexel.ToString("R", CultureInfo.InvariantCulture)}};
        void main()
        {
            float d = texture(_MainTex, v_uv).a;
            vec2 texel = v_uv * vec2(textureSize(_MainTex, 0));
            vec2 across = dFdx(texel), down = dFdy(texel);
            float texelsPerPixel = sqrt(max(dot(across, across), dot(down, down)));
            float w = max(texelsPerPixel * DistancePerTexel * 0.75, 1e-4);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            vec4 c = v_color * _Color;
            fragColor = vec4(c.rgb, c.a * a);
        }
        """);

    private static Material? _spriteMaterial, _additiveMaterial, _textMaterial, _opaqueMaterial;

    /// <summary>The default material of sprite, mesh, shape and particle renderers. Do not change its values.</summary>
    public static Material SpriteMaterial => _spriteMaterial ??= NewWhite(Sprite, BlendMode.Alpha, "Sprite");

    /// <summary>The sprite shader with additive blending (glows, particles).</summary>
    public static Material AdditiveMaterial => _additiveMaterial ??= NewWhite(Sprite, BlendMode.Additive, "Sprite-Additive");

    public static Material TextMaterial => _textMaterial ??= NewWhite(Text, BlendMode.Alpha, "Text");

    /// <summary>The sprite shader without blending (copying a render target to the screen).</summary>
    public static Material OpaqueMaterial => _opaqueMaterial ??= NewWhite(Sprite, BlendMode.Opaque, "Sprite-Opaque");

    private static Material NewWhite(Shader shader, BlendMode blend, string name)
    {
        var m = new Material(shader, blend, name);
        m.Color = Color.White;
        return m;
    }
}
