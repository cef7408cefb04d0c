/*
 * Checks what Settings.LoadOrCreateNew makes of a settings.json that is missing, empty, partly
 * wrong or unreadable. Most tests put a file in a temporary folder, load it, then compare the
 * values, the names left in the folder and the captured log lines. A value that cannot be used
 * falls back alone while the rest of the file is kept; a file that cannot be read as a whole gives
 * the defaults. The round trip test relies on AllConfigs to reach the settings of the groups and
 * the mods, and on OtherValue and Default to prove that each one was really stored.
 */
using System.Text;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

using Settings = Rondo.Core.Settings.Settings;

public class SettingsLoadTests
{
    // The log lines these tests look for go to the capture only once it is installed.
    public SettingsLoadTests() => CapturedLog.Install();

    /// <summary>
    /// Shared by the tests whose result does not hang on the refresh rates; the others make their
    /// own display.
    /// </summary>
    private static readonly FakeDisplay Display = FakeDisplay.Desktop(60);

    [Fact]
    public void NoFileGivesTheDefaultsAndWritesThem()
    {
        using var folder = new TempFolder();

        var settings = Settings.LoadOrCreateNew(folder.Path, Display);

        Assert.Equal(7f, settings.Gameplay.BaseTapSpeed.Value);
        Assert.Equal(["settings.json"], folder.Entries());
        Assert.Equal(DocumentOrigin.SaveFile, Reload(folder).Origin);
    }

    [Fact]
    public void AnEmptyFileGivesTheDefaultsAndStaysEmpty()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("settings.json"), []);

        var settings = Settings.LoadOrCreateNew(folder.Path, Display);

        Assert.Equal(0.7f, settings.Mixer.EffectsVolume.Value);
        // Unlike a missing file, an empty one is not filled with the defaults.
        Assert.Empty(File.ReadAllBytes(folder.File("settings.json")));
        Assert.Equal(["settings.json"], folder.Entries());
    }

    [Fact]
    public void AnEmptyFileWithABackupLoadsTheBackup()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("settings.json"), []);
        File.WriteAllText(folder.File("settings.json.backup"), """{"Mixer":{"music":0.25}}""");

        var settings = Settings.LoadOrCreateNew(folder.Path, Display);

        Assert.Equal(0.25f, settings.Mixer.MusicVolume.Value);
        // The backup is gone after the load, and the empty file was not kept aside under another
        // name.
        Assert.Equal(["settings.json"], folder.Entries());
        Assert.Contains(CapturedLog.Mentioning(folder.Path), l => l.Level == LogLevel.Warning && l.Message.Contains("backup"));
    }

    [Fact]
    public void AGroupAloneChangesOnlyItsValues()
    {
        var settings = Load("""{"Mixer":{"music":0.5}}""");

        Assert.Equal(0.5f, settings.Mixer.MusicVolume.Value);
        // The file names only "music", so its neighbour in the same group keeps its default, as do
        // the settings of the other groups.
        Assert.Equal(0.7f, settings.Mixer.GuideVolume.Value);
        Assert.Equal(PauseBehaviour.DoubleTap, settings.Gameplay.PauseBehaviour.Value);
    }

    [Theory]
    [InlineData("""{"Mixer":{"music":null}}""", 1f)]
    [InlineData("""{"Mixer":null}""", 1f)]
    [InlineData("\uFEFF{\n // a note\n \"Mixer\": {\"music\": 0.3,},\n}", 0.3f)]
    public void NullsKeepDefaultsAndHandEditedSyntaxIsAccepted(string json, float music)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), json, new UTF8Encoding(false));

        var settings = Settings.LoadOrCreateNew(folder.Path, Display);

        Assert.Equal(music, settings.Mixer.MusicVolume.Value);
        // No copy is kept aside, so nulls and hand-edited syntax do not count as errors in the
        // file.
        Assert.Equal(["settings.json"], folder.Entries());
    }

    /// <summary>
    /// The choices are [60, 30], so the valid indexes are 0 and 1: 3 and 99 come down to 1, and -5
    /// comes up to 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(99, 1)]
    [InlineData(-5, 0)]
    public void AFrameRateIndexIsClampedToThisDisplaysChoices(int stored, int loaded)
    {
        // A 60 Hz phone offers 60 and 30 only.
        using var folder = new TempFolder();
        // With three dollar signs only triple braces insert a value, so the single braces stay
        // JSON: 3 gives {"Graphics":{"framerate":3}}.
        File.WriteAllText(folder.File("settings.json"), $$$"""{"Graphics":{"framerate":{{{stored}}}}}""");

        var settings = Settings.LoadOrCreateNew(folder.Path, FakeDisplay.Phone(60));

        Assert.Equal(loaded, settings.Graphics.FrameRate.Value);
        Assert.Equal([60, 30], settings.Graphics.RefreshRates);
    }

    [Fact]
    public void AValueOutsideItsRangeLoadsUnchanged()
    {
        // The size is neither clamped like a frame rate index nor reset to its default of 0.9.
        Assert.Equal(5f, Load("""{"Gameplay":{"size":5}}""").Gameplay.PlayAreaSize.Value);
    }

    [Fact]
    public void ARoundTripKeepsEveryValue()
    {
        using var folder = new TempFolder();
        var display = FakeDisplay.Desktop(144);
        var changed = Settings.LoadOrCreateNew(folder.Path, display);
        foreach (var config in AllConfigs(changed))
            config.SetBoxed(OtherValue(config), null);
        // Set after the loop, so these exact values are saved whatever the loop did before.
        changed.SongSelect.Query.Set("deep cut");
        changed.SongSelect.GroupIndex.Set(-1);
        changed.SongSelect.Reverse.Set(true);
        changed.SongSelect.SortingMethodIndex.Set(3);
        changed.SongSelect.GroupingMethodIndex.Set(1);
        changed.SongSelect.DefaultSongsExtracted = true;
        changed.System.EnableQuellanAsked = true;
        foreach (var mod in changed.Mods.All)
            mod.Enabled = true;
        changed.SaveInternal();

        var loaded = Settings.LoadOrCreateNew(folder.Path, display);

        // Both sides list the settings in the same order, so a difference at one position is a
        // difference in one setting.
        Assert.Equal(AllConfigs(changed).Select(c => c.GetBoxed()), AllConfigs(loaded).Select(c => c.GetBoxed()));
        // Without this check, a setting that had kept its default could pass the comparison above
        // without being stored at all.
        Assert.DoesNotContain(AllConfigs(loaded), c => Equals(c.GetBoxed(), Default(c)));
        Assert.Equal(("deep cut", -1, true, 3, 1, true, true),
            (loaded.SongSelect.Query.Get(), loaded.SongSelect.GroupIndex.Get(), loaded.SongSelect.Reverse.Get(),
             loaded.SongSelect.SortingMethodIndex.Get(), loaded.SongSelect.GroupingMethodIndex.Get(),
             loaded.SongSelect.DefaultSongsExtracted, loaded.System.EnableQuellanAsked));
        Assert.All(loaded.Mods.All, mod => Assert.True(mod.Enabled));
        Assert.Equal(["settings.json"], folder.Entries());
    }

    // Hand-edited files: each case gives a working document and a log line, and the text that was
    // not loaded as it stands is kept beside the file.
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // content, setting path expected in the log, kept-aside label
        { """{"Gameplay":{"tap_speed":"fast","size":0.5}}""", "Gameplay.tap_speed", "original" },
        { """{"Gameplay":{"size":0.5,"bogus":1},"Extra":{}}""", "Gameplay.bogus", "original" },
        { """{"Gameplay":{"size":0.5,"pause_behaviour":7}}""", "Gameplay.pause_behaviour", "original" },
        { """{"Gameplay":{"size":0.5,"note_scale":1e39}}""", "Gameplay.note_scale", "original" },
        { """{"Gameplay":{"size":0.5},"Graphics":{"framerate":10000000000}}""", "Graphics.framerate", "original" },
        { """{"Gameplay":{"size":0.5},"Metrics":{"judgement_visibility":64}}""", "Metrics.judgement_visibility", "original" },
        { """{"Gameplay":{"size":0.5},"Mixer":5}""", "Mixer", "original" },
        { """{"Gameplay":{"size":0.5},"System":{"enableQuellanAsked":"yes"}}""", "System.enableQuellanAsked", "original" },
        { """{"Gameplay":{"size":0.5,"tap_speed":0}}""", "Gameplay.tap_speed", "original" },
        { """{"Gameplay":{"size":0.5},"Mods":{"Speed":{"Enabled":true,"value":-2}}}""", "Mods.Speed.value", "original" },
        { """{"Gameplay":{"size":0.5},"Mods":{"Mirror":{"mirror_type":9}}}""", "Mods.Mirror.mirror_type", "original" },
        { """{"Gameplay":{"size":0.5},"Mixer":{"music":0.""", "settings.json", "unreadable" },
        { """[1,2,3]""", "settings.json", "unreadable" },
        { "#invalid-utf8", "settings.json", "unreadable" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesGiveAWorkingDocumentAndLoseNothing(string content, string logged, string keptAs)
    {
        using var folder = new TempFolder();
        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue one. The bytes are spelled out
        // because encoding a string as UTF-8 would never produce them.
        var original = content == "#invalid-utf8" ? [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(folder.File("settings.json"), original);

        var settings = Settings.LoadOrCreateNew(folder.Path, Display);

        var partlyRead = keptAs == "original";
        // The "original" rows carry a size of 0.5 beside the bad part, which shows that the rest
        // was still read. The cut-off row has 0.5 too, but it is unreadable as a whole and must
        // give the default 0.9.
        Assert.Equal(partlyRead ? 0.5f : 0.9f, settings.Gameplay.PlayAreaSize.Value);
        // Covers the rows with a tap speed of 0 and a mod speed of -2, neither of which may reach
        // the settings.
        Assert.True(settings.Gameplay.BaseTapSpeed.Value > 0 && settings.Mods.Speed.Value.Value > 0);
        // The undefined mirror type 9 must fall back to None; the other rows never set one.
        Assert.Equal(MirrorType.None, settings.Mods.Mirror.MirrorType.Value);
        // Exactly one copy is expected, with the right label: "original" if the file was partly
        // read, "unreadable" if not.
        var aside = Assert.Single(folder.Entries(), name => name.StartsWith($"settings.json.{keptAs}-", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(folder.File(aside)));
        Assert.Contains(CapturedLog.Mentioning(folder.Path), l => l.Message.Contains(logged) && l.Level >= LogLevel.Warning);
        // The document that is now in place loads cleanly.
        Assert.Equal(DocumentOrigin.SaveFile, Reload(folder).Origin);
    }

    [Fact]
    public void AFolderNamedLikeTheFileIsMovedAsideAndTheDefaultsAreWritten()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("settings.json"));

        var settings = Settings.LoadOrCreateNew(folder.Path, Display);

        Assert.Equal(1.1f, settings.Graphics.UIScaleFactor.Value);
        // File.Exists is false for a folder, so this proves that a real file has taken the name.
        Assert.True(File.Exists(folder.File("settings.json")));
        Assert.Single(folder.Entries(), name => name.StartsWith("settings.json.unreadable-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Negative zero is written as "-0" and compares equal to 0; it must be raised just like 0 and
    /// -3.
    /// </summary>
    [Theory]
    [InlineData(0f, -3f)]
    [InlineData(-0.0f, 0f)]
    public void SpeedsOfZeroOrBelowAreRaisedToTheMinimum(float tap, float touch)
    {
        var settings = Load($$$"""{"Gameplay":{"tap_speed":{{{tap}}},"touch_speed":{{{touch}}}}}""");

        Assert.Equal((Gameplay.MinimumSpeed, Gameplay.MinimumSpeed), (settings.Gameplay.BaseTapSpeed.Value, settings.Gameplay.BaseTouchSpeed.Value));
        Assert.True(double.IsFinite(settings.Gameplay.TapDuration) && double.IsFinite(settings.Gameplay.TouchDuration));
    }

    /// <summary>
    /// The folder is disposed before the caller gets the settings, so this suits only tests that
    /// look at values in memory.
    /// </summary>
    private static Settings Load(string json)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), json);
        return Settings.LoadOrCreateNew(folder.Path, Display);
    }

    /// <summary>
    /// The parse step hands back the raw bytes, or null for an empty file, and does not read the
    /// JSON. The origin thus tells which of the two files had content.
    /// </summary>
    private static DocumentLoad<object> Reload(TempFolder folder) =>
        JsonSavable.Load<object>(folder.File("settings.json"), folder.File("settings.json.backup"), bytes => bytes.Length > 0 ? bytes : null);

    /// <summary>
    /// Evaluated anew on each enumeration, groups first and mods after them, so it shows the values
    /// of that moment.
    /// </summary>
    private static IEnumerable<Config> AllConfigs(Settings settings) =>
        settings.Groups.SelectMany(g => g.Configs).Concat(settings.Mods.All.SelectMany(m => m.Configs));

    /// <summary>
    /// Builds new settings on each call, with the 60 Hz display. Single throws if two settings
    /// share an identifier, so identifiers must be unique across groups and mods.
    /// </summary>
    private static object? Default(Config config) =>
        AllConfigs(new Settings(Path.GetTempPath(), Display)).Single(c => c.Identifier == config.Identifier).GetBoxed();

    /// <summary>A value of the setting's type that differs from its default and survives loading.</summary>
    private static object OtherValue(Config config) => config.GetBoxed() switch
    {
        bool b => !b,
        float f => f + 0.5f,
        int i when config.TryGetTag<OptionsTag>(out var options) => (i + 1) % options.GetOptions().Count,
        int i => i + 1,
        string s => s + "-edited ✓",
        JudgementSelections flags => flags ^ JudgementSelections.Critical,
        Enum e => Enum.GetValues(e.GetType()).Cast<Enum>().First(v => !v.Equals(e) && EnumOptions.LabelKey(v) is not null),
        var other => throw new InvalidOperationException($"No other value for {other}"),
    };
}
