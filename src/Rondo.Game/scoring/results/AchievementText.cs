using System.Globalization;

namespace Rondo.Game.Scoring.Results;

/// <summary>The ticket's way of writing an achievement: the decimals and the percent sign drawn smaller than the whole part.</summary>
public static class AchievementText
{
    public const string FourDecimals = "0.0000";
    public const string SixDecimals = "0.000000";
    public const string SignedFourDecimals = "+0.0000";

    /// <summary>
    /// <paramref name="value"/> formatted with <paramref name="pattern"/>; when the result has a ".", the part after it and
    /// a "%" are written at <paramref name="smallerSize"/>. A number without "." is written unchanged, without "%".
    /// </summary>
    public static string Format(double value, string pattern, float smallerSize)
    {
        var c = CultureInfo.InvariantCulture;
        var number = value.ToString(pattern, c);
        var dot = number.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0)
            return number;
        return string.Format(c, "{0}<size={1}>.{2}%", number[..dot], smallerSize, number[(dot + 1)..]);
    }

    /// <summary>The same, at 0.7 times <paramref name="fontSize"/>.</summary>
    public static string FormatAt(double value, string pattern, float fontSize) => Format(value, pattern, SmallerSize(fontSize));

    public static float SmallerSize(float fontSize) => MathF.Round(fontSize * 0.7f, 2);
}
