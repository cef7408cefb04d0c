namespace Rondo.Engine.Graphics;

/// <summary>How a <see cref="Texture2D"/> keeps its pixels, on the CPU and on the GPU.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue, alpha.</summary>
    Rgba8,

    /// <summary>
    /// One byte a pixel, sampled as white with that alpha (1, 1, 1, a): a quarter of the memory of
    /// <see cref="Rgba8"/> for pictures that are only coverage or distance, such as glyph atlas pages.
    /// </summary>
    Alpha8,
}
