/*
 * Feeds short chart texts to SimaiConvert.Deserialize and checks the exception that comes out. The
 * tests cover values that overflow or are not numbers, the byte range and opening position stored
 * in the error, and the exact message. One test checks the opposite, that extreme but usable
 * values still read, and the last builds an exception directly from a line and column. Offsets and
 * lengths count bytes of the encoded text, not characters.
 */
using System.Text;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>What a chart error tells a chart author: why, the bytes at fault and where a construct was opened.</summary>
public class ChartErrorTests
{
    // Times, tempos and lengths that are not finite are chart errors at the construct that makes them,
    // with the line and column a number failure there reports.
    [Theory]
    [InlineData("(NaN){4}1,", ChartErrorReason.TempoNotANumber, 0, 1, 1, 3)]
    [InlineData("(-Infinity)1,", ChartErrorReason.TempoNotANumber, 0, 1, 1, 9)]
    [InlineData("(1e39)1,", ChartErrorReason.TempoNotANumber, 0, 1, 1, 4)]
    [InlineData("(120){NaN}1,", ChartErrorReason.SubdivisionNotANumber, 0, 6, 6, 3)]
    [InlineData("(120){#Infinity}1,", ChartErrorReason.SubdivisionNotANumber, 0, 6, 7, 8)]
    [InlineData("(1e-45){4}1,2,", ChartErrorReason.StepNotFinite, 0, 1, 0, 7)]
    [InlineData("(120)\n(1e-45)", ChartErrorReason.StepNotFinite, 1, 1, 6, 7)]
    [InlineData("{1e-45}1,", ChartErrorReason.StepNotFinite, 0, 1, 0, 7)]
    [InlineData("(120){1e-45}1,", ChartErrorReason.StepNotFinite, 0, 6, 5, 7)]
    [InlineData("(120)1h[0:1],", ChartErrorReason.NoteLengthNotFinite, 0, 8, 7, 5)]
    [InlineData("(120)1h[1e-45#4:1],", ChartErrorReason.NoteLengthNotFinite, 0, 8, 7, 11)]
    [InlineData("(120)1h[NaN:1],", ChartErrorReason.NoteLengthNotANumber, 0, 8, 8, 3)]
    [InlineData("(120)1-5[0:0],", ChartErrorReason.SlideLengthNotFinite, 0, 9, 8, 5)]
    [InlineData("(120)1-5[1e-45#8:1],", ChartErrorReason.SlideLengthNotFinite, 0, 9, 8, 11)]
    [InlineData("1-5[0.5##3e38][0.5##3e38],", ChartErrorReason.SlideLengthNotFinite, 0, 15, 14, 11)]
    [InlineData("(120)1-5[1##NaN],", ChartErrorReason.SlideLengthNotANumber, 0, 9, 12, 3)]
    [InlineData("(1e-36){4}1,,,,,,,1,", ChartErrorReason.TimeNotFinite, 0, 18, 16, 1)]
    [InlineData("(1e-36){4},,,,,1h[#3e38],", ChartErrorReason.TimeNotFinite, 0, 18, 17, 7)]
    public void TimesThatAreNotFiniteAreTypeMismatches(string text, ChartErrorReason reason, int line, int column, int offset, int length)
    {
        // Finite steps can still add up to an infinite time. At tempo 1e-36 with {4} a step lasts
        // 60 / 1e-36 = 6e37 seconds, so the sixth comma, at offset 16, takes the time past the
        // largest float, about 3.4e38.
        var error = Assert.Throws<TypeMismatchException>(() => Read(text));
        Assert.Equal((reason, line, column, offset, length), (error.reason, error.line, error.column, error.offset, error.length));
    }

    /// <summary>
    /// These values lie near the limits but inside them: 3.4e38 is just below the largest float,
    /// and tempo 1e-30 with {4} makes steps of 6e31 seconds. Zero as a tempo, subdivision or length
    /// must not produce an infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData("(0){4}1,2,E")]
    [InlineData("(120){0}1,2,E")]
    [InlineData("(120)1h[#0],1-5[0##0],E")]
    [InlineData("(3.4e38)1,2,E")]
    [InlineData("(1e-30){4}1,2,E")]
    public void LargeAndZeroValuesThatKeepTimesFiniteStillRead(string text)
    {
        // Reading without an exception is not enough: an infinity could still slip through into
        // the finish or a note, so both are checked.
        var chart = Read(text);
        Assert.True(float.IsFinite(chart.finishTiming));
        Assert.All(chart.noteFrames, f => Assert.True(float.IsFinite(f.time)));
    }

    // The offset is the byte at fault, whatever the column says after re-read bytes; a text that
    // ended inside a construct points at its end and names where the construct was opened.
    [Theory]
    [InlineData("(120){4}1,2,9,4,", ChartErrorReason.UndefinedNotation, 12, 1, -1)]
    [InlineData("| 3:17", ChartErrorReason.UndefinedNotation, 3, 1, -1)]
    [InlineData("1 h", ChartErrorReason.UndefinedNotation, 2, 1, -1)]
    [InlineData("1,\u661f,", ChartErrorReason.UndefinedNotation, 2, 3, -1)]
    [InlineData("1,\xff,", ChartErrorReason.UndefinedNotation, 2, 1, -1)]
    [InlineData("(12a)", ChartErrorReason.TempoNotANumber, 1, 3, -1)]
    [InlineData("{}4}", ChartErrorReason.SubdivisionNotANumber, 1, 2, -1)]
    [InlineData("(120", ChartErrorReason.UnclosedTempo, 4, 0, 0)]
    [InlineData("1,{8", ChartErrorReason.UnclosedSubdivision, 4, 0, 2)]
    [InlineData("(120)1,\n1h[4:\n", ChartErrorReason.UnclosedNoteLength, 14, 0, 10)]
    [InlineData("1-5[8:1", ChartErrorReason.UnclosedSlideLength, 7, 0, 3)]
    [InlineData("1h[4]", ChartErrorReason.NoteLengthForm, 2, 3, -1)]
    [InlineData("1-5[2]", ChartErrorReason.SlideLengthForm, 3, 3, -1)]
    [InlineData("1-5[8:1#2]", ChartErrorReason.SlideLengthNotANumber, 4, 3, -1)]
    [InlineData("1-5[8x:1]", ChartErrorReason.SlideLengthNotANumber, 4, 2, -1)]
    [InlineData("1-9", ChartErrorReason.NotAVertex, 2, 1, -1)]
    [InlineData("1-", ChartErrorReason.NotAVertex, 2, 0, 1)]
    [InlineData("A", ChartErrorReason.TextEndsInNote, 1, 0, 0)]
    [InlineData("1,B", ChartErrorReason.TextEndsInNote, 3, 0, 2)]
    [InlineData("1-A", ChartErrorReason.TextEndsInSlide, 3, 0, 2)]
    [InlineData("1V3", ChartErrorReason.TextEndsInSlide, 3, 0, 1)]
    public void ErrorsPointAtTheBytesAtFault(string text, ChartErrorReason reason, int offset, int length, int openedAt)
    {
        // Latin-1 turns \xff into the single byte 0xFF, which is not valid UTF-8, so the reader
        // meets a broken byte. UTF-8 would encode that character as two valid bytes. The star
        // needs UTF-8 and takes three bytes there, hence its length of 3.
        var bytes = text.Contains('\xff') ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text);
        // ThrowsAny also accepts subclasses of SimaiException, as this test is about the reason
        // and position and not the exact type.
        var error = Assert.ThrowsAny<SimaiException>(() => SimaiConvert.Deserialize(bytes));
        // openedAt is -1 unless the text ended inside something. The case with 1h[4: is 14 bytes
        // long, so its error has offset 14 and length 0, and openedAt is 10, the position of the
        // "[".
        Assert.Equal((reason, offset, length, openedAt), (error.reason, error.offset, error.length, error.openedAt));
    }

    /// <summary>
    /// The messages are compared in full, and ChartReportTests expects some of the same sentences
    /// in the tool's output, so a change of wording has to be made in both places.
    /// </summary>
    [Theory]
    [InlineData("(120){4}1,2,9,4,", "Expected a note (1 to 8, A to E), a separator (\",\", \"/\" or a backtick), a tempo as in (120), a subdivision as in {4} or the end mark E; found \"9\".")]
    [InlineData("1,\t", "Expected a note (1 to 8, A to E), a separator (\",\", \"/\" or a backtick), a tempo as in (120), a subdivision as in {4} or the end mark E; found a tab.")]
    [InlineData("1h[4:\n", "Expected \"]\" to close the note's length; found the end of the chart.")]
    [InlineData("(12a)", "Expected a tempo in beats per minute, as in (120); found \"12a\".")]
    [InlineData("()", "Expected a tempo in beats per minute, as in (120); found nothing.")]
    [InlineData("1h[4]", "Expected a note length written as [4:1], [#1.5] or [150#4:1]; found \"[4]\".")]
    [InlineData("(1e-45)", "Expected a tempo and subdivision that make a step a finite number of seconds; found \"(1e-45)\", which does not.")]
    [InlineData("1-", "Expected a slide vertex (a button 1 to 8 or a sensor A to E); found the end of the chart.")]
    public void MessagesSayWhatWasExpectedAndWhatWasFound(string text, string message)
    {
        // The last part quotes the bytes at fault, brackets included when they belong to the
        // range. What cannot be quoted usefully is put in words: a tab, nothing for an empty pair
        // of brackets, or the end of the chart.
        var error = Assert.ThrowsAny<SimaiException>(() => Read(text));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void ErrorsMadeFromAPositionAloneKeepTheDefaultMessage()
    {
        // An exception built from a line and column alone knows no bytes, so offset and openedAt
        // are -1. The runtime's default message contains the type name, which is what the last
        // check looks for.
        var error = new ChartFormatException(3, 4);
        Assert.Equal((ChartErrorReason.Unknown, -1, -1), (error.reason, error.offset, error.openedAt));
        Assert.Contains(nameof(ChartFormatException), error.Message);
    }

    private static SimaiChart Read(string text) => SimaiConvert.Deserialize(Encoding.UTF8.GetBytes(text));
}
