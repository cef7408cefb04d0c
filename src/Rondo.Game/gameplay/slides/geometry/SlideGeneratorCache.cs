using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>
/// Generators are immutable, so one per distinct shape serves every slide of that shape; after the first slide
/// of each shape, setting up a slide builds no geometry.
/// </summary>
public sealed class SlideGeneratorCache
{
    private readonly Dictionary<int, SlideGenerator> _generators = new();

    public int Count => _generators.Count;

    /// <summary>The generator for a segment (see <see cref="SlideGenerator.GetGenerator"/> for the errors).</summary>
    public SlideGenerator Get(SlidePath path, SlideSegment segment)
    {
        var key = Key(path, segment);
        if (!_generators.TryGetValue(key, out var generator))
        {
            generator = SlideGenerator.GetGenerator(path, segment);
            _generators.Add(key, generator);
        }
        return generator;
    }

    public void Clear() => _generators.Clear();

    private static int Key(SlidePath path, SlideSegment segment)
    {
        var vertices = path.vertices;
        var i = segment.startIndex;
        var third = segment.type == SlideType.EdgeFold ? vertices[i + 2] : 0;
        // Every location fits in a byte.
        return ((int)segment.type << 24) | ((vertices[i] & 0xFF) << 16) | ((vertices[i + 1] & 0xFF) << 8) |
               (third & 0xFF);
    }
}
