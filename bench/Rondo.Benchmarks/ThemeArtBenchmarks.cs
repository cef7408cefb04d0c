using BenchmarkDotNet.Attributes;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Benchmarks;

/// <summary>
/// The theme art a play takes (the skin in use, the judgement words, particles, slide plates, the four clear animations
/// and the badges): painted, as every start did, against read from the art cache, as every start after a build's first does.
/// Also the clear animations alone (their words are made from glyph distance fields) and one skin.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ThemeArtBenchmarks
{
    private static readonly ClearType[] ClearTypes = [ClearType.FullCombo, ClearType.FullComboPlus, ClearType.AllPerfect, ClearType.AllPerfectPlus];
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondo-bench-art-" + Environment.ProcessId);
    private ArtCache? _cache;

    [GlobalSetup(Targets = [nameof(ReadPlayArt), nameof(ReadClearAnimations), nameof(ReadModernSkin)])]
    public void FillCache()
    {
        _cache = new ArtCache(_root);
        ArtCanvas.Cache = _cache;
        PlayArt();
        ArtCanvas.Cache = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ArtCanvas.Cache = null;
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static int PlayArt()
    {
        var count = 0;
        Parallel.Invoke(
            () => Interlocked.Add(ref count, SkinArt.Build(SkinType.Modern).fanArrowSprites.Length),
            () => Interlocked.Add(ref count, JudgementArt.Build().Late.Texture.Width),
            () => Interlocked.Add(ref count, EffectArt.BuildParticles().Ring.Texture.Width),
            () => Interlocked.Add(ref count, EffectArt.BuildSlidePlates().Fan.Texture.Width),
            () => Interlocked.Add(ref count, ClearAnimations()),
            () =>
            {
                foreach (var icon in Enum.GetValues<IndicatorIcon>())
                    Interlocked.Add(ref count, EffectArt.Indicator(icon)?.Texture.Width ?? 0);
            });
        return count;
    }

    private static int ClearAnimations()
    {
        var count = 0;
        Parallel.ForEach(ClearTypes, type => Interlocked.Add(ref count, EffectArt.BuildClearParts(type).Lower.Texture.Width));
        return count;
    }

    [Benchmark(Baseline = true)]
    public int PaintPlayArt()
    {
        ArtCanvas.Cache = null;
        return PlayArt();
    }

    [Benchmark]
    public int ReadPlayArt()
    {
        ArtCanvas.Cache = _cache;
        return PlayArt();
    }

    [Benchmark]
    public int PaintClearAnimations()
    {
        ArtCanvas.Cache = null;
        return ClearAnimations();
    }

    [Benchmark]
    public int ReadClearAnimations()
    {
        ArtCanvas.Cache = _cache;
        return ClearAnimations();
    }

    [Benchmark]
    public int PaintModernSkin()
    {
        ArtCanvas.Cache = null;
        return SkinArt.Build(SkinType.Modern).fanArrowSprites.Length;
    }

    [Benchmark]
    public int ReadModernSkin()
    {
        ArtCanvas.Cache = _cache;
        return SkinArt.Build(SkinType.Modern).fanArrowSprites.Length;
    }
}
