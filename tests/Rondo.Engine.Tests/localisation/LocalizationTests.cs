/*
 * Checks how a locale is chosen, how a text is looked up and filled in, and whether the shipped
 * tables are complete. Localization is static state, so the constructor and Dispose reset it
 * around each test. Lookups go from the selected locale to English and then to the key itself,
 * with a warning logged for a miss. The last tests read the real tables: English must cover the
 * keys gathered from the settings and mods, and the other locales must agree with English on keys
 * and placeholders.
 */
using System.Text.RegularExpressions;
using Rondo.Core;
using Rondo.Core.Settings;
using Rondo.Engine.Localisation;
using Rondo.Engine.Logging;

namespace Rondo.Engine.Tests.Localisation;

public sealed class LocalizationTests : IDisposable
{
    public LocalizationTests()
    {
        Localization.Reset();
        // The tests listen to the engine's log; without a host made before them nothing else delivers to it.
        EngineLogSink.Install();
    }

    /// <summary>
    /// A test may leave another locale selected; resetting here keeps that from reaching whatever
    /// runs next.
    /// </summary>
    public void Dispose() => Localization.Reset();

    [Fact]
    public void TheLocalesAreListedInTheLanguageSettingOrder()
    {
        Assert.Equal(["en", "zh-Hans", "zh-Hant", "ja", "ko", "vi"], Localization.AvailableLocales.Select(l => l.Code));
        // The setting's value n (above 0) picks entry n − 1.
        foreach (var value in Enum.GetValues<LocaleType>().Where(v => v != LocaleType.Default))
        {
            // Value 4, for example, picks entry 3, which is ja. An enum value without a locale
            // behind it would make this call throw.
            Localization.SelectLocale((int)value - 1);
            Assert.Equal(Localization.AvailableLocales[(int)value - 1], Localization.SelectedLocale);
        }
    }

    /// <summary>
    /// Covers names in the style of .NET cultures and of Unix locales, with their encoding or @
    /// suffix. For Chinese a script or region decides, so zh_HK gives zh-Hant, while a bare zh
    /// gives zh-Hans. An unsupported language, an empty name and null end at English.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("fr_FR.UTF-8", "en")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh_SG.UTF-8", "zh-Hans")]
    [InlineData("zh-Hans-CN", "zh-Hans")]
    [InlineData("zh-TW", "zh-Hant")]
    [InlineData("zh_HK.UTF-8", "zh-Hant")]
    [InlineData("zh-Hant", "zh-Hant")]
    [InlineData("zh", "zh-Hans")]
    [InlineData("ja_JP.eucJP", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("vi_VN@latin", "vi")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void TheSystemLanguagePicksALocale(string? name, string expected) =>
        Assert.Equal(expected, Localization.MatchLocale(name).Code);

    [Theory]
    [InlineData("ja-JP", "ja")]
    [InlineData("zh-TW", "zh-Hant")]
    [InlineData("de-DE", "en")]
    public void TheDefaultLocaleFollowsTheInterfaceCulture(string culture, string expected)
    {
        var previous = System.Globalization.CultureInfo.CurrentUICulture;
        try
        {
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo(culture);
            // Reset again, because the constructor's reset ran before the culture was changed.
            Localization.Reset();
            Assert.Equal(expected, Localization.DefaultLocale.Code);
            Assert.Equal(expected, Localization.SelectedLocale.Code);
        }
        finally { System.Globalization.CultureInfo.CurrentUICulture = previous; }
    }

    [Fact]
    public void AMissingKeyFallsBackToEnglishThenToTheKeyAndIsLoggedOnce()
    {
        var warnings = new List<string>();
        void Listen(LogMessage m) { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); }
        // The event is static, so the handler has to come off in the finally block or it would go
        // on collecting during later tests.
        EngineLogSink.MessageLogged += Listen;
        try
        {
            var japanese = Localization.AvailableLocales[3];
            Localization.SelectLocale(japanese);
            Assert.Equal("ウィジェット一覧", Localization.Get("GALLERY_TITLE"));
            // Has looks at the given locale alone, without the fallback that Get applies on the
            // next line.
            Assert.False(Localization.Has("GALLERY_FALLBACK", japanese));
            Assert.Equal("This line has no translation yet.", Localization.Get("GALLERY_FALLBACK"));
            Assert.Equal("NO_SUCH_KEY", Localization.Get("NO_SUCH_KEY"));
            // Both misses are looked up a second time, and still only one warning for each key may
            // be found.
            Localization.Get("GALLERY_FALLBACK");
            Localization.Get("NO_SUCH_KEY");
            Assert.Single(warnings, w => w.Contains("'GALLERY_FALLBACK'"));
            Assert.Single(warnings, w => w.Contains("'NO_SUCH_KEY'"));
        }
        finally { EngineLogSink.MessageLogged -= Listen; }
    }

    [Fact]
    public void SelectingALocaleNotifiesOncePerChange()
    {
        // Selected before the handler is attached, so this starting point is not recorded.
        Localization.SelectLocale(0);
        var seen = new List<string>();
        Localization.LocaleChanged += Record;
        try
        {
            Localization.SelectLocale(4);
            // Selecting the current locale again raises nothing, which is why ko appears once in
            // the list.
            Localization.SelectLocale(4);
            Localization.SelectLocale(0);
            Assert.Equal(["ko", "en"], seen);
            // Six locales make 5 the last valid index.
            Assert.Throws<ArgumentOutOfRangeException>(() => Localization.SelectLocale(6));
        }
        finally { Localization.LocaleChanged -= Record; }

        void Record(Locale l) => seen.Add(l.Code);
    }

    /// <summary>
    /// The count is the number of entries kept, and a null level means that nothing may be logged.
    /// One unusable value costs only its own entry, while a root that is not an object or a file
    /// that breaks off yields an empty table and an error.
    /// </summary>
    [Theory]
    [InlineData("{\"A\": \"a\", \"B\": 2, \"C\": \"c\"}", 2, LogLevel.Warning)]   // a number is skipped
    [InlineData("{\"A\": \"a\", // a comment\n \"C\": \"c\",}", 2, null)]        // hand-edited files
    [InlineData("[\"A\"]", 0, LogLevel.Error)]
    [InlineData("{\"A\": ", 0, LogLevel.Error)]
    public void ATableKeepsWhatItCanRead(string json, int count, LogLevel? logged)
    {
        // The log is process-wide and other tests run alongside: only this table's own lines count.
        var name = "table-" + Guid.NewGuid().ToString("N");
        var levels = new List<LogLevel>();
        void Listen(LogMessage m)
        {
            // The lock is there because other tests may log from their own threads while this
            // handler is attached.
            if (m.Text.Contains(name, StringComparison.Ordinal)) lock (levels) levels.Add(m.Level);
        }
        EngineLogSink.MessageLogged += Listen;
        try { Assert.Equal(count, LocaleTable.Parse(json, name).Count); }
        finally { EngineLogSink.MessageLogged -= Listen; }
        if (logged is { } level) Assert.Contains(level, levels);
        else Assert.Empty(levels);
    }

    /// <summary>
    /// Argument 1 of the patterns below, giving them named members to reach with {1.Name} and
    /// {1.Value:0.0}.
    /// </summary>
    private sealed record Mod(float Value, string Name);

    /// <summary>
    /// Argument 0 is the number 3. Format specifiers, alignment and doubled braces work as in
    /// string.Format, so {0,4} pads to four characters; but a placeholder that cannot be filled, or
    /// is never closed, stays in the text as written and does not throw.
    /// </summary>
    [Theory]
    [InlineData("Clicks: {0}", "Clicks: 3")]
    [InlineData("{0:0.00}x {{literal}}", "3.00x {literal}")]
    [InlineData("[{0,4}]", "[   3]")]
    [InlineData("{1.Name} at {1.Value:0.0}", "Speed at 0.8")]
    [InlineData("{2}", "{2}")]              // no such argument: shown unfilled
    [InlineData("{1.Missing}", "{1.Missing}")]
    [InlineData("{0", "{0")]
    public void PlaceholdersAreFilledFromTheArguments(string pattern, string expected) =>
        Assert.Equal(expected, TextFormat.Format(pattern, [3, new Mod(0.75f, "Speed")]));

    [Fact]
    public void EnglishHasATextForEveryKeyTheSettingsAndModScreensAskFor()
    {
        // A unique folder gives Settings a place of its own, apart from the user's files and from
        // parallel runs; it is deleted at the end.
        var folder = Path.Combine(Path.GetTempPath(), "rondo-l10n-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var settings = new Settings(folder, UnknownDisplay.Instance);
            var keys = new List<string>();
            foreach (var group in settings.Groups)
            {
                keys.Add("SETTINGS_" + group.Identifier);
                // Keys are built from identifiers, so renaming a group or config also calls for a
                // new key in the tables.
                foreach (var config in group.Configs) AddField(keys, "SETTINGS_FIELD_" + group.Identifier + "_" + config.Identifier, config);
            }
            foreach (var mod in settings.Mods.All)
            {
                // Upper-casing is culture-invariant, so the key does not depend on the machine's
                // language.
                keys.AddRange([mod.LabelLocaleKey, mod.DetailsLocaleKey, mod.StateLocaleKey, "MODS_ENUMS_MODCATEGORY_" + mod.Category.ToString().ToUpperInvariant()]);
                foreach (var config in mod.Configs)
                {
                    keys.Add("MODS_" + mod.Identifier + "_" + config.Identifier);
                    // A mod's config has its title under the MODS_ key added just above, so only
                    // the details and option texts are wanted here.
                    AddField(keys, "SETTINGS_FIELD_" + mod.Identifier + "_" + config.Identifier, config, titleToo: false);
                }
            }
            // These keys cannot be derived from the settings objects and are listed by hand.
            keys.AddRange(["SELECTION_GROUPING_COLLECTION", "SELECTION_GROUPING_DIFFICULTY", "SELECTION_SORT_TITLE",
                "SELECTION_SORT_DIFFICULTY", "SELECTION_SORT_DATE", "SELECTION_SORT_ACHIEVEMENT", "RESULTS_BRIEF", "RESULTS_DETAILS"]);
            var english = Localization.English;
            // Gathers the missing keys first, so that one failure names them all.
            var missing = keys.Distinct().Where(k => !Localization.Has(k, english)).ToArray();
            Assert.True(missing.Length == 0, "English lacks: " + string.Join(", ", missing));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void AModStateTextShowsTheModItIsGiven()
    {
        var mods = new Mods();
        Localization.SelectLocale(Localization.English);
        // The mod is passed as the format argument. The expected texts contain the values of a
        // newly made Mods, so changing those defaults means changing these lines.
        Assert.Equal("Speed ×0.75", Localization.Get(mods.Speed.StateLocaleKey, mods.Speed));
        Assert.Equal("Life drain, 999 health", Localization.Get(mods.LifeDrain.StateLocaleKey, mods.LifeDrain));
    }

    /// <summary>
    /// Adds the keys one config needs: its title unless titleToo is false, its _DETAILS text and,
    /// for an enum, one key per option.
    /// </summary>
    private static void AddField(List<string> keys, string key, Config config, bool titleToo = true)
    {
        if (titleToo) keys.Add(key);
        keys.Add(key + "_DETAILS");
        var type = config.GetInnerType();
        if (type.IsEnum)
            foreach (var option in EnumOptions.Of(type))
                keys.Add(option.LocalizedDisplayText!);
    }

    [Fact]
    public void EveryOtherTableUsesOnlyEnglishKeysWithTheSamePlaceholders()
    {
        var english = Localization.English;
        // Captures only the argument's number: {1.Value:0.0} gives 1. An escaped {{literal}} does
        // not match, since a digit must follow the brace.
        var placeholder = new Regex(@"\{(\d+)[^}]*\}");
        // English is the first entry, and the others are measured against it.
        foreach (var locale in Localization.AvailableLocales.Skip(1))
        {
            var keys = Localization.KeysOf(locale);
            // An empty table would otherwise pass, because the loop below would have nothing to
            // check.
            Assert.NotEmpty(keys);
            foreach (var key in keys)
            {
                Assert.True(Localization.Has(key, english), $"{locale.Code} has '{key}', which English lacks");
                // Sorted because translations may put the arguments in another order. Repeats
                // count, so using {0} twice where English has it once fails.
                var ours = placeholder.Matches(Localization.Get(key, locale)).Select(m => m.Groups[1].Value).Order();
                var theirs = placeholder.Matches(Localization.Get(key, english)).Select(m => m.Groups[1].Value).Order();
                Assert.True(ours.SequenceEqual(theirs), $"{locale.Code} '{key}' fills other arguments than English");
            }
        }
    }
}
