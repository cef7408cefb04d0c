/*
 * Pins the wording a player sees when a level or difficulty cannot be chosen, or a level folder
 * cannot be installed. Tests that need folders on disk create a TestLevel and add to its temporary
 * data folder, which goes away when the test ends; the plain install failure test passes made-up
 * paths and never touches the disk itself. LevelChoice returns its messages as strings, except
 * ChooseDifficulty, which returns a difficulty and carries the message in a
 * PlayerMistakeException.
 */
using Rondo.Core.Library;
using Rondo.Levels;

namespace Rondo.Tests;

public sealed class LevelChoiceTests
{
    [Fact]
    public void AMissingLevelListsTheInstalledOnes()
    {
        using var data = new TestLevel();
        // The names go in unsorted and must come out sorted. No folder was moved to FailedPath
        // here, so the message must not mention it.
        var message = LevelChoice.MissingLevel("glas-orbit", ["glass-orbit", "first-steps"], data.Library.Folders.FailedPath);
        Assert.StartsWith("No level \"glas-orbit\" is installed, and there is no such folder.", message);
        Assert.Contains("Installed levels: first-steps, glass-orbit.", message);
        Assert.DoesNotContain("failed-installs", message);
    }

    [Theory]
    [InlineData("cover.png", "The level has no chart file (maidata.txt) and no track (track.mp3/.ogg/.wav/.flac)")]
    [InlineData("maidata.txt", "The level has no track (track.mp3/.ogg/.wav/.flac)")]
    [InlineData("track.mp3", "The level has no chart file (maidata.txt)")]
    public void AMissingLevelThatWasMovedToFailedInstallsSaysWhereAndWhy(string onlyFile, string reason)
    {
        using var data = new TestLevel();
        // "broken_1" must be found for the name "broken" even with its number suffix, while
        // "broken-other", which only shares the prefix, must not be.
        var moved = Path.Combine(data.Library.Folders.FailedPath, "broken_1");
        Directory.CreateDirectory(moved);
        // The reason follows from which file names are present, not from what they hold: "x" is no
        // real audio, yet track.mp3 counts as the track and only the chart file is reported
        // missing.
        File.WriteAllText(Path.Combine(moved, onlyFile), "x");
        Directory.CreateDirectory(Path.Combine(data.Library.Folders.FailedPath, "broken-other"));

        var message = LevelChoice.MissingLevel("broken", [], data.Library.Folders.FailedPath);
        Assert.Contains($"was moved to {moved}. {reason}.", message);
        Assert.DoesNotContain("broken-other", message);
        Assert.Contains("No level is installed yet.", message);
    }

    [Fact]
    public void AMissingDifficultyListsTheLevelsDifficulties()
    {
        using var data = new TestLevel();
        // The default TestLevel has chart entries 2 and 5 only. So 4 is refused with both listed,
        // 5 is returned as asked, and null, meaning no difficulty was asked for, gives 2.
        var e = Assert.Throws<PlayerMistakeException>(() => LevelChoice.ChooseDifficulty(data.Level, 4));
        Assert.Equal("The level \"test-level\" has no difficulty 4. It has: 2 Basic, 5 Master.", e.Message);
        Assert.Equal(5, LevelChoice.ChooseDifficulty(data.Level, 5).ID);
        Assert.Equal(2, LevelChoice.ChooseDifficulty(data.Level, null).ID);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, (byte)'&', 0, (byte)'t', 0 }, "The level \"test-level\" has no chart. Its chart file maidata.txt is UTF-16 (little-endian) text, which cannot be read: save it as UTF-8.")]
    [InlineData(new byte[] { 0x1F, 0x8B, 0x08, 0, 0xFF }, "The level \"test-level\" has no chart. Its chart file maidata.txt holds no chart entry (&inote_1= to &inote_7=).")]
    [InlineData(new byte[0], "The level \"test-level\" has no chart. Its chart file maidata.txt holds no chart entry (&inote_1= to &inote_7=).")]
    public void ALevelWithoutAChartSaysWhatItsChartFileHolds(byte[] chartFile, string expected)
    {
        using var data = new TestLevel("");
        // The level was installed without chart entries, and its chart file is replaced only
        // afterwards, so the message has to describe the bytes on disk now rather than what was
        // read at install time.
        File.WriteAllBytes(data.Level.GetFullPath("maidata.txt"), chartFile);
        var e = Assert.Throws<PlayerMistakeException>(() => LevelChoice.ChooseDifficulty(data.Level, null));
        Assert.Equal(expected, e.Message);
    }

    [Theory]
    [InlineData(false, true, "The level has no track (track.mp3/.ogg/.wav/.flac)")]
    [InlineData(true, false, "The level has no chart file (maidata.txt)")]
    [InlineData(true, true, "The level has no chart file (maidata.txt) and no track (track.mp3/.ogg/.wav/.flac)")]
    public void AnInstallFailureIsAPlainSentenceNotARecordDump(bool maidataMissing, bool audioMissing, string reason)
    {
        var result = (LevelInstallationResult)new LevelValidationError(new ValidationError(maidataMissing, audioMissing));
        var message = LevelChoice.InstallFailure("/home/me/level", result, "/data/failed-installs");
        Assert.StartsWith($"The level folder \"/home/me/level\" cannot be installed. {reason}.", message);
        Assert.Contains("A copy was left in /data/failed-installs.", message);
        // The default text of a C# record has its type name and braces, so a brace or the word
        // "Error" (as in ValidationError) would show that the result was printed raw.
        Assert.DoesNotContain("{", message);
        Assert.DoesNotContain("Error", message);
    }

    [Fact]
    public void ALevelUnpackedOneFolderTooDeepIsPointedOut()
    {
        using var data = new TestLevel();
        var outer = Path.Combine(data.Root, "download");
        var inner = Path.Combine(outer, "the-level");
        Directory.CreateDirectory(inner);
        File.WriteAllText(Path.Combine(inner, "maidata.txt"), "&title=x\n");
        File.WriteAllBytes(Path.Combine(inner, "track.ogg"), []);

        // Both flags are true because the outer folder itself holds neither file. The hint cannot
        // come from this result; it needs a look at the disk, where the-level holds both. The
        // empty track.ogg is enough for that.
        var result = (LevelInstallationResult)new LevelValidationError(new ValidationError(true, true));
        Assert.Contains($"The level seems to be one folder deeper: --level \"{inner}\"", LevelChoice.InstallFailure(outer, result, "failed"));
    }

    [Fact]
    public void NothingToPlaySaysWhereTheFoldersWentThatCouldNotBeInstalled()
    {
        using var data = new TestLevel();
        var failed = data.Library.Folders.FailedPath;
        // Asked before there is a folder under FailedPath, so the sentence must be left out; the
        // same call after "a" and "b" are made counts 2.
        Assert.DoesNotContain("could not be installed", LevelChoice.NoLevel(failed));
        Directory.CreateDirectory(Path.Combine(failed, "a"));
        Directory.CreateDirectory(Path.Combine(failed, "b"));
        Assert.Contains($"2 folder(s) could not be installed and were moved to {failed}.", LevelChoice.NoLevel(failed));
    }
}
