using BenchmarkDotNet.Attributes;
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Benchmarks;

/// <summary>
/// Painting the ring pictures (no cache, as a build's first start does) at the sizes <see cref="RingArtSize"/> picks:
/// 2048 (a 4K display, and every display before the size followed it), 1216 (1080p), 832 (720p); and the modern
/// skin, which holds one of them, at each.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class RingArtBenchmarks
{
    [Params(2048, 1216, 832)]
    public int RingPixels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ArtCanvas.Cache = null;
        RingArtSize.Pixels = RingPixels;
    }

    [GlobalCleanup]
    public void Cleanup() => RingArtSize.Pixels = RingArtSize.Largest;

    [Benchmark]
    public int PaintRings()
    {
        using var modern = FieldPieces.Ring("Bench/Modern", classic: false).Texture;
        using var classic = FieldPieces.Ring("Bench/Classic", classic: true).Texture;
        return modern.Width + classic.Width;
    }

    [Benchmark]
    public int PaintRingStyles()
    {
        var count = RingStyleArt.Simple().Texture.Width + RingStyleArt.Dots().Texture.Width + RingStyleArt.Thick().Texture.Width;
        foreach (var frame in RingStyleArt.HandDrawn())
            count += frame.Texture.Width;
        return count;
    }

    [Benchmark]
    public int PaintModernSkin() => SkinArt.Build(SkinType.Modern).fanArrowSprites.Length;
}
