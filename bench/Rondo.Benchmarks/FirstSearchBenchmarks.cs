using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondo.Engine.Timing;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Images;
using Rondo.Game.Tests.Hub.SongSelect;

namespace Rondo.Benchmarks;

/// <summary>
/// The first search after song selection opened, each in a process of its own (nothing compiled before it), over
/// the 2,000 generated levels of <see cref="SongSelectBenchmarks"/>: compare with its <c>Search</c> and <c>QueryOnly</c>,
/// later ones.
/// </summary>
/// <remarks>
/// <see cref="FirstTypedSearch"/> and <see cref="LaterTypedSearch"/> are what a player sees: the text typed into the
/// search field a key a frame, frames paced at 60 per second, and the frame measured in which the search applies
/// (0.3 s after the last key). The others call the search at once after the opening.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class FirstSearchBenchmarks
{
    private const string Typed = "No.";
    private SongSelectHarness? _h;

    [GlobalSetup(Targets = [nameof(FirstSearch), nameof(FirstQueryOnly)])]
    public void OpenOnce()
    {
        SongSelectBenchmarks.EnsureLibrary();
        _h = SongSelectHarness.Start(SongSelectBenchmarks.Levels, 1920, 1080, SongSelectBenchmarks.Root);
        _h.Open();
    }

    /// <summary>As a player who looks before typing: opened, and every shown cover arrived (no load to cancel).</summary>
    [GlobalSetup(Target = nameof(FirstSearchCoversShown))]
    public void OpenAndWaitForCovers()
    {
        OpenOnce();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (ImageLoader.PendingCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            _h!.Step();
            Thread.Sleep(5);
        }
        _h!.Step(2);
    }

    /// <summary>Opened, then "No." typed: runs until the frame before the one that applies it.</summary>
    [GlobalSetup(Target = nameof(FirstTypedSearch))]
    public void OpenAndType()
    {
        OpenOnce();
        TypeUntilDue(Typed);
    }

    /// <summary>Opened, a first search typed and shown, half a second of frames, then another search typed.</summary>
    [GlobalSetup(Target = nameof(LaterTypedSearch))]
    public void OpenSearchAndTypeAgain()
    {
        OpenOnce();
        TypeUntilDue("星河");
        Frame();
        if (_h!.Settings.SongSelect.Query.Value != "星河") throw new InvalidOperationException("The first search did not apply.");
        for (var i = 0; i < 30; i++) Frame();
        _h.Screen.search!.field!.SetTextWithoutNotify("");
        TypeUntilDue(Typed);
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
        _h!.State.Selection.SetQuery(Typed);
        return _h.Grid.DataSource.Count;
    }

    /// <summary>The first changed search text once the covers are shown.</summary>
    [Benchmark]
    public int FirstSearchCoversShown()
    {
        _h!.State.Selection.SetQuery(Typed);
        return _h.Grid.DataSource.Count;
    }

    /// <summary>The library's part of the first search: the filtered, sorted list (no grid).</summary>
    [Benchmark]
    public int FirstQueryOnly()
    {
        var selection = _h!.State.Selection;
        selection.State.Query.SetWithoutNotify(Typed);
        var count = 0;
        foreach (var _ in selection.QueryLevels(null)) count++;
        return count;
    }

    /// <summary>The frame in which the player's first typed search applies: the query, the grid, the frame.</summary>
    [Benchmark]
    public int FirstTypedSearch() => ApplyFrame();

    /// <summary>The frame in which a later typed search applies, for comparison with the first.</summary>
    [Benchmark]
    public int LaterTypedSearch() => ApplyFrame();

    private int ApplyFrame()
    {
        _h!.Step();
        if (_h.Settings.SongSelect.Query.Value != Typed) throw new InvalidOperationException("The measured frame did not apply the search.");
        return _h.Grid.DataSource.Count;
    }

    // Types a key a frame into the search field, then runs frames until the next one applies the search (the
    // debounce's 0.3 s since the last key). Frames are paced as the game's, so the search meets the caches a player's does.
    private void TypeUntilDue(string text)
    {
        var field = _h!.Screen.search!.field!;
        UIInput.SetFocus(field);
        foreach (var key in text)
        {
            _h.Host.Input.Type(key.ToString());
            Frame();
        }
        var lastKey = Time.UnscaledFrameTime;
        // The harness steps the engine clock by 1/60 s (as a float) a frame.
        while (Time.UnscaledFrameTime + (1f / 60f) - lastKey < Rondo.Game.Hub.SongSelect.SearchDebounce.Delay) Frame();
        if (!_h.Screen.search.IsPending || _h.Settings.SongSelect.Query.Value == text)
            throw new InvalidOperationException("The typed search is not waiting for its frame.");
    }

    private void Frame()
    {
        _h!.Step();
        Thread.Sleep(16);
    }
}
