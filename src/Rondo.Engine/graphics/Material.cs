namespace Rondo.Engine.Graphics;

/// <summary>A shader with its property values and blend mode, shared by the renderers that use it.</summary>
public sealed class Material : ShaderPropertySet
{
    public Shader Shader { get; set; }
    public BlendMode Blend { get; set; }
    public string Name { get; set; }

    public Material(Shader shader, BlendMode blend = BlendMode.Alpha, string? name = null)
    {
        Shader = shader;
        Blend = blend;
        Name = name ?? shader.Name;
    }

    /// <summary>A copy with its own property values (same shader).</summary>
    public Material(Material source) : this(source.Shader, source.Blend, source.Name)
    {
        CopyFrom(source);
    }

    /// <summary>The "_MainTex" property: drawn when a renderer has no texture of its own.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTex);
        set => SetTexture(ShaderProperty.MainTex, value);
    }

    /// <summary>The "_Color" property (white when unset), multiplied with the vertex colour by the built-in shaders.</summary>
    public Color Color
    {
        get => TryGet(ShaderProperty.Color, out var v) ? Color.FromVector4(v.Vector) : Color.White;
        set => SetColor(ShaderProperty.Color, value);
    }

    public override string ToString() => $"Material({Name})";
}
