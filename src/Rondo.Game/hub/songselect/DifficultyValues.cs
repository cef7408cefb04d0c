using System.Globalization;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>Orders difficulty values ("12", "13+", "14.5", "?") as a player reads them.</summary>
public static class DifficultyValues
{
    /// <summary>
    /// Where the number of a value lies: from its first decimal digit over the following digits and at most one ".",
    /// up to the first other character. False when the text has no digit.
    /// </summary>
    public static bool FindNumberRange(string text, out int start, out int length)
    {
        start = -1;
        length = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i]))
            {
                start = i;
                break;
            }
        }
        if (start < 0) return false;

        var end = start;
        var seenPoint = false;
        while (end < text.Length)
        {
            var c = text[end];
            if (char.IsAsciiDigit(c)) end++;
            else if (c == '.' && !seenPoint)
            {
                seenPoint = true;
                end++;
            }
            else break;
        }
        length = end - start;
        return true;
    }

    /// <summary>
    /// Numbers compare as numbers, a "+" right after one counting one more (so "13+" sits just before "14"); on a tie
    /// the value with the "+" comes first. Texts without a readable number compare case-insensitively.
    /// </summary>
    public static int CompareDifficultyValues(string x, string y)
    {
        if (TryRead(x, out var xNumber, out var xPlus) && TryRead(y, out var yNumber, out var yPlus))
        {
            var result = xNumber.CompareTo(yNumber);
            if (result != 0) return result;
            return yPlus.CompareTo(xPlus);
        }
        return string.Compare(x, y, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase);
    }

    private static bool TryRead(string text, out double number, out bool plus)
    {
        number = 0;
        plus = false;
        if (!FindNumberRange(text, out var start, out var length)) return false;
        if (!double.TryParse(text.AsSpan(start, length), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number))
            return false;
        var after = start + length;
        plus = after < text.Length && text[after] == '+';
        if (plus) number += 1.0;
        return true;
    }
}
