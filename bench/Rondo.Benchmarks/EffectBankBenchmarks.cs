using BenchmarkDotNet.Attributes;
using Rondo.Audio;
using Rondo.Audio.Decoding;

namespace Rondo.Benchmarks;

/// <summary>
/// Decoding the twelve sound effects: one after the other (what the start-up did on the main thread, before the
/// window's first frame) against side by side on workers (what it does now, off the main thread).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class EffectBankBenchmarks
{
    private static readonly string[] Paths =
    [
        OneShot.UI.ForwardPath, OneShot.UI.BackwardPath,
        OneShot.Gameplay.ClearGrading.FullComboPath, OneShot.Gameplay.ClearGrading.FullComboPlusPath,
        OneShot.Gameplay.ClearGrading.AllPerfectPath, OneShot.Gameplay.ClearGrading.AllPerfectPlusPath,
        OneShot.Gameplay.Effects.TapPath, OneShot.Gameplay.Effects.TouchPath, OneShot.Gameplay.Effects.ExPath,
        OneShot.Gameplay.Effects.BreakPath, OneShot.Gameplay.Effects.GuidePath, OneShot.Gameplay.Effects.SlidePath,
    ];

    private byte[][] _files = [];

    [GlobalSetup]
    public void Read() => _files = Paths.Select(static p => BassAudioAsset.Load(p)!.bytes).ToArray();

    [Benchmark(Baseline = true)]
    public long OneAfterTheOther()
    {
        long frames = 0;
        foreach (var file in _files) frames += AudioDecoding.DecodeAll(file).Available;
        return frames;
    }

    [Benchmark]
    public long SideBySide()
    {
        long frames = 0;
        Parallel.ForEach(_files, file => Interlocked.Add(ref frames, AudioDecoding.DecodeAll(file).Available));
        return frames;
    }
}
