using BenchmarkDotNet.Attributes;
using Rondo.Core.Library;

namespace Rondo.Benchmarks;

/// <summary>
/// The library over a generated data folder of 2,000 levels: a full refresh from an empty cache, a
/// cache save, a cache load, the start-up check of the folder hash (folders and level files), and a
/// search through all levels.
/// Goals on the development machine: refresh under 3 s, load under 300 ms, start-up check under
/// 100 ms, query under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class LibraryBenchmarks
{
    private const int LevelCount = 2000;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondo-library-bench");
    private LibraryFolders _folders = null!;
    private DataLibrary _loaded = null!;
    private DataLibrary _fresh = null!;
    private AllLevels _selection = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folders = GeneratedLibrary.Create(_root, LevelCount);
        _loaded = new DataLibrary(_folders);
        _loaded.UpdateAll(null, CancellationToken.None).GetAwaiter().GetResult();
        _selection = new AllLevels(_loaded) { Query = "sky night" };
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [IterationSetup(Target = nameof(UpdateAll))]
    public void NewEmptyLibrary() => _fresh = new DataLibrary(_folders);

    /// <summary>Every folder read into new records, playlists listed, hash taken and the cache saved.</summary>
    [Benchmark]
    public Task UpdateAll() => _fresh.UpdateAll(null, CancellationToken.None);

    [Benchmark]
    public void SaveCache() => _loaded.SaveCache();

    [Benchmark]
    public DataLibrary LoadCache() => DataLibrary.Load(_folders).GetAwaiter().GetResult();

    /// <summary>What every start pays before it knows whether to refresh.</summary>
    [Benchmark]
    public bool IsSynchronized() => _loaded.IsSynchronized();

    [Benchmark]
    public int QueryWithSearchText() => _loaded.Query(_selection, null).Count();

    /// <summary>One entry per level (its highest difficulty), sorted by title: the shape of the "All" group.</summary>
    private sealed class AllLevels(DataLibrary library) : ISongSelection, ILevelGrouping, IComparer<Difficulty>
    {
        public int GroupIndex => 0;
        public string Query { get; init; } = "";
        public bool Reverse => false;
        public ILevelGrouping SelectedGrouping => this;
        public IComparer<Difficulty> SelectedSorting => this;
        public void UpdateGroupings() { }
        public void UpdateGroups(int groupingMethodIndex) { }

        public IEnumerable<Difficulty> GetLevels(int groupIndex, Difficulty? selection)
        {
            foreach (var level in library.LevelMetadata.Values)
            {
                if (level.Difficulties.Count > 0)
                    yield return level.Difficulties.MaxBy(d => d.ID)!;
            }
        }

        public int Compare(Difficulty? x, Difficulty? y) => string.CompareOrdinal(x?.ParentLevel?.title, y?.ParentLevel?.title);
    }
}
