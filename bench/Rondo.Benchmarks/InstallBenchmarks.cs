using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Rondo.Core.Library;
using Rondo.Core.Library.Install;

namespace Rondo.Benchmarks;

/// <summary>
/// One archive of 100 generated levels (a chart, a 600 KB track and an 80 KB cover each, the sizes of
/// compressed real files, which do not compress further), installed into an empty data folder against a
/// plain extraction of the same archive. The installation adds the checks (directory, names, sizes,
/// ratios, checksums), the install moves with every container read, the playlist and the library save.
/// Goal: the installation within twice the plain extraction.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class InstallBenchmarks
{
    private const int LevelCount = 100;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondo-install-bench");
    private string _archive = "";
    private string _target = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
        Directory.CreateDirectory(_root);
        _archive = Path.Combine(_root, "hundred.lmz");
        var random = new Random(99);
        using var zip = ZipFile.Open(_archive, ZipArchiveMode.Create);
        for (var i = 0; i < LevelCount; i++)
        {
            var folder = $"Pack/level-{i:D3}/";
            Write(zip, folder + "maidata.txt", Encoding.UTF8.GetBytes(GeneratedLibrary.Container(random, i)));
            Write(zip, folder + "track.mp3", Noise(random, 600 << 10));
            Write(zip, folder + "bg.jpg", Noise(random, 80 << 10));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [IterationSetup]
    public void NewTarget()
    {
        _target = Path.Combine(_root, "target-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_target);
    }

    [IterationCleanup]
    public void RemoveTarget() => Directory.Delete(_target, recursive: true);

    /// <summary>The standard library's own extraction of the archive, nothing else.</summary>
    [Benchmark(Baseline = true)]
    public void PlainExtraction() => ZipFile.ExtractToDirectory(_archive, Path.Combine(_target, "plain"));

    /// <summary>The archive handed over and installed: checked, extracted, 100 levels installed into a collection, the library saved.</summary>
    [Benchmark]
    public int Install()
    {
        var library = new DataLibrary(new LibraryFolders(_target));
        var installer = new ArchiveInstaller(_target);
        installer.OnFilesOpened([_archive]);
        var report = installer.Install(library, null, CancellationToken.None).GetAwaiter().GetResult();
        if (report.Levels.Count != LevelCount || !report.Failures.IsEmpty)
            throw new InvalidOperationException("The benchmark archive did not install: " + string.Join("; ", report.Failures.Describe()));
        return report.Levels.Count;
    }

    private static void Write(ZipArchive zip, string name, byte[] data)
    {
        using var stream = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
        stream.Write(data);
    }

    private static byte[] Noise(Random random, int length)
    {
        var data = new byte[length];
        random.NextBytes(data);
        return data;
    }
}
