using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Rondo.Core.Library;

/// <summary>
/// Turns outside text (container values, typed names) into one folder name that every desktop
/// file system accepts, so that it can never address anything but a child of the folder it is
/// joined to.
/// </summary>
public static class FolderNames
{
    /// <summary>Longest name kept, in UTF-16 units; well under the 255 units or bytes file systems allow.</summary>
    public const int MaxLength = 120;

    /// <summary>Longest name kept, in UTF-8 bytes (Linux limits names to 255 bytes).</summary>
    public const int MaxUtf8Bytes = 240;

    private static readonly SearchValues<char> Invalid = SearchValues.Create("<>:\"/\\|?*");

    private static readonly string[] ReservedNames =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    ];

    /// <summary>
    /// Cleans <paramref name="raw"/> into a single folder name: characters refused by Windows or Linux
    /// become "_", as do trailing dots and spaces (so "." and ".." cannot survive); a reserved device
    /// name gets a "_" in front; an over-long name is cut and given a short hash of the whole text so
    /// that different long names stay apart. False when nothing usable is left (empty or blank text).
    /// </summary>
    public static bool TryClean(string? raw, out string name)
    {
        name = "";
        if (string.IsNullOrWhiteSpace(raw))
            return false;

        var builder = new StringBuilder(raw.Length);
        foreach (var c in raw)
            builder.Append(c < 0x20 || c == 0x7F || Invalid.Contains(c) ? '_' : c);

        for (var i = builder.Length - 1; i >= 0 && (builder[i] == '.' || builder[i] == ' '); i--)
            builder[i] = '_';

        var text = builder.ToString();
        if (IsReserved(text))
            text = "_" + text;

        name = Shorten(text, raw);
        return true;
    }

    /// <summary>True when <paramref name="name"/> is already a name that <see cref="TryClean"/> leaves unchanged.</summary>
    public static bool IsClean(string? name) => TryClean(name, out var cleaned) && cleaned == name;

    /// <summary>
    /// True when <paramref name="name"/> can only name a direct child of a folder: not empty, not "." or "..",
    /// no separator, no NUL, not rooted. Weaker than <see cref="IsClean"/>: it accepts names this
    /// platform allows even where another one would refuse them.
    /// </summary>
    public static bool IsSingleComponent(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..")
        && name.AsSpan().IndexOfAny('/', '\\', '\0') < 0 && !Path.IsPathRooted(name);

    private static bool IsReserved(string text)
    {
        // Windows reserves these names with any extension, and ignores trailing spaces before it.
        var dot = text.IndexOf('.');
        var stem = (dot < 0 ? text : text[..dot]).TrimEnd(' ');
        foreach (var reserved in ReservedNames)
        {
            if (string.Equals(stem, reserved, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static string Shorten(string text, string raw)
    {
        if (text.Length <= MaxLength && Encoding.UTF8.GetByteCount(text) <= MaxUtf8Bytes)
            return text;

        var suffix = "~" + Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(raw)).AsSpan(0, 4));
        var keep = Math.Min(text.Length, MaxLength - suffix.Length);
        while (keep > 0 && Encoding.UTF8.GetByteCount(text.AsSpan(0, keep)) > MaxUtf8Bytes - suffix.Length)
            keep--;
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]))
            keep--;

        // A dot or space left at the cut is harmless: the suffix follows it.
        return text[..keep] + suffix;
    }
}
