/*
 * Expands placeholders in one left-to-right pass over the pattern. Format copies plain characters
 * and unescapes doubled braces, and hands the inside of each placeholder to Fill, which parses it,
 * resolves the argument and appends the text. Member looks up named members by reflection and
 * keeps the results in a cache shared by all calls. Any problem ends in Fail, which logs it and
 * returns the whole pattern, so a half-filled text is not returned.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Rondo.Core;

namespace Rondo.Engine.Localisation;

/// <summary>
/// Fills the placeholders of a localised text: <c>{0}</c>, <c>{0:format}</c>, <c>{0,width}</c> as in composite
/// formatting, and <c>{0.Member}</c> (a public property or field of the argument, possibly nested) so that a text
/// can show part of an object it is given. <c>{{</c> and <c>}}</c> are literal braces. A text that cannot be filled
/// (an index beyond the arguments, a missing member, a bad format) is shown unfilled and logged.
/// </summary>
public static class TextFormat
{
    /// <summary>
    /// Keyed by runtime type and member name; a null value records that the type has no such
    /// member, so failed lookups are cached too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    public static string Format(string pattern, object?[]? args, IFormatProvider? culture = null)
    {
        culture ??= CultureInfo.InvariantCulture;
        // Without braces there is nothing to fill or unescape, so the pattern itself is returned
        // and nothing is allocated.
        if (pattern.IndexOf('{') < 0 && pattern.IndexOf('}') < 0) return pattern;
        args ??= [];
        var sb = new StringBuilder(pattern.Length + 16);
        var i = 0;
        while (i < pattern.Length)
        {
            var c = pattern[i];
            if (c == '{')
            {
                if (i + 1 < pattern.Length && pattern[i + 1] == '{')
                {
                    sb.Append('{');
                    i += 2;
                    continue;
                }
                // The first closing brace ends the placeholder, so a format cannot itself contain
                // one.
                var end = pattern.IndexOf('}', i + 1);
                if (end < 0) return Fail(pattern, "an unclosed '{'");
                if (!Fill(sb, pattern.AsSpan(i + 1, end - i - 1), args, culture, out var problem)) return Fail(pattern, problem);
                i = end + 1;
                continue;
            }
            if (c == '}')
            {
                if (i + 1 < pattern.Length && pattern[i + 1] == '}')
                {
                    sb.Append('}');
                    i += 2;
                    continue;
                }
                return Fail(pattern, "a stray '}'");
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static bool Fill(StringBuilder sb, ReadOnlySpan<char> item, object?[] args, IFormatProvider culture, out string problem)
    {
        problem = "";
        // The colon is split off first so that commas and dots inside a format are left alone. For
        // "0.Size,-6:F1" the format is "F1", the width -6, the index 0 and the member path "Size".
        var colon = item.IndexOf(':');
        var head = colon >= 0 ? item[..colon] : item;
        var format = colon >= 0 ? item[(colon + 1)..].ToString() : null;
        var comma = head.IndexOf(',');
        var width = 0;
        if (comma >= 0)
        {
            if (!int.TryParse(head[(comma + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out width))
            {
                problem = "a bad width";
                return false;
            }
            head = head[..comma];
        }
        var dot = head.IndexOf('.');
        var indexText = (dot >= 0 ? head[..dot] : head).Trim();
        // NumberStyles.None accepts digits only, so an empty or negative index fails here and only
        // the upper bound needs checking.
        if (!int.TryParse(indexText, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= args.Length)
        {
            problem = $"no argument {indexText.ToString()}";
            return false;
        }
        var value = args[index];
        if (dot >= 0)
        {
            foreach (var name in head[(dot + 1)..].ToString().Split('.'))
            {
                // A null anywhere along the path ends the walk and shows as empty text, not as a
                // failure.
                if (value is null) break;
                if (Member(value.GetType(), name.Trim()) is not { } member)
                {
                    problem = $"no member '{name}' on {value.GetType().Name}";
                    return false;
                }
                value = member is PropertyInfo p ? p.GetValue(value) : ((FieldInfo)member).GetValue(value);
            }
        }
        string text;
        try
        {
            // The format and culture reach only IFormattable values; others, such as strings,
            // ignore them.
            text = value switch
            {
                null => "",
                IFormattable f => f.ToString(format, culture),
                _ => value.ToString() ?? "",
            };
        }
        catch (FormatException)
        {
            problem = $"a bad format '{format}'";
            return false;
        }
        // A positive width aligns right and a negative one left; longer text is not cut. Width 4
        // turns "ab" into two spaces and "ab".
        if (width > 0) sb.Append(text.PadLeft(width));
        else if (width < 0) sb.Append(text.PadRight(-width));
        else sb.Append(text);
        return true;
    }

    /// <summary>
    /// Tries a public instance property before a field; names are case-sensitive.
    /// </summary>
    private static MemberInfo? Member(Type type, string name) =>
        Members.GetOrAdd((type, name), static key =>
            (MemberInfo?)key.Item1.GetProperty(key.Item2, BindingFlags.Public | BindingFlags.Instance)
            ?? key.Item1.GetField(key.Item2, BindingFlags.Public | BindingFlags.Instance));

    private static string Fail(string pattern, string problem)
    {
        Log.Warning($"Localisation: cannot fill \"{pattern}\": {problem}.");
        return pattern;
    }
}
