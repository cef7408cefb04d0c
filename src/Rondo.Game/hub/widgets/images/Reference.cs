using Rondo.Engine.Graphics;

namespace Rondo.Game.Hub.Widgets.Images;

/// <summary>
/// One use of a loaded image, held by the view that shows it. Disposing gives the use back; the texture stays
/// until <see cref="ImageLoader.UnloadUnreferenced"/> finds no use left. A failed load gives an invalid reference.
/// </summary>
public readonly struct Reference : IDisposable
{
    private readonly int _id;
    private readonly TrackedImage? _source;

    internal Reference(int id, TrackedImage source)
    {
        _id = id;
        _source = source;
    }

    /// <summary>The use's number within its image (0 for an invalid reference).</summary>
    public int Id => _id;

    public bool IsValid => _source is not null;

    /// <summary>The image's texture, or null for an invalid reference.</summary>
    public Texture2D? Texture => _source?.Texture;

    /// <summary>The whole image as a sprite, or null for an invalid reference.</summary>
    public Sprite? Sprite => _source?.Sprite;

    /// <summary>Gives the use back; nothing when invalid or already given back.</summary>
    public void Dispose() => _source?.Release(_id);
}
