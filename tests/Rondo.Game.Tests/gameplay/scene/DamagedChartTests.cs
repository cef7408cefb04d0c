/*
 * Charts that were valid at installation are overwritten on disk, and warming them must then fail
 * with a readable reason. The constructor builds a throwaway library, installs a small level
 * through DataLibrary and keeps its difficulty and the path of the installed chart file. Each
 * damage test writes over that path before it creates a GameSequence, whose TryWarmChart reads the
 * file, and then checks failureReason. Dispose removes the temporary folder.
 */
using System.Text;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>A chart damaged after its level was installed stops the play with a sentence, never as a play of nothing.</summary>
public sealed class DamagedChartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps one case's damage
    /// out of the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondo-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly Difficulty _difficulty;
    private readonly string _container;

    public DamagedChartTests()
    {
        var incoming = Path.Combine(_root, "incoming", "level");
        Directory.CreateDirectory(incoming);
        File.WriteAllText(Path.Combine(incoming, "maidata.txt"), "&title=Damaged\n&artist=Tests\n&inote_5=(120){4}1,2,3,4,E\n");
        SilentTrack.Write(Path.Combine(incoming, "track.wav"), seconds: 2);
        Persistent.Settings = new Settings(_root, UnknownDisplay.Instance);
        var library = new DataLibrary(new LibraryFolders(_root));
        Directory.CreateDirectory(library.Folders.LevelsDirectory);
        // Asserting here makes a failed installation show up as such, not as a misleading chart
        // error later.
        Assert.True(library.MoveAndInstallLevel(incoming, useFolderName: true).TryGetLevel(out var level));
        _difficulty = level.GetDifficultyOrDefault(5)!;
        _container = level.GetFullPath(level.chartFileName);
    }

    public void Dispose()
    {
        try
        {
            // A file that is still held open must not turn a passing test into a failure, so an
            // IOException only leaves the folder behind.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "junk", "cannot be read: Expected an entry &inote_5= in the chart file" },
        { "empty", "cannot be read: Expected an entry &inote_5= in the chart file; found an empty file." },
        { "utf16", "cannot be read: Expected an entry &inote_5= in the chart file" },
        { "commas", "The chart inote_5 has no notes to play." },
        { "syntax", "The chart inote_5 cannot be read: Expected a note (1 to 8, A to E)" },
    };

    [Fact]
    public void AReaderErrorSaysWhereInTheChart()
    {
        File.WriteAllText(_container, "&title=Damaged\n&inote_5=(120){4}1,2,9,4,E\n");
        var sequence = new GameSequence(_difficulty);

        Assert.False(sequence.TryWarmChart());

        Assert.EndsWith("found \"9\" (line 1, column 15 of the chart).", sequence.failureReason);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedChartIsAFailureWithItsReasonAndNoChart(string damage, string expected)
    {
        var valid = "&title=Damaged\n&artist=Tests\n&inote_5=(120){4}1,2,3,4,E\n";
        // The junk is computed, not random, so a failure repeats. UTF-16 puts a zero byte after
        // each ASCII character, which hides the entry name from a byte-wise reader. The comma case
        // is 5 × 1,048,576 empty steps: valid syntax, but no note.
        byte[] bytes = damage switch
        {
            "junk" => [.. Enumerable.Range(0, 4096).Select(i => (byte)((i * 7919) % 251))],
            "empty" => [],
            "utf16" => Encoding.Unicode.GetBytes(valid),
            "commas" => Encoding.ASCII.GetBytes("&title=Damaged\n&inote_5=" + new string(',', 5 << 20) + "\n"),
            "syntax" => Encoding.ASCII.GetBytes("&title=Damaged\n&inote_5=(120){4}1,2,9,4,E\n"),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(_container, bytes);
        var sequence = new GameSequence(_difficulty);

        Assert.False(sequence.TryWarmChart());

        // The expected text is only a fragment of the reason. A null reason fails as well, and the
        // actual reason is printed as the message.
        Assert.True(sequence.failureReason?.Contains(expected, StringComparison.Ordinal), sequence.failureReason);
        Assert.Null(sequence.chart);
    }

    [Fact]
    public void AReadableChartWarmsWithNoFailure()
    {
        var sequence = new GameSequence(_difficulty);

        Assert.True(sequence.TryWarmChart());

        Assert.Null(sequence.failureReason);
        // The installed chart "1,2,3,4,E" has four single notes at separate times, hence four
        // frames.
        Assert.Equal(4, sequence.chart!.noteFrames.Count);
    }
}
