/*
 * Checks the content of the bundled level folders and of the tutorial archive rather than the code
 * that reads them. Levels supplies one folder name per theory case; the theories then read that
 * folder's maidata.txt through ChartFiles and its picture and music through MediaHeaders. The
 * tests only read from the repository and share no state, so their order does not matter. The
 * archive test compares entries byte for byte with the same folders, so after a level changes the
 * archive has to be built again.
 */
using System.Globalization;
using System.IO.Compression;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Content;

// The levels shipped with the game are also its tutorial: every chart must read, show every kind
// of note, stay on the beat grid of its music and end before the music does.
public class BundledLevelTests
{
    /// <summary>
    /// Names come from the directory listing, so a folder added under the levels directory becomes
    /// a new case of every theory here without an edit.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var name in ContentPaths.LevelFolderNames())
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>
    /// The theories cover just the folders that were found; a lost level would merely give them
    /// fewer cases, so this sets a lower bound.
    /// </summary>
    [Fact]
    public void ThereAreSeveralLevels() => Assert.True(Levels().Count >= 2);

    [Theory]
    [MemberData(nameof(Levels))]
    public void FolderHoldsChartMusicAndSquareCover(string level)
    {
        var folder = Path.Combine(ContentPaths.LevelsFolder, level);
        // Ordinal sorting makes the result independent of the file system's listing order. The
        // whole list is compared, so a stray extra file fails just like a missing one.
        Assert.Equal(["bg.png", "maidata.txt", "track.ogg"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var (width, height) = MediaHeaders.PngSize(File.ReadAllBytes(Path.Combine(folder, "bg.png")));
        Assert.Equal(width, height);
        Assert.InRange(width, 256, 1024);

        // The limit is in bytes and applies to the three files together, not to each one.
        var size = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);
        Assert.InRange(size, 1, 1_600_000);

        var seconds = MediaHeaders.OggVorbisSeconds(File.ReadAllBytes(Path.Combine(folder, "track.ogg")));
        Assert.InRange(seconds, 60, 95);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void MetadataIsComplete(string level)
    {
        var path = Path.Combine(ContentPaths.LevelsFolder, level, "maidata.txt");
        // Value trims the text, so a key holding only blanks fails here, while an absent key
        // throws KeyNotFoundException instead.
        foreach (var key in new[] { "title", "artist", "des", "wholebpm" })
        {
            Assert.NotEmpty(ChartFiles.Value(path, key));
        }

        // Parsing with the invariant culture keeps "0.5" the same number on a machine whose
        // decimal sign is a comma.
        Assert.InRange(float.Parse(ChartFiles.Value(path, "first"), CultureInfo.InvariantCulture), 0f, 2f);
        var previewStart = float.Parse(ChartFiles.Value(path, "pvstart"), CultureInfo.InvariantCulture);
        var previewEnd = float.Parse(ChartFiles.Value(path, "pvend"), CultureInfo.InvariantCulture);
        Assert.True(previewEnd > previewStart);

        var charts = ChartFiles.ReadAll(path);
        Assert.InRange(charts.Count, 2, 3);
        // Each chart needs its matching level entry: inote_3 requires a non-empty lv_3.
        foreach (var id in charts.Keys)
        {
            Assert.NotEmpty(ChartFiles.Value(path, "lv_" + id));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryDifficultyShowsEveryKindOfNote(string level)
    {
        foreach (var (id, chart) in ChartFiles.ReadAll(Path.Combine(ContentPaths.LevelsFolder, level, "maidata.txt")))
        {
            var notes = chart.noteFrames.SelectMany(f => f.notes).ToList();
            var missing = new List<string>();
            // Collects the lacking kinds instead of asserting at once, so one failure lists
            // everything a chart still needs.
            void Expect(string what, bool present)
            {
                if (!present)
                {
                    missing.Add(what);
                }
            }

            // Requires a tap without any style; a star or EX tap does not count as the plain one.
            Expect("tap", notes.Any(n => n.category == NoteCategory.Tap && n.styles == NoteStyles.None));
            Expect("break", notes.Any(n => n.category == NoteCategory.Break));
            Expect("EX", notes.Any(n => n.styles.HasFlag(NoteStyles.Ex)));
            // Looks at the style and not the category, so a hold on the ring that has another
            // category, such as Break, counts as well.
            Expect("hold", notes.Any(n => n.styles.HasFlag(NoteStyles.Hold) && LocationUtilities.IsTap(n.location) && n.length > 0));
            Expect("touch hold", notes.Any(n => n.category == NoteCategory.Hold && LocationUtilities.IsTouch(n.location) && n.length > 0));
            Expect("fireworks", notes.Any(n => n.styles.HasFlag(NoteStyles.Fireworks)));
            Expect("each", chart.noteFrames.Any(f => f.isEach));
            foreach (var group in new[] { 0xA, 0xB, 0xC, 0xD, 0xE })
            {
                // Turns the group number into its letter for the message: 0xC gives 'A' + 12 - 10,
                // which is 'C'.
                Expect($"touch on {(char)('A' + group - 0xA)}",
                    notes.Any(n => n.category == NoteCategory.Touch && LocationUtilities.ToNoteGroup(n.location) == group));
            }

            var paths = chart.noteFrames.SelectMany(f => f.slidePaths).ToList();
            Expect("star", notes.Any(n => n.styles.HasFlag(NoteStyles.Star)));
            // Counts distinct types over all segments of the chart, so a single slide with several
            // segments can supply more than one shape.
            Expect("three slide shapes", paths.SelectMany(p => p.segments).Select(s => s.type).Distinct().Count() >= 3);
            // All is true for an empty list, but a chart without slides already fails the shape
            // count above.
            Expect("slides that last", paths.All(p => p.duration > 0 && p.delay > 0));

            Assert.True(missing.Count == 0, $"{level} inote_{id} lacks: {string.Join(", ", missing)}");
        }
    }

    // Each chart line is one bar; every note must land on a sixteenth of the tempo in effect,
    // which is where the music's drums, bass and melody start their notes.
    [Theory]
    [MemberData(nameof(Levels))]
    public void NotesFallOnTheSixteenthGrid(string level)
    {
        foreach (var (id, chart) in ChartFiles.ReadAll(Path.Combine(ContentPaths.LevelsFolder, level, "maidata.txt")))
        {
            Assert.All(chart.tempoChanges, t => Assert.True(t.tempo > 0));
            foreach (var frame in chart.noteFrames)
            {
                // Last picks the tempo in effect only while tempoChanges is in time order, and it
                // throws when no tempo starts at or before the frame. The small allowance lets a
                // tempo at the same instant count even if rounding put it slightly later than the
                // frame.
                var tempo = chart.tempoChanges.Last(t => t.time <= frame.time + 1e-4f);
                // A sixteenth is a quarter of a beat, 60 / tempo / 4 = 15 / tempo seconds. At
                // tempo 120 that is 0.125 s, so a frame 0.5 s after the tempo change is 4 steps
                // in. Counting starts anew at each tempo change.
                var steps = (frame.time - tempo.time) / (15.0 / tempo.tempo);
                // The tolerance is a fraction of a step, not of a second: at tempo 120 it allows
                // 0.125 ms.
                Assert.True(Math.Abs(steps - Math.Round(steps)) < 1e-3,
                    $"{level} inote_{id}: frame at {frame.time} s is {steps} sixteenths after the tempo at {tempo.time} s");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ChartsEndBeforeTheMusic(string level)
    {
        var folder = Path.Combine(ContentPaths.LevelsFolder, level);
        var path = Path.Combine(folder, "maidata.txt");
        var first = float.Parse(ChartFiles.Value(path, "first"), CultureInfo.InvariantCulture);
        var music = MediaHeaders.OggVorbisSeconds(File.ReadAllBytes(Path.Combine(folder, "track.ogg")));
        var charts = ChartFiles.ReadAll(path);
        // The latest finish among the difficulties; the checks below measure each chart and the
        // music against this one value.
        var finish = charts.Values.Max(c => c.finishTiming);

        // All difficulties of a level follow the same song, so they end together (up to the
        // rounding of times summed step by step in single precision).
        Assert.All(charts.Values, c => Assert.InRange(c.finishTiming, finish - 1e-3f, finish));
        // The play ends three seconds after the finish time; the music should still be playing then.
        Assert.InRange(first + finish + 3, 0, music);
        // The comparison is strict, so a note exactly at the finish fails too.
        Assert.All(charts.Values.SelectMany(c => c.noteFrames),
            f => Assert.True(f.time < finish, $"{level}: a note at {f.time} s after the finish"));
    }

    // The tutorial archive holds one top-level folder per level (no chart at its root), with the
    // same files as the level folders here.
    [Fact]
    public void TutorialArchiveHoldsEveryLevelAsItsOwnFolder()
    {
        using var archive = ZipFile.OpenRead(ContentPaths.TutorialArchive);
        Assert.DoesNotContain(archive.Entries, e => e.FullName == "maidata.txt");
        Assert.DoesNotContain(archive.Entries, e => e.Name.StartsWith('.'));

        // A file at the archive root would show up here under its own name and break the
        // comparison with the level folders.
        var folders = archive.Entries.Select(e => e.FullName.Split('/')[0]).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(ContentPaths.LevelFolderNames(), folders);

        foreach (var entry in archive.Entries)
        {
            // "level/bg.png" splits into two parts, while a root file gives one and a nested file
            // three. A bare folder entry "level/" also gives two, but then fails the File.Exists
            // check below.
            Assert.Equal(2, entry.FullName.Split('/').Length);
            var local = Path.Combine(ContentPaths.LevelsFolder, entry.FullName);
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            Assert.True(File.Exists(local) && copy.ToArray().AsSpan().SequenceEqual(File.ReadAllBytes(local)),
                $"{entry.FullName} in the archive differs from the level folder; run tools/assets/make-levels.sh");
        }

        // The loop above starts from the entries and cannot notice one that is absent, so the
        // chart and music of each level are looked up from the folder side.
        foreach (var level in ContentPaths.LevelFolderNames())
        {
            Assert.Contains(archive.Entries, e => e.FullName == level + "/maidata.txt");
            Assert.Contains(archive.Entries, e => e.FullName == level + "/track.ogg");
        }
    }
}
