using Rondo.Engine.Graphics;

namespace Rondo.Game.Hub.Widgets.Images;

/// <summary>A texture loaded from one file and the uses handed out for it (see <see cref="Reference"/>).</summary>
public sealed class TrackedImage
{
    private readonly Texture2D _texture;
    private readonly HashSet<int> _users = [];
    private readonly ImageCache? _owner;
    private Sprite? _sprite;
    private int _usedCount;

    internal TrackedImage(string path, Texture2D texture, ImageCache? owner)
    {
        Path = path;
        _texture = texture;
        _owner = owner;
    }

    public string Path { get; }

    public Texture2D Texture => _texture;

    /// <summary>The whole texture as a sprite, made once so views can show it without allocating.</summary>
    public Sprite Sprite => _sprite ??= Sprite.Create(_texture);

    /// <summary>True while any reference has not been given back.</summary>
    public bool IsUsedAnywhere => _users.Count > 0;

    /// <summary>References not given back yet.</summary>
    public int UserCount => _users.Count;

    /// <summary>Hands out a new reference with the next use id.</summary>
    public Reference Use()
    {
        var id = ++_usedCount;
        if (_users.Count == 0) _owner?.ImageUsed();
        _users.Add(id);
        return new Reference(id, this);
    }

    internal void Release(int id)
    {
        if (_users.Remove(id) && _users.Count == 0) _owner?.ImageUnused();
    }

    internal void Destroy() => _texture.Dispose();
}
