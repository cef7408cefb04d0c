using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondo.Game.Hub.SongSelect;
using Rondo.Game.Hub.Widgets.Images;
using Rondo.Game.Tests.Hub.SongSelect;

namespace Rondo.Benchmarks;

/// <summary>
/// Song selection over 2,000 generated levels (tools/Rondo.LevelGen), headless at 1920×1080 without drawing: opening
/// the screen once the library is loaded, one search, and one frame of scrolling the grid end to end.
/// </summary>
[MemoryDiagnoser]
public class SongSelectBenchmarks
{
    public const int Levels = 2000;
    public static readonly string Root = Path.Combine(Path.GetTempPath(), "rondo-bench-songselect-2000");

    private SongSelectHarness? _h;
    private int _frame, _query;
    private int _maxTiles, _maxCovers, _places;

    /// <summary>The generated library, written once and its cache saved so later harnesses load it as the game does.</summary>
    public static void EnsureLibrary()
    {
        if (Directory.Exists(Path.Combine(Root, "levels"))) return;
        using var first = SongSelectHarness.Start(Levels, 1920, 1080, Root);
        first.Library.SaveCache();
    }

    [GlobalSetup(Targets = [nameof(Search), nameof(QueryOnly), nameof(ScrollFrame)])]
    public void OpenOnce()
    {
        EnsureLibrary();
        _h = SongSelectHarness.Start(Levels, 1920, 1080, Root);
        _h.Open();
    }

    [GlobalCleanup(Targets = [nameof(Search), nameof(QueryOnly), nameof(ScrollFrame)])]
    public void Close()
    {
        if (_h is not null && _maxTiles > 0)
            Console.WriteLine($"// Scrolled {_h.Grid.DataSource.Count} entries: at most {_maxTiles} tiles for {_places} places, at most {_maxCovers} covers loaded (kept unused: {ImageLoader.UnusedImagesKept}).");
        _h?.Dispose();
        _h = null;
    }

    [IterationSetup(Target = nameof(Open))]
    public void NewHub()
    {
        EnsureLibrary();
        _h?.Dispose();
        _h = SongSelectHarness.Start(Levels, 1920, 1080, Root);
    }

    [IterationCleanup(Target = nameof(Open))]
    public void EndHub()
    {
        _h?.Dispose();
        _h = null;
    }

    /// <summary>From the push to the frame after the grid was filled and the first level selected.</summary>
    [Benchmark]
    [IterationCount(15), InvocationCount(1), WarmupCount(2)]
    public int Open()
    {
        SongSelectScreen.PushTo(_h!.Navigation, null);
        _h.Step(3);
        return _h.Grid.ActiveItemCount;
    }

    /// <summary>A changed search text: the query over 2,000 levels and the grid showing its result.</summary>
    [Benchmark]
    public int Search()
    {
        _h!.State.Selection.SetQuery(_query++ % 2 == 0 ? "No." : "星河");
        return _h.Grid.DataSource.Count;
    }

    /// <summary>The library's part of a search: the filtered, sorted list of 2,000 levels (no grid).</summary>
    [Benchmark]
    public int QueryOnly()
    {
        var selection = _h!.State.Selection;
        selection.State.Query.SetWithoutNotify(_query++ % 2 == 0 ? "No." : "星河");
        var count = 0;
        foreach (var _ in selection.QueryLevels(null)) count++;
        return count;
    }

    /// <summary>One frame while the grid moves a step further along the whole list (there and back).</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public void ScrollFrame()
    {
        var view = _h!.Grid.scrollView!;
        const int frames = 1200;
        var step = _frame++ % (2 * frames);
        var down = step < frames ? (float)step / frames : 2 - (float)step / frames;
        view.VerticalNormalizedPosition = 1 - down;
        _h.Step();
        _maxTiles = Math.Max(_maxTiles, _h.Grid.CreatedItemCount);
        _maxCovers = Math.Max(_maxCovers, ImageLoader.LoadedCount);
        _places = _h.Grid.Layout.MaxVisibleCount;
    }
}
