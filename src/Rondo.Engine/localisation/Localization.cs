using System.Globalization;
using Rondo.Core;

namespace Rondo.Engine.Localisation;

/// <summary>
/// The interface's texts by key, in the selected locale. <see cref="AvailableLocales"/> lists the six languages in
/// the order the language setting counts them (English, Simplified Chinese, Traditional Chinese, Japanese, Korean,
/// Vietnamese). The default is chosen from the operating system's language. A key the selected table lacks is
/// taken from English, and a key English lacks shows as the key itself; each such miss is logged once.
/// Tables are read on first use. Main thread.
/// </summary>
public static class Localization
{
    /// <summary>The assets folder that holds one table per locale.</summary>
    public const string TablesFolder = "localisation";

    private static readonly Locale[] Locales =
    [
        new("en", "English", "en"),
        new("zh-Hans", "简体中文", "zh-Hans"),
        new("zh-Hant", "繁體中文", "zh-Hant"),
        new("ja", "日本語", "ja"),
        new("ko", "한국어", "ko"),
        new("vi", "Tiếng Việt", "vi"),
    ];

    private static readonly Dictionary<string, LocaleTable> Tables = new(StringComparer.Ordinal);
    private static readonly HashSet<(string Locale, string Key)> Reported = [];
    private static readonly Lock Gate = new();
    private static Locale? s_default;
    private static Locale? s_selected;

    /// <summary>Raised after the selected locale changes, with the new one.</summary>
    public static event Action<Locale>? LocaleChanged;

    public static IReadOnlyList<Locale> AvailableLocales => Locales;

    public static Locale English => Locales[0];

    /// <summary>The locale matching the operating system's language (English when none matches).</summary>
    public static Locale DefaultLocale => s_default ??= DetectSystemLocale();

    /// <summary>The locale texts are shown in; the default until one is selected.</summary>
    public static Locale SelectedLocale => s_selected ?? DefaultLocale;

    /// <summary>Shows the interface in <paramref name="locale"/> (one of <see cref="AvailableLocales"/>).</summary>
    public static void SelectLocale(Locale locale)
    {
        if (Array.IndexOf(Locales, locale) < 0) throw new ArgumentException($"'{locale.Code}' is not an available locale.", nameof(locale));
        var changed = SelectedLocale != locale;
        s_selected = locale;
        if (changed) LocaleChanged?.Invoke(locale);
    }

    /// <summary>Selects entry <paramref name="index"/> of <see cref="AvailableLocales"/>.</summary>
    public static void SelectLocale(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Locales.Length);
        SelectLocale(Locales[index]);
    }

    /// <summary>Goes back to the operating system's language.</summary>
    public static void SelectDefaultLocale() => SelectLocale(DefaultLocale);

    /// <summary>The text of <paramref name="key"/> in the selected locale, else in English, else the key itself.</summary>
    public static string Get(string key) => Get(key, SelectedLocale);

    /// <summary>The text of <paramref name="key"/> with its placeholders filled from <paramref name="args"/>.</summary>
    public static string Get(string key, params object?[] args) => TextFormat.Format(Get(key), args, SelectedLocale.Culture);

    /// <summary>The text of <paramref name="key"/> in <paramref name="locale"/>, with the same fallbacks.</summary>
    public static string Get(string key, Locale locale)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Table(locale).TryGet(key, out var text)) return text;
        if (locale != English && Table(English).TryGet(key, out text))
        {
            ReportOnce(locale, key, $"Localisation: '{key}' has no {locale.Code} text; English is shown.");
            return text;
        }
        ReportOnce(English, key, $"Localisation: '{key}' has no text in any table; the key is shown.");
        return key;
    }

    /// <summary>True when <paramref name="locale"/>'s own table has <paramref name="key"/> (no fallback).</summary>
    public static bool Has(string key, Locale locale) => Table(locale).TryGet(key, out _);

    /// <summary>The keys of a locale's own table.</summary>
    public static IReadOnlyCollection<string> KeysOf(Locale locale) => Table(locale).Keys.ToArray();

    /// <summary>The available locale for a culture or system language name such as "zh-TW", "ja_JP.UTF-8" or "en-GB".</summary>
    public static Locale MatchLocale(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return English;
        var n = name.Trim();
        var dot = n.IndexOfAny(['.', '@']);
        if (dot >= 0) n = n[..dot];
        n = n.Replace('_', '-').ToLowerInvariant();
        var parts = n.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return English;
        switch (parts[0])
        {
            case "zh":
                foreach (var p in parts.Skip(1))
                {
                    if (p is "hant" or "tw" or "hk" or "mo") return Locales[2];
                    if (p is "hans" or "cn" or "sg" or "my") return Locales[1];
                }
                return Locales[1];
            case "ja": return Locales[3];
            case "ko": return Locales[4];
            case "vi": return Locales[5];
            default: return English;
        }
    }

    /// <summary>Forgets the tables, the selection and the logged misses (tests, or after the tables changed on disk).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Tables.Clear();
            Reported.Clear();
        }
        s_selected = null;
        s_default = null;
    }

    private static LocaleTable Table(Locale locale)
    {
        lock (Gate)
        {
            if (!Tables.TryGetValue(locale.Code, out var table))
            {
                table = LocaleTable.Load(locale);
                Tables[locale.Code] = table;
            }
            return table;
        }
    }

    private static void ReportOnce(Locale locale, string key, string message)
    {
        bool first;
        lock (Gate) first = Reported.Add((locale.Code, key));
        if (first) Log.Warning(message);
    }

    // The user's interface culture, and on Unix-like systems the locale variables behind it when that says nothing.
    private static Locale DetectSystemLocale()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (!string.IsNullOrEmpty(culture.Name)) return MatchLocale(culture.Name);
        foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE"])
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX") continue;
            return MatchLocale(value.Split(':')[0]);
        }
        return English;
    }
}
