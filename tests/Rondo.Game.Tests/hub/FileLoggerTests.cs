/*
 * Checks the rules by which the file logger names, filters, rotates and clears its log files. Each
 * test starts the logger on its own temporary folder, writes through the shared Log class, shuts
 * the logger down and then reads the files back. The logger's clock and the engine sink are
 * static, so the constructor sets them and Dispose puts them back. A fixed clock makes file names
 * predictable, for instance "03.04 05.6.7 - log.txt".
 */
using Rondo.Core;
using Rondo.Engine.Logging;
using Rondo.Game.Hub;

namespace Rondo.Game.Tests.Hub;

public sealed class FileLoggerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-log-").FullName;
    private DateTime _now = new(2026, 3, 4, 5, 6, 7);

    public FileLoggerTests()
    {
        EngineLogSink.Install();
        EngineLogSink.ConsoleLevel = null;
        // The lambda reads the field on each call, so a test that changes _now also moves the
        // logger's time.
        FileLogger.Now = () => _now;
    }

    public void Dispose()
    {
        // The logger is stopped before its folder is deleted, since an open file can block the
        // deletion on some platforms.
        FileLogger.Shutdown();
        FileLogger.Now = static () => DateTime.Now;
        EngineLogSink.ConsoleLevel = LogLevel.Info;
        Directory.Delete(_folder, recursive: true);
    }

    private string[] LogFiles() => Directory.GetFiles(_folder, "*" + FileLogger.Suffix).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void TheNameHasTwoDigitMonthDayAndHourAndBareMinutesAndSeconds() =>
        Assert.Equal("03.04 05.6.7 - log.txt", FileLogger.NameFor(_now));

    [Fact]
    public void OnlyErrorsAreWrittenAndTheOldFilesAreDeletedAtStart()
    {
        File.WriteAllText(Path.Combine(_folder, "01.01 00.0.0 - log.txt"), "last run");
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a log");
        FileLogger.Initialize(_folder);

        Log.Info("a plain line");
        Log.Warning("a warning");
        Log.Error("the first error");
        Log.Error("a failure", new InvalidDataException("bad bytes"));
        FileLogger.Shutdown();

        // One match proves two things: last run's log is gone and both errors went into the same
        // file. notes.txt lacks the suffix, so it is checked separately.
        var file = Assert.Single(LogFiles());
        Assert.True(File.Exists(Path.Combine(_folder, "notes.txt")));
        var text = File.ReadAllText(file);
        Assert.DoesNotContain("plain line", text);
        Assert.DoesNotContain("a warning", text);
        Assert.StartsWith("[Error] the first error\n", text);
        Assert.Contains("\n\n[Exception] a failure: InvalidDataException: bad bytes\n", text);
    }

    [Fact]
    public void The257thErrorStartsASecondFileAsItsFirstEntryEvenWithinTheSameSecond()
    {
        FileLogger.Initialize(_folder);
        // The count is one past the limit: errors 1 to 256 fill the first file and 257 opens the
        // second. The clock stands still, so the second name needs the added " 2".
        for (var i = 1; i <= 257; i++)
            Log.Error("error " + i);
        FileLogger.Shutdown();

        var files = LogFiles();
        Assert.Equal(2, files.Length);
        var first = File.ReadAllText(Path.Combine(_folder, "03.04 05.6.7 - log.txt"));
        var second = File.ReadAllText(Path.Combine(_folder, "03.04 05.6.7 2 - log.txt"));
        Assert.Equal(256, CountEntries(first));
        Assert.Contains("[Error] error 256\n", first);
        Assert.StartsWith("[Error] error 257\n", second);
        Assert.Equal(1, CountEntries(second));
    }

    [Fact]
    public void AFileOfTheSameNameFromAnotherStartIsNeitherAppendedToNorOverwritten()
    {
        FileLogger.Initialize(_folder);
        Log.Error("first start");
        // Another logger (another copy of the program, say) left a file with this second's name meanwhile.
        var taken = Path.Combine(_folder, "03.04 05.6.8 - log.txt");
        File.WriteAllText(taken, "kept as it is");
        _now = _now.AddSeconds(1);
        // "first start" is already entry 1, so rotating 0 to 254 bring the file to 256 entries and
        // rotating 255 opens the next one. By then the clock gives the taken name, which forces
        // the " 2".
        for (var i = 0; i < 256; i++)
            Log.Error("rotating " + i);
        Log.Error("after the rotation");
        FileLogger.Shutdown();

        Assert.Equal("kept as it is", File.ReadAllText(taken));
        var next = File.ReadAllText(Path.Combine(_folder, "03.04 05.6.8 2 - log.txt"));
        Assert.StartsWith("[Error] rotating 255\n", next);
        Assert.Contains("[Error] after the rotation\n", next);
    }

    /// <summary>
    /// Entries are parted by a blank line before the next "[", so n entries split into n pieces. An
    /// empty text would also count as 1.
    /// </summary>
    private static int CountEntries(string text) => text.Split("\n\n[").Length;
}
