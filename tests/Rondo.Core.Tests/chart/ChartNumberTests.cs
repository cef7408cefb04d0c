/*
 * Compares ChartNumber.TryParse with float.TryParse, under NumberStyles.Float and the invariant
 * culture, on picked, exhaustive, random and boundary inputs. These tests pass their bytes to
 * AssertSame, which wants the same verdict and, on success, the same bits. The agreed difference
 * is a value that is not finite: the general parser accepts it and ChartNumber has to refuse it,
 * which has a test of its own.
 */
using System.Globalization;
using System.Text;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>The chart's own number reader gives the very float (and the same failures) as the general parser, and refuses what is not finite.</summary>
public class ChartNumberTests
{
    /// <summary>
    /// 16777216 is 2^24, beyond which a float cannot hold every integer: 16777217 lies halfway
    /// between two floats and rounds to 16777216. The longest run of nines no longer fits in 64
    /// bits.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("+0")]
    [InlineData("-0.0")]
    [InlineData("0.1")]
    [InlineData("0.3")]
    [InlineData("172.5")]
    [InlineData("16777215")]
    [InlineData("16777216")]
    [InlineData("16777217")]
    [InlineData("1677721.7")]
    [InlineData("1.6777217")]
    [InlineData("0.0000000001")]
    [InlineData("0.00000000001")]
    [InlineData("0.00000000016777216")]
    [InlineData("999999999999999999")]
    [InlineData("9999999999999999999")]
    [InlineData("99999999999999999999")]
    [InlineData("000000000000000000001")]
    [InlineData("5.")]
    [InlineData(".5")]
    [InlineData("-.5")]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("+")]
    [InlineData(".")]
    [InlineData("-.")]
    [InlineData("1.2.3")]
    [InlineData("--1")]
    [InlineData("1-")]
    [InlineData("1e3")]
    [InlineData("1E-3")]
    [InlineData(" 12")]
    [InlineData("12 ")]
    [InlineData("\t12\r\n")]
    [InlineData("1 2")]
    [InlineData("1,5")]
    [InlineData("#4")]
    [InlineData("4:1")]
    public void AgreesWithTheGeneralParser(string text) => AssertSame(Encoding.UTF8.GetBytes(text));

    // The general parser takes these as NaN or an infinity; no time or tempo can be either.
    [Theory]
    [InlineData("NaN")]
    [InlineData("-nan")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("+infinity")]
    [InlineData("1e39")]
    [InlineData("-3.5e38")]
    [InlineData("340282356779733661637539395458142568448")]
    public void NumbersThatAreNotFiniteFail(string text)
    {
        // This first check proves that the case is a fair one, a text the general parser accepts
        // but turns into NaN or an infinity. The long integer is 2^128 - 2^103, halfway between
        // the largest float and 2^128, and so rounds to infinity.
        Assert.True(float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var general) && !float.IsFinite(general));
        Assert.False(ChartNumber.TryParse(Encoding.UTF8.GetBytes(text), out _));
    }

    [Fact]
    public void AgreesOnEveryShortStringOfDigitsPointsAndSigns()
    {
        var alphabet = "0123456789.-+"u8.ToArray();
        var buffer = new byte[5];
        for (var length = 0; length <= buffer.Length; length++)
        {
            // With 13 symbols there are 13^length strings, from 1 for the empty string to 371293
            // for five symbols.
            var count = (int)Math.Pow(alphabet.Length, length);
            for (var n = 0; n < count; n++)
            {
                // The digits of n in base 13, lowest first, choose the symbols: at length 2, n =
                // 23 gives 10 and then 1, which spells ".1".
                var rest = n;
                for (var i = 0; i < length; i++)
                {
                    buffer[i] = alphabet[rest % alphabet.Length];
                    rest /= alphabet.Length;
                }

                AssertSame(buffer.AsSpan(0, length));
            }
        }
    }

    [Fact]
    public void AgreesOnRandomDecimals()
    {
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var random = new Random(20240611);
        var text = new StringBuilder();
        for (var n = 0; n < 300_000; n++)
        {
            text.Clear();
            if (random.Next(4) == 0)
            {
                text.Append(random.Next(2) == 0 ? '-' : '+');
            }

            // Either count of digits can be zero, so empty texts, lone signs and bare points turn
            // up as well.
            AppendDigits(text, random, random.Next(10));
            if (random.Next(3) != 0)
            {
                text.Append('.');
                AppendDigits(text, random, random.Next(13));
            }

            AssertSame(Encoding.ASCII.GetBytes(text.ToString()));
        }
    }

    [Fact]
    public void AgreesAroundTheLargestExactMantissa()
    {
        for (var m = (1 << 24) - 2000; m <= (1 << 24) + 2000; m++)
        {
            var digits = m.ToString(CultureInfo.InvariantCulture);
            // The point goes into each gap, both ends included, so 16777217 is also tried as
            // ".16777217" and "16777217.".
            for (var point = 0; point <= digits.Length; point++)
            {
                AssertSame(Encoding.ASCII.GetBytes(digits.Insert(point, ".")));
            }

            AssertSame(Encoding.ASCII.GetBytes(digits));
        }
    }

    private static void AppendDigits(StringBuilder text, Random random, int count)
    {
        for (var i = 0; i < count; i++)
        {
            text.Append((char)('0' + random.Next(10)));
        }
    }

    private static void AssertSame(ReadOnlySpan<byte> utf8)
    {
        // A result that is not finite counts as a failure here, which brings the general parser in
        // line with ChartNumber's rule.
        var expectedOk = float.TryParse(utf8, NumberStyles.Float, CultureInfo.InvariantCulture, out var expected) && float.IsFinite(expected);
        var ok = ChartNumber.TryParse(utf8, out var actual);
        // Bits are compared because == would treat -0 and 0 as equal. When both parsers fail, the
        // values left behind do not matter.
        if (ok != expectedOk || (ok && BitConverter.SingleToInt32Bits(actual) != BitConverter.SingleToInt32Bits(expected)))
        {
            Assert.Fail($"\"{Encoding.UTF8.GetString(utf8)}\": {ok} {actual:R}, expected {expectedOk} {expected:R}");
        }
    }
}
