using System.Text;
using BenchmarkDotNet.Attributes;
using Rondo.Core.Chart;

namespace Rondo.Benchmarks.Chart;

/// <summary>
/// Chart notation reading. Divide the input size (printed at setup) by the mean time for the
/// throughput; what is allocated should be the model objects only. The model-only benchmarks build
/// the very objects a read returns without reading any text: the floor a reader cannot go below.
/// On a busy machine the minimum and median say more than the mean.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class ChartReadBenchmarks
{
    private const int OneMegabyte = 1 << 20;

    private byte[] _largestRealChart = [];
    private byte[] _synthetic = [];
    private byte[] _stepsOnly = [];
    private ChartBlueprint? _largestRealModel;
    private ChartBlueprint? _syntheticModel;

    [GlobalSetup(Targets = [nameof(LargestRealChart), nameof(Synthetic1MB), nameof(StepsOnly1MB)])]
    public void Setup()
    {
        var charts = ReadableRealCharts();
        _largestRealChart = charts.MaxBy(c => c.Length)!;
        _synthetic = SyntheticChart(charts, OneMegabyte);
        _stepsOnly = StepsOnlyChart(OneMegabyte);
        Console.WriteLine($"// largest real chart {_largestRealChart.Length} bytes, synthetic {_synthetic.Length} bytes, steps only {_stepsOnly.Length} bytes");
    }

    /// <summary>The largest real chart that reads all the way through.</summary>
    [Benchmark]
    public SimaiChart LargestRealChart() => SimaiConvert.Deserialize(_largestRealChart);

    /// <summary>1 MB made of the real charts one after another.</summary>
    [Benchmark]
    public SimaiChart Synthetic1MB() => SimaiConvert.Deserialize(_synthetic);

    /// <summary>1 MB of tempo statements, steps, comments and line breaks: the pass without note objects.</summary>
    [Benchmark]
    public SimaiChart StepsOnly1MB() => SimaiConvert.Deserialize(_stepsOnly);

    // Only the model-only benchmarks keep a blueprint, so that the others run on the same heap as before.
    [GlobalSetup(Target = nameof(LargestRealChartModelOnly))]
    public void SetupLargestRealModel()
    {
        Setup();
        _largestRealModel = new ChartBlueprint(SimaiConvert.Deserialize(_largestRealChart));
    }

    [GlobalSetup(Target = nameof(Synthetic1MBModelOnly))]
    public void SetupSyntheticModel()
    {
        Setup();
        _syntheticModel = new ChartBlueprint(SimaiConvert.Deserialize(_synthetic));
    }

    /// <summary>The objects of <see cref="LargestRealChart"/>'s result, allocated and filled in without a reader.</summary>
    [Benchmark]
    public SimaiChart LargestRealChartModelOnly() => _largestRealModel!.Build();

    /// <summary>The objects of <see cref="Synthetic1MB"/>'s result, allocated and filled in without a reader.</summary>
    [Benchmark]
    public SimaiChart Synthetic1MBModelOnly() => _syntheticModel!.Build();

    private static byte[] SyntheticChart(List<byte[]> charts, int size)
    {
        var text = new List<byte>(size + 64);
        for (var i = 0; text.Count < size; i++)
        {
            // Drop each chart's end marker so that the next one is read too.
            var chart = MemoryUtilities.TrimEnd(charts[i % charts.Count]);
            if (chart.EndsWith("E"u8))
            {
                chart = chart[..^1];
            }

            text.AddRange(chart);
            text.AddRange(",\n"u8);
        }

        text.AddRange("E\n"u8);
        return text.ToArray();
    }

    private static byte[] StepsOnlyChart(int size)
    {
        var text = new StringBuilder(size + 64);
        while (text.Length < size)
        {
            text.Append("(180){8},,,,,,,, ,,,,,,,,\r\n|| a comment line between bars\n{16},,,,,,,,,,,,,,,,\n");
        }

        text.Append("E\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static List<byte[]> ReadableRealCharts()
    {
        var readable = new List<byte[]>();
        foreach (var dir in Directory.GetDirectories(RealChartsFolder()).Order(StringComparer.Ordinal))
        {
            var path = Path.Combine(dir, "maidata.txt");
            if (!File.Exists(path))
            {
                continue;
            }

            using var file = SimaiFile.FromPath(path);
            var charts = new List<byte[]>();
            file.Enumerate((key, value) =>
            {
                if (key.StartsWith("inote_", StringComparison.Ordinal))
                {
                    charts.Add(value.ToArray());
                }
            });
            foreach (var chart in charts)
            {
                try
                {
                    SimaiConvert.Deserialize(chart);
                    readable.Add(chart);
                }
                catch (SimaiException)
                {
                    // Only charts that read all the way through measure the reader.
                }
            }
        }

        return readable;
    }

    private static string RealChartsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondo.slnx")))
            {
                return Path.Combine(dir.FullName, "..", "shared", "charts", "real");
            }
        }

        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }
}
