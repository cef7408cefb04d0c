using BenchmarkDotNet.Attributes;
using Rondo.Audio.Mixing;

namespace Rondo.Benchmarks;

/// <summary>
/// The master bus limiter over one second of stereo in 1024-frame blocks: a mix that stays under full scale
/// (the limiter only looks), and one that is over full scale all the time (it works on every frame).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class LimiterBenchmarks
{
    private const int Block = 1024;
    private readonly float[] _quiet = Tone(0.9f);
    private readonly float[] _loud = Tone(1.8f);
    private readonly float[] _work = new float[Block * 2];
    private readonly Limiter _limiter = new(Block);

    [Benchmark(Baseline = true)]
    public void OneSecondUnderFullScale() => Run(_quiet);

    [Benchmark]
    public void OneSecondOverFullScale() => Run(_loud);

    private void Run(float[] source)
    {
        for (int done = 0; done < 44100; done += Block)
        {
            source.CopyTo(_work, 0);
            _limiter.Process(_work, Block);
        }
    }

    private static float[] Tone(float peak)
    {
        var block = new float[Block * 2];
        for (int i = 0; i < Block; i++)
        {
            block[2 * i] = peak * MathF.Sin(2 * MathF.PI * 441 * i / 44100f);
            block[2 * i + 1] = -block[2 * i];
        }

        return block;
    }
}
