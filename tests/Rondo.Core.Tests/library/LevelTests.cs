/*
 * Covers how a level is read from its folder: the entries of maidata.txt, the scan for track,
 * cover and movie, and the defaults and lookups of its difficulties. Most tests go through Read,
 * which writes a container into a temporary library and updates a Level from it, then check the
 * fields. Others compare folder validation with the scan, or check that paths taken from stored
 * data stay inside the allowed folders. The order of the entries in a container matters, because
 * later ones can build on or replace earlier ones.
 */
using Rondo.Core.Chart;
using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

[Collection(LibraryCollection.Name)]
public class LevelTests
{
    /// <summary>
    /// FromRelativePath is given just a path, so the library has to be set before Update can find
    /// the folder. A second level in the same library needs a folder name of its own.
    /// </summary>
    private static Level Read(TempLibrary temp, string container, string folder = "level")
    {
        temp.AddLevelFolder(folder, container);
        var level = Level.FromRelativePath(folder);
        level.Library = temp.Library;
        level.Update();
        return level;
    }

    [Fact]
    public void OnlyDifficultiesWithAChartRemainInFirstSeenOrder()
    {
        using var temp = new TempLibrary();
        // Difficulty 5 is first seen through lv_5, before inote_2, so it stays ahead although its
        // chart comes later. Difficulty 3 has a level but no chart and is dropped. The charter in
        // "des" reaches the difficulties although it is the last entry.
        var level = Read(temp, TempLibrary.Container(("lv_5", "13+"), ("inote_2", "1,\n"), ("lv_3", "9"), ("inote_5", "E\n"), ("des", "Someone")));

        Assert.Equal([5, 2], level.Difficulties.Select(d => d.ID));
        Assert.Equal("13+", level.Difficulties[0].Value);
        Assert.All(level.Difficulties, d => Assert.Same(level, d.ParentLevel));
        Assert.All(level.Difficulties, d => Assert.Equal("Someone", d.Charter));
    }

    /// <summary>
    /// Ids 1 to 7 have a name and a colour of their own. Ids outside that range, such as 0 and 9,
    /// are "Unnamed" with no colour text, and their Color is then Clear.
    /// </summary>
    [Theory]
    [InlineData(1, "Easy", "#0087FF")]
    [InlineData(2, "Basic", "#00C043")]
    [InlineData(3, "Advanced", "#D88E00")]
    [InlineData(4, "Expert", "#AC0E04")]
    [InlineData(5, "Master", "#8A00EB")]
    [InlineData(6, "Re:Master", "#B383C1")]
    [InlineData(7, "宴", "#4F0052")]
    [InlineData(9, "Unnamed", null)]
    [InlineData(0, "Unnamed", null)]
    public void DefaultNamesAndColours(int id, string alias, string? color)
    {
        var difficulty = new Difficulty(id);
        Assert.Equal((alias, color), (difficulty.Alias, difficulty.HexColorCode));
        if (color is null)
            Assert.Equal(ColorRgba.Clear, difficulty.Color);
        else
            Assert.Equal(difficulty.DefaultColorFallback.ToHexRgb(), difficulty.Color.ToHexRgb());
    }

    /// <summary>
    /// Three or four digits are doubled, so #0F08 has the alpha 88, which is 136/255 = 0.533333.
    /// Eight digits end in the alpha, where 80 is 128/255 = 0.501961. Without an alpha the colour
    /// is opaque, and colour names work as well.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#0F08", 0f, 1f, 0f, 0.533333f)]
    [InlineData("#abc", 0.666667f, 0.733333f, 0.8f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 0.501961f)]
    [InlineData("Cyan", 0f, 1f, 1f, 1f)]
    public void ColourTexts(string text, float r, float g, float b, float a)
    {
        var color = new Difficulty(1) { HexColorCode = text }.Color;
        // The expected values are rounded to six decimals, hence the tolerance.
        Assert.Equal([r, g, b, a], new[] { color.R, color.G, color.B, color.A }, (x, y) => Math.Abs(x - y) < 1e-5);
    }

    [Fact]
    public void AColourThatDoesNotParseFallsBackToTheDefault()
    {
        // Five digits match no accepted form. The defaults are indexed by id minus one, so id 3
        // takes entry 2, while id 8 has no default and becomes Clear.
        Assert.Equal(Difficulty.DifficultyColors[2], new Difficulty(3) { HexColorCode = "#12345" }.Color);
        Assert.Equal(ColorRgba.Clear, new Difficulty(8) { HexColorCode = "nonsense" }.Color);
    }

    [Fact]
    public void NumbersThatDoNotParse()
    {
        using var temp = new TempLibrary();
        var level = Read(temp, TempLibrary.Container(("first", "soon"), ("first_3", "later"), ("first_2", " -0.25 "),
            ("inote_2", "1"), ("inote_3", "1"), ("demo_len", "x")));
        // The local offset is the user's own and is set on the level, not read from the container.
        // It is added on top: difficulty 2 gets -0.25 + 0.5 = 0.25. Difficulty 3 has no readable
        // offset and falls back to the level's 0, giving 0.5.
        level.localOffset = 0.5f;

        Assert.Equal(0f, level.offset);
        Assert.Null(level.GetDifficultyOrDefault(3)!.Offset);
        Assert.Equal(0.5f, level.GetDifficultyOrDefault(3)!.GetOffset());
        Assert.Equal(0.25f, level.GetDifficultyOrDefault(2)!.GetOffset());
        Assert.Equal(0f, level.previewEnd);
    }

    [Fact]
    public void PreviewLengthUsesTheStartKnownSoFar()
    {
        using var temp = new TempLibrary();
        // demo_len arrives before any start is known, so it cannot count from the later 30. The
        // unreadable pvend leaves the end at 0.
        var level = Read(temp, TempLibrary.Container(("demo_len", "10"), ("demo_seek", "30"), ("pvend", "x")));
        Assert.Equal((30f, 0f), (level.previewStart, level.previewEnd));

        // Here the start comes first, so the end is 15 + 10 = 25. Exponents are accepted in
        // numbers.
        var other = Read(temp, TempLibrary.Container(("pvstart", "1.5e1"), ("demo_len", "10")), "other");
        Assert.Equal((15f, 25f), (other.previewStart, other.previewEnd));
    }

    [Fact]
    public void TagsArrivalOrderAndArtist()
    {
        using var temp = new TempLibrary();
        // Tags are split at commas, trimmed and lower-cased, and an empty one between two commas
        // is kept. Both artist and freemsg set the artist, so the later entry wins.
        var level = Read(temp, TempLibrary.Container(("artist", "First"), ("tags", " Word, ,UPPER"), ("freemsg", "Later"), ("title", "T ")));
        Assert.Equal(["word", "", "upper"], level.tags);
        Assert.Equal("Later", level.artist);
        Assert.Equal("T", level.title);
    }

    [Fact]
    public void ReReadingKeepsMissingValuesButDropsRemovedCharts()
    {
        using var temp = new TempLibrary();
        var level = Read(temp, TempLibrary.Container(("title", "Old"), ("inote_1", "1"), ("inote_4", "2")));
        // The new container has neither a title nor chart 1. A missing entry leaves the old title
        // alone, but the difficulties have to follow the charts now present, so 1 disappears.
        File.WriteAllText(level.GetFullPath("maidata.txt"), TempLibrary.Container(("artist", "A"), ("inote_4", "2")));
        level.Update();

        Assert.Equal("Old", level.title);
        Assert.Equal([4], level.Difficulties.Select(d => d.ID));
    }

    [Fact]
    public void FolderScanFindsTheKnownFiles()
    {
        using var temp = new TempLibrary();
        // Names match in any case, and the level records them as spelled on disk, which matters on
        // case-sensitive file systems.
        var folder = temp.AddLevelFolder("level", TempLibrary.Container(("title", "x")), track: "TRACK.OGG");
        File.WriteAllBytes(Path.Combine(folder, "bg.PNG"), [1]);
        File.WriteAllBytes(Path.Combine(folder, "mv.mp4"), [1]);
        // The base names of this file and the next are known but their extensions are not, so
        // neither may be taken.
        File.WriteAllBytes(Path.Combine(folder, "track.txt"), [1]);
        File.WriteAllBytes(Path.Combine(folder, "bg.gif"), [1]);
        var level = Level.FromRelativePath("level");
        level.Library = temp.Library;
        level.Update();

        Assert.Equal(("maidata.txt", "TRACK.OGG", "bg.PNG", "mv.mp4"), (level.chartFileName, level.musicFileName, level.coverFileName, level.movieFileName));
    }

    // files → the container and the track that validation and the folder scan both take (null: none)
    [Theory]
    [InlineData(new[] { "MAIDATA.TXT", "Track.MP3" }, "MAIDATA.TXT", "Track.MP3")]
    [InlineData(new[] { "maidata.txt", "track.aac" }, "maidata.txt", null)]
    [InlineData(new[] { "track.wav" }, null, "track.wav")]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "maidata.txt", "track_old.mp3" }, "maidata.txt", null)]
    [InlineData(new[] { "maidata.bak.txt", "track.mp3" }, null, "track.mp3")]
    [InlineData(new[] { "maidata.bak.txt", "maidata.txt", "maidata.txt.old", "track.mp3" }, "maidata.txt", "track.mp3")]
    [InlineData(new[] { "maidata.bak", "maidatas.txt", "tracks.mp3", "track.mp3.part" }, null, null)]
    [InlineData(new[] { "MAIDATA.TXT", "maidata.txt", "Maidata.txt", "track.ogg" }, "maidata.txt", "track.ogg")]
    public void ValidationAndTheFolderScanTakeTheSameFiles(string[] files, string? chart, string? track)
    {
        // A file counts when its whole name matches, in any case. So maidata.bak.txt, tracks.mp3
        // and track.mp3.part are passed over, and track.aac is not an accepted format.
        using var temp = new TempLibrary();
        var folder = temp.AddLevelFolder("level", null, track: null);
        // The title reveals which file was read: MAIDATA.TXT and maidata.bak.txt say Wrong, while
        // maidata.txt says Right.
        foreach (var file in files)
            File.WriteAllText(Path.Combine(folder, file), file.StartsWith("maidata.txt", StringComparison.Ordinal) ? "&title=Right\n" : "&title=Wrong\n");

        // Validation works on a bare folder path and the scan on a Level. Were they to pick
        // different files, a folder could pass validation and then load without its chart or
        // track.
        var result = Level.ValidateFolder(folder);
        var level = Level.FromRelativePath("level");
        level.Library = temp.Library;
        level.Update();

        if (chart is not null && track is not null)
            Assert.Equal(Path.Combine(folder, chart), Assert.IsType<ValidationResult>(result).ChartPath);
        else
            Assert.Equal(new ValidationError(MaidataMissing: chart is null, AudioMissing: track is null), result);
        // The scan records a missing file as the empty text, not as null.
        Assert.Equal((chart ?? "", track ?? ""), (level.chartFileName, level.musicFileName));
        // When several spellings exist side by side, the exact lower-case name is preferred.
        if (chart == "maidata.txt")
            Assert.Equal("Right", level.title);
    }

    /// <summary>
    /// ToString keeps the record form and Describe gives the sentence. LevelValidationError nests
    /// the inner record in its own text but passes the inner sentence on unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, true, "ValidationError { MaidataMissing = True, AudioMissing = True }", "The level has no chart file (maidata.txt) and no track (track.mp3/.ogg/.wav/.flac)")]
    [InlineData(false, true, "ValidationError { MaidataMissing = False, AudioMissing = True }", "The level has no track (track.mp3/.ogg/.wav/.flac)")]
    [InlineData(true, false, "ValidationError { MaidataMissing = True, AudioMissing = False }", "The level has no chart file (maidata.txt)")]
    public void ValidationErrorsHaveARecordTextAndASentence(bool maidataMissing, bool audioMissing, string record, string sentence)
    {
        var error = new ValidationError(maidataMissing, audioMissing);
        Assert.Equal(record, error.ToString());
        Assert.Equal(sentence, error.Describe());
        Assert.Equal(sentence, new LevelValidationError(error).Describe());
        Assert.Equal("LevelValidationError { Details = " + record + " }", new LevelValidationError(error).ToString());
    }

    [Fact]
    public void MusicOverridesResolveInsideTheLevelFolderOnly()
    {
        using var temp = new TempLibrary();
        // This file really exists where ../../secret.mp3 leads, so the null below comes from the
        // path rule and not from a missing file.
        File.WriteAllBytes(Path.Combine(temp.Folders.DataFolder, "secret.mp3"), [1]);
        // The four difficulties cover a climbing path, an absolute path, no override, and an
        // override inside the folder that does not exist.
        var level = Read(temp, TempLibrary.Container(("inote_1", "1"), ("music_1", "../../secret.mp3"),
            ("inote_2", "1"), ("music_2", "/etc/hostname"), ("inote_3", "1"), ("inote_4", "1"), ("music_4", "missing.mp3")));
        var loader = new PathLoader();

        Assert.Null(level.GetDifficultyOrDefault(1)!.GetMusicPath());
        Assert.Null(level.GetDifficultyOrDefault(2)!.GetMusicPath());
        // A refused or missing override makes loading fail and does not fall back to the level's
        // own track. That track is used where no override is given, as for difficulty 3.
        Assert.False(level.GetDifficultyOrDefault(1)!.TryLoadMusic(loader, out _));
        Assert.False(level.GetDifficultyOrDefault(4)!.TryLoadMusic(loader, out _));
        Assert.True(level.GetDifficultyOrDefault(3)!.TryLoadMusic(loader, out var path));
        Assert.Equal(level.GetFullPath("track.mp3"), path);
        // The loader saw one path, so the refused and missing ones never reached it.
        Assert.Equal([path], loader.Opened);
    }

    [Fact]
    public async Task CoverLoadsOnlyWhenThereIsOne()
    {
        using var temp = new TempLibrary();
        var level = Read(temp, TempLibrary.Container(("inote_1", "1")));
        var difficulty = level.Difficulties[0];
        // Hands the path back as the loaded value, so the awaited result shows which file was
        // asked for.
        Task<string?> Load(string path, CancellationToken token) => Task.FromResult<string?>(path);

        Assert.Null(await difficulty.LoadBackgroundAsync(Load, CancellationToken.None));
        File.WriteAllBytes(level.GetFullPath("bg.jpg"), [1]);
        // A new file is not noticed until the level is scanned again. The difficulty fetched
        // before the scan still finds the cover.
        level.Update();
        Assert.Equal(level.GetFullPath("bg.jpg"), await difficulty.LoadBackgroundAsync(Load, CancellationToken.None));
    }

    [Fact]
    public void ReadChartTakesTheDifficultysEntry()
    {
        using var temp = new TempLibrary();
        // Two charts are present, so reading the wrong entry could show in the frame count. The
        // chart of difficulty 2 has two notes and gives two frames.
        var level = Read(temp, TempLibrary.Container(("inote_2", "(120)1,2,\nE"), ("inote_3", "(120)1h[4:1]$,")));
        var chart = level.GetDifficultyOrDefault(2)!.ReadChart();
        Assert.Equal(2, chart.noteFrames.Count);

        // A difficulty whose chart has gone from the container (a stale record) is a chart error, not an empty play.
        level.Difficulties.Add(new Difficulty(6) { ParentLevel = level });
        var error = Assert.Throws<ChartFileException>(() => level.GetDifficultyOrDefault(6)!.ReadChart());
        Assert.Equal(ChartErrorReason.MissingChart, error.reason);
    }

    [Fact]
    public void StoredPathsCannotLeaveTheLevelsFolder()
    {
        using var temp = new TempLibrary();
        // Storing a bad path raises nothing. The check runs when the path is resolved, so it also
        // covers values that came from a file or were changed later.
        var level = new Level { relativePath = "..", Library = temp.Library };
        Assert.Throws<PathOutsideLibraryException>(() => level.GetFullPath());
        level.relativePath = "fine";
        // The folder is acceptable this time, but the file name is checked as well.
        Assert.Throws<PathOutsideLibraryException>(() => level.GetFullPath("../../cache"));
    }

    /// <summary>
    /// Returns the path it is given as the loaded music and keeps a list of such calls, so a test
    /// can tell which files were opened without decoding audio.
    /// </summary>
    private sealed class PathLoader : IMusicLoader<string>
    {
        public readonly List<string> Opened = [];

        public string Load(string fullPath)
        {
            Opened.Add(fullPath);
            return fullPath;
        }
    }
}
