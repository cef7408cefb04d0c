using System.Globalization;
using System.Runtime.CompilerServices;

namespace Rondo.Core.Chart;

/// <summary>
/// Parses the numbers of chart notation as finite invariant single-precision floats, straight from the bytes.
/// </summary>
/// <remarks>
/// Charts write short plain decimals (120, 8, 0.25, 172.5). Those are read here exactly: when the
/// digits form an integer m below 2^24 with at most ten of them after the point, both m and the
/// power of ten are exact floats, so one IEEE division gives the correctly rounded value, the same
/// float that <see cref="float.TryParse(ReadOnlySpan{byte}, NumberStyles, IFormatProvider?, out float)"/>
/// returns. Everything else (white space, exponents, long digit runs, words, malformed text) goes to
/// the general parser, so the two always agree, except that a value that is not finite is refused.
/// </remarks>
internal static class ChartNumber
{
    private const ulong MaxExactMantissa = 1 << 24;
    private const int MaxFractionDigits = 10;

    // Powers of ten up to 10^10 are exact in single precision (5^10 < 2^24).
    private static readonly float[] PowersOfTen = [1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryParse(ReadOnlySpan<byte> utf8, out float value)
    {
        if (TryParseShortDecimal(utf8, out value))
        {
            return true;
        }

        // A chart number is a finite float: the general parser also takes "NaN", "Infinity" and
        // decimals beyond the float range (as infinity), none of which is a time or a tempo.
        return float.TryParse(utf8, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    private static bool TryParseShortDecimal(ReadOnlySpan<byte> utf8, out float value)
    {
        value = 0;
        var i = 0;
        var negative = false;
        if (utf8.Length > 0 && utf8[0] is (byte)'-' or (byte)'+')
        {
            negative = utf8[0] == (byte)'-';
            i = 1;
        }

        // Nineteen digits cannot overflow the accumulator; longer runs are left to the general parser.
        if (utf8.Length - i is 0 or > 19)
        {
            return false;
        }

        ulong mantissa = 0;
        var digits = 0;
        var point = -1;
        for (; i < utf8.Length; i++)
        {
            var d = (uint)(utf8[i] - '0');
            if (d <= 9)
            {
                mantissa = mantissa * 10 + d;
                digits++;
            }
            else if (utf8[i] == (byte)'.' && point < 0)
            {
                point = digits;
            }
            else
            {
                return false;
            }
        }

        var fractionDigits = point < 0 ? 0 : digits - point;
        if (digits == 0 || mantissa > MaxExactMantissa || fractionDigits > MaxFractionDigits)
        {
            return false;
        }

        var result = fractionDigits == 0 ? mantissa : mantissa / PowersOfTen[fractionDigits];
        value = negative ? -result : result;
        return true;
    }
}
