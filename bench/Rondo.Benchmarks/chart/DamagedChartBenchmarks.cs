using BenchmarkDotNet.Attributes;
using Rondo.Core.Chart;

namespace Rondo.Benchmarks.Chart;

/// <summary>
/// Damaged chart files as a play meets them: opened from disk, the chart looked up and read. Five
/// megabytes of commas must read quickly and allocate next to nothing (no frame is made for an
/// empty step); junk must fail at once.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class DamagedChartBenchmarks
{
    private const int FiveMegabytes = 5 << 20;

    private string _folder = "";
    private string _commas = "";
    private string _junk = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("rondo-damaged-bench-").FullName;
        _commas = Path.Combine(_folder, "commas.txt");
        File.WriteAllBytes(_commas, [.. "&title=Commas\n&inote_5=(120)"u8, .. Enumerable.Repeat((byte)',', FiveMegabytes), .. "\n"u8]);
        _junk = Path.Combine(_folder, "junk.txt");
        var junk = new byte[FiveMegabytes];
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(_junk, [.. "&title=Junk\n&inote_5="u8, .. junk]);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>A 5 MB chart of commas after one tempo: a chart without notes.</summary>
    [Benchmark]
    public SimaiChart FiveMegabytesOfCommas()
    {
        using var file = SimaiFile.FromPath(_commas);
        return SimaiConvert.Deserialize(file, "inote_5");
    }

    /// <summary>A 5 MB chart of random bytes: a chart error at the first byte without a meaning.</summary>
    [Benchmark]
    public SimaiException? FiveMegabytesOfJunk()
    {
        using var file = SimaiFile.FromPath(_junk);
        try
        {
            SimaiConvert.Deserialize(file, "inote_5");
            return null;
        }
        catch (SimaiException e)
        {
            return e;
        }
    }
}
