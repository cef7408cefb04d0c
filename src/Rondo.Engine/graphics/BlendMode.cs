namespace Rondo.Engine.Graphics;

/// <summary>How a material's output is combined with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Straight alpha: src·a + dst·(1 − a).</summary>
    Alpha,
    /// <summary>Glows: src·a + dst.</summary>
    Additive,
    /// <summary>Colours already multiplied by their alpha: src + dst·(1 − a).</summary>
    Premultiplied,
    /// <summary>No blending.</summary>
    Opaque,
}
