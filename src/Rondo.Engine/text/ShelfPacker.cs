namespace Rondo.Engine.Text;

/// <summary>
/// Packs rectangles into a fixed page in horizontal shelves: each shelf is as tall as its first item
/// (items up to that height join it). Simple, fast, and good for glyphs, whose heights are alike.
/// </summary>
public sealed class ShelfPacker(int width, int height, int spacing = 1)
{
    private readonly List<(int Y, int Height, int X)> _shelves = [];
    private int _nextShelfY;

    public int Width { get; } = width;
    public int Height { get; } = height;

    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (h <= s.Height && s.X + w <= Width && (best < 0 || s.Height < _shelves[best].Height)) best = i;
        }
        if (best >= 0)
        {
            var s = _shelves[best];
            x = s.X;
            y = s.Y;
            _shelves[best] = s with { X = s.X + w + spacing };
            return true;
        }
        if (_nextShelfY + h > Height) return false;
        y = _nextShelfY;
        _shelves.Add((y, h, w + spacing));
        _nextShelfY += h + spacing;
        return true;
    }

    public void Reset()
    {
        _shelves.Clear();
        _nextShelfY = 0;
    }
}
