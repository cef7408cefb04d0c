using System.Diagnostics;
using Rondo.Game.Tests.Hub.SongSelect;

namespace Rondo.Benchmarks;

/// <summary>
/// `-- --first-search-spans`: where the first search of a fresh process goes (the query, then the grid showing it),
/// and the same again warm; exceptions thrown on the way are counted. `-- --first-search-spans 500` lets 500 ms of
/// frames pass after the opening first. Run it with DOTNET_ variables to compare JIT modes.
/// </summary>
public static class FirstSearchSpans
{
    public static int Run(int waitMilliseconds = 0)
    {
        SongSelectBenchmarks.EnsureLibrary();
        using var h = SongSelectHarness.Start(SongSelectBenchmarks.Levels, 1920, 1080, SongSelectBenchmarks.Root);
        h.Open();
        // As a player: the first search applies no sooner than the debounce's 0.3 s after the first key.
        var waited = Stopwatch.StartNew();
        while (waited.ElapsedMilliseconds < waitMilliseconds)
        {
            h.Step();
            Thread.Sleep(16);
        }
        var exceptions = 0;
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => exceptions++;
        foreach (var text in new[] { "No.", "No.1", "No.2", "No.3", "a", "No.", "e", "No.1", "b", "No.", "No.1", "No.", "No.2", "No.", "No.1", "No." })
        {
            var selection = h.State.Selection;
            var jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            var sw = Stopwatch.StartNew();
            selection.State.Query.SetWithoutNotify(text);
            var count = 0;
            foreach (var _ in selection.QueryLevels(null)) count++;
            var query = sw.Elapsed.TotalMilliseconds;
            var jitQuery = System.Runtime.JitInfo.GetCompiledMethodCount() - jitBefore;
            exceptions = 0;
            sw.Restart();
            h.Grid.SetDataSource(Enumerable.Empty<Rondo.Core.Library.Difficulty>());
            var clear = sw.Elapsed.TotalMilliseconds;
            var excClear = exceptions;
            jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            sw.Restart();
            h.State.Reload();
            var reload = sw.Elapsed.TotalMilliseconds;
            var jitReload = System.Runtime.JitInfo.GetCompiledMethodCount() - jitBefore;
            Console.WriteLine($"{text}: query {query:F2} ms ({count}, {jitQuery} jitted); grid cleared {clear:F2} ms ({excClear} exceptions); reload {reload:F2} ms ({jitReload} jitted, {exceptions} exceptions, {h.Grid.DataSource.Count} shown)");
            exceptions = 0;
            h.Step(2);
        }
        return 0;
    }
}
