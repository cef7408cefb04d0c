using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondo.Game.Tests.Hub.SongSelect;

namespace Rondo.Benchmarks;

/// <summary>
/// The first search after song selection opened, each in a process of its own (nothing compiled before it), over
/// the 2,000 generated levels of <see cref="SongSelectBenchmarks"/>: compare with its <c>Search</c> and <c>QueryOnly</c>,
/// later ones.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class FirstSearchBenchmarks
{
    private SongSelectHarness? _h;

    [GlobalSetup]
    public void OpenOnce()
    {
        SongSelectBenchmarks.EnsureLibrary();
        _h = SongSelectHarness.Start(SongSelectBenchmarks.Levels, 1920, 1080, SongSelectBenchmarks.Root);
        _h.Open();
    }

    [GlobalCleanup]
    public void Close()
    {
        _h?.Dispose();
        _h = null;
    }

    /// <summary>The first changed search text: the query and the grid showing its result.</summary>
    [Benchmark]
    public int FirstSearch()
    {
        _h!.State.Selection.SetQuery("No.");
        return _h.Grid.DataSource.Count;
    }

    /// <summary>The library's part of the first search: the filtered, sorted list (no grid).</summary>
    [Benchmark]
    public int FirstQueryOnly()
    {
        var selection = _h!.State.Selection;
        selection.State.Query.SetWithoutNotify("No.");
        var count = 0;
        foreach (var _ in selection.QueryLevels(null)) count++;
        return count;
    }
}
