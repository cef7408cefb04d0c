/*
 * Pins down how chart text becomes a model, using small texts whose results are written out as
 * compact strings. Each theory reads its text through Read, flattens one side of the model (times
 * and tempos, notes, or slide paths) and compares it with the expected string, with Number
 * printing the floats. Errors checks the exception type and position for malformed text instead.
 * The remaining tests cover the half of the ring that decides a slide's turn, the capacity of the
 * lists and the end marker.
 */
using System.Globalization;
using System.Text;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

public class SimaiDeserializerTests
{
    // Frame times and each flags, the recorded tempo states and the finish time of a chart text.
    [Theory]
    [InlineData("(120){4}1,2,E", "0 0.5", "0/120/4", 1.0f)]
    [InlineData("(120)1,2", "0 0.5", "0/120/0", 0f)]
    [InlineData("1,2,E", "0 0", "0/0/0", 0f)]
    [InlineData("(120){#0.25}1,2,", "0 0.25", "0/240/4", 0.25f)]
    [InlineData("(120)1`(140)2,3", "0 0 0.42857143", "0/120/0", 0f)]
    [InlineData("(60){4}1,(120)2,", "0 1", "0/60/4 1/120/4", 1f)]
    [InlineData("(120)1,,E,2", "0", "0/120/0", 1.0f)]
    [InlineData("(120)1,E1", "0 0.5", "0/120/0", 0f)]
    [InlineData("E,1", "", "0/0/0", 0f)]
    [InlineData("0,1,", "0*", "0/0/0", 0f)]
    [InlineData("1/2,", "0*", "0/0/0", 0f)]
    [InlineData("12,", "0*", "0/0/0", 0f)]
    [InlineData("1`2,", "0 0", "0/0/0", 0f)]
    [InlineData("(120)1h[1:1],", "0", "0/120/0", 2f)]
    [InlineData("(120)1-5[1:1],", "0", "0/120/0", 2f)]
    [InlineData("(120)1-5[1:1]", "0", "0/120/0", 2f)]
    [InlineData("(120 )1,\r\n( 1.2e2){ 8 }2,", "0 0.5", "0/120/0 0.5/120/8", 0.5f)]
    [InlineData("", "", "0/0/0", 0f)]
    [InlineData("\0 /\r\n", "", "0/0/0", 0f)]
    [InlineData("{4}(120)1,(120),,2", "0 1.5", "0/120/4 0.5/120/4", 1.0f)]
    public void TimesTemposAndFinish(string text, string frames, string tempos, float finish)
    {
        // A step lasts 240 / (tempo * subdivisions) seconds, and without a {} the subdivision
        // counts as 4 although 0 is recorded: (120) alone steps by 0.5. With no tempo at all the
        // steps are 0 long, so 1,2,E puts both frames at 0.
        var chart = Read(text);
        // The star marks an each frame. 1/2 and 12 give one frame with the star, while 1`2 gives
        // two frames at the same time without it. In 0,1, the 0 makes no frame, but the frame of
        // the 1 carries the star.
        Assert.Equal(frames, string.Join(" ", chart.noteFrames.Select(f => Number(f.time) + (f.isEach ? "*" : ""))));
        // A step given in seconds is recorded as a tempo with 4 subdivisions: {#0.25} becomes 60 /
        // 0.25 = 240. A tempo that is set again to the same value is recorded again, as the last
        // case shows.
        Assert.Equal(tempos, string.Join(" ", chart.tempoChanges.Select(t => $"{Number(t.time)}/{Number(t.tempo)}/{Number(t.subdivisions)}")));
        // With an end marker the finish is the time reached there, so (120){4}1,2,E gives 1.
        // Without one it is the time at which the last comma stood, so (120){#0.25}1,2, gives
        // 0.25. A longer note moves it later: a slide of [1:1] at 120 lasts 2 seconds and finishes
        // at 2, its delay of 0.5 not being added.
        Assert.Equal(finish, chart.finishTiming);
    }

    // The notes of the first frame: category, location, styles and length.
    [Theory]
    [InlineData("(120)1h[4:1],", "Hold 00 Hold 0.5")]
    [InlineData("(120)1h[#1.5],", "Hold 00 Hold 1.5")]
    [InlineData("(120)1h[60#4:1],", "Hold 00 Hold 1")]
    [InlineData("(120)1h[8:3],", "Hold 00 Hold 0.75")]
    [InlineData("Ch[4:1]", "Hold C0 Hold 0")]
    [InlineData("C1/C2/C,", "Touch C0 None 0; Touch C0 None 0; Touch C0 None 0")]
    [InlineData("E1/E8/A/B8/D4", "Touch E0 None 0; Touch E7 None 0; Touch A0 None 0; Touch B7 None 0; Touch D3 None 0")]
    [InlineData("1\nh", "Hold 00 Hold 0")]
    [InlineData("1||comment\nh", "Hold 00 Hold 0")]
    [InlineData("1|h", "Hold 00 Hold 0")]
    [InlineData("1bh", "Break 00 Hold 0")]
    [InlineData("1hb", "Break 00 Hold 0")]
    [InlineData("Bh", "Hold B0 Hold 0")]
    [InlineData("8xfm", "Tap 07 Ex, Fireworks, Mine 0")]
    [InlineData("1$", "Tap 00 Star 0")]
    [InlineData("1$$", "Tap 00 Star, Spinning 0")]
    [InlineData("1@$", "Tap 00 None 0")]
    [InlineData("1-5", "Tap 00 Star 0")]
    [InlineData("1@-5[8:1]", "Tap 00 None 0")]
    [InlineData("1b-5[8:1]", "Break 00 Star 0")]
    [InlineData("(120)1h-5[8:1]", "Hold 00 Hold, Star 0.5")]
    [InlineData("(120)1h[4:2]-5[8:1]", "Hold 00 Hold, Star 1")]
    [InlineData("1?-5[8:1]", "")]
    [InlineData("1!-5[8:1]", "")]
    [InlineData("1?", "")]
    public void Notes(string text, string expected)
    {
        var chart = Read(text);
        // A text without frames and a frame without notes both come out as an empty string.
        // 1?-5[8:1] is the second kind: it has no note here, yet Slides finds its path.
        var notes = chart.noteFrames.Count == 0 ? [] : chart.noteFrames[0].notes;
        // The location prints as two hex digits, the area and then the position counted from zero:
        // 8 is 07, D4 is D3, and C, C1 and C2 are all C0. Lengths follow the tempo: [8:3] at 120
        // is three eighths of 0.25 seconds, 0.75, while [60#4:1] brings its own tempo and gives 1.
        Assert.Equal(expected, string.Join("; ", notes.Select(n =>
            $"{n.category} {n.location:X2} {n.styles} {Number(n.length)}")));
    }

    // The slide paths of the first frame: vertices, segments as type@startIndex, delay, duration, flags.
    [Theory]
    [InlineData("(120)1-5[8:1],", "00-04 StraightLine@0 0.5 0.25")]
    [InlineData("(120)1-5[8:1]-7[8:1],", "00-04-06 StraightLine@0,StraightLine@1 0.5 0.5")]
    [InlineData("1V35[8:1]", "00-02-04 EdgeFold@0 0 0")]
    [InlineData("1V35-7", "00-02-04-06 EdgeFold@0,StraightLine@2 0 0")]
    [InlineData("1pp5", "00-04 EdgeCurveCcw@0 0 0")]
    [InlineData("1p5", "00-04 CurveCcw@0 0 0")]
    [InlineData("1qp5", "00-04 CurveCw@0 0 0")]
    [InlineData("1qq5", "00-04 EdgeCurveCw@0 0 0")]
    [InlineData("1q5", "00-04 CurveCw@0 0 0")]
    [InlineData("1pq5", "00-04 CurveCcw@0 0 0")]
    [InlineData("1-p5", "00-04 StraightLine@0 0 0")]
    [InlineData("3>7", "02-06 RingCcw@0 0 0")]
    [InlineData("1>5", "00-04 RingCw@0 0 0")]
    [InlineData("1<5", "00-04 RingCcw@0 0 0")]
    [InlineData("3<7", "02-06 RingCw@0 0 0")]
    [InlineData("1^5", "00-04 RingCcw@0 0 0")]
    [InlineData("1^4", "00-03 RingCw@0 0 0")]
    [InlineData("1v4s8z2w6", "00-03-07-01-05 Fold@0,ZigZagS@1,ZigZagZ@2,Fan@3 0 0")]
    [InlineData("1-A1", "00-A0 StraightLine@0 0 0")]
    [InlineData("1-C,", "00-C0 StraightLine@0 0 0")]
    [InlineData("1?-5[8:1]", "00-04 StraightLine@0 0 0")]
    [InlineData("1!-5[8:1]", "00-04 StraightLine@0 0 0 nointro")]
    [InlineData("1!-5*-3", "00-04 StraightLine@0 0 0 nointro; 00-02 StraightLine@0 0 0 nointro")]
    [InlineData("1-5b[8:1]", "00-04 StraightLine@0 0 0 break")]
    [InlineData("1b-5[8:1]", "00-04 StraightLine@0 0 0")]
    [InlineData("1-5*-3", "00-04 StraightLine@0 0 0; 00-02 StraightLine@0 0 0")]
    [InlineData("1-5**-3", "00-04 StraightLine@0 0 0; 00-02 StraightLine@0 0 0")]
    [InlineData("1*", "")]
    [InlineData("(120)1-5[160#2]", "00-04 StraightLine@0 0.375 2")]
    [InlineData("(120)1-5[1##2]", "00-04 StraightLine@0 1 2")]
    [InlineData("(120)1-5[1##2#4:1]", "00-04 StraightLine@0 0 0")]
    [InlineData("(120)1-5[240#4:2]", "00-04 StraightLine@0 0.25 0.5")]
    [InlineData("(120)1-5[8:1][1##2]", "00-04 StraightLine@0 1 2.25")]
    [InlineData("1-5[0#2]", "00-04 StraightLine@0 0 2")]
    public void Slides(string text, string expected)
    {
        // The delay is one beat unless the brackets say otherwise: 0.5 at 120, 60 / 160 = 0.375
        // for [160#2], and 1 for [1##2]. Durations add up over a path while a later delay replaces
        // the earlier one, so [8:1][1##2] ends with delay 1 and duration 0.25 + 2 = 2.25.
        var chart = Read(text);
        var paths = chart.noteFrames.Count == 0 ? [] : chart.noteFrames[0].slidePaths;
        // The number after @ is the index of the vertex where the segment begins. In 1V35-7 the
        // EdgeFold uses vertices 0, 1 and 2, so the straight line starts at 2 and not at 1.
        Assert.Equal(expected, string.Join("; ", paths.Select(p =>
            string.Join("-", p.vertices.Select(v => v.ToString("X2"))) + " " +
            string.Join(",", p.segments.Select(s => $"{s.type}@{s.startIndex}")) +
            $" {Number(p.delay)} {Number(p.duration)}" +
            (p.isBreak ? " break" : "") + (p.noIntroAnimation ? " nointro" : ""))));
    }

    // Error kind and position; columns count skipped and re-read bytes.
    [Theory]
    [InlineData("1,\t", typeof(UndefinedNotationException), 0, 4)]
    [InlineData("9", typeof(UndefinedNotationException), 0, 1)]
    [InlineData("1 h", typeof(UndefinedNotationException), 0, 4)]
    [InlineData("1,\n2,x", typeof(UndefinedNotationException), 1, 4)]
    [InlineData("1,\r\nx", typeof(UndefinedNotationException), 1, 1)]
    [InlineData("|x", typeof(UndefinedNotationException), 0, 2)]
    [InlineData("|\r|comment\nx", typeof(UndefinedNotationException), 1, 1)]
    [InlineData("|\n|x", typeof(UndefinedNotationException), 1, 2)]
    [InlineData("1||comment\n)", typeof(UndefinedNotationException), 1, 2)]
    [InlineData("(12a)", typeof(TypeMismatchException), 0, 1)]
    [InlineData("1,(12\n0)", typeof(TypeMismatchException), 0, 4)]
    [InlineData("(1,200)", typeof(TypeMismatchException), 0, 1)]
    [InlineData("{x}", typeof(TypeMismatchException), 0, 1)]
    [InlineData("{#}", typeof(TypeMismatchException), 0, 1)]
    [InlineData("{}4}", typeof(TypeMismatchException), 0, 1)]
    [InlineData("(120", typeof(ChartFormatException), 0, 4)]
    [InlineData("{8", typeof(ChartFormatException), 0, 2)]
    [InlineData("{", typeof(ChartFormatException), 0, 1)]
    [InlineData("1h[4]", typeof(ChartFormatException), 0, 3)]
    [InlineData("1h[4:1", typeof(ChartFormatException), 0, 6)]
    [InlineData("1h[4:x]", typeof(TypeMismatchException), 0, 3)]
    [InlineData("1h[#x]", typeof(TypeMismatchException), 0, 3)]
    [InlineData("1h[4:1#2]", typeof(TypeMismatchException), 0, 3)]
    [InlineData("1-", typeof(TypeMismatchException), 0, 2)]
    [InlineData("1-9", typeof(TypeMismatchException), 0, 3)]
    [InlineData("1p", typeof(TypeMismatchException), 0, 2)]
    [InlineData("1V3", typeof(ChartFormatException), 0, 3)]
    [InlineData("1V39", typeof(TypeMismatchException), 0, 4)]
    [InlineData("1-A", typeof(ChartFormatException), 0, 3)]
    [InlineData("A", typeof(ChartFormatException), 0, 1)]
    [InlineData("1/C", typeof(ChartFormatException), 0, 4)]
    [InlineData("1,\nB", typeof(ChartFormatException), 1, 1)]
    [InlineData("1-5[8:1", typeof(ChartFormatException), 0, 4)]
    [InlineData("1-5[2]", typeof(ChartFormatException), 0, 4)]
    [InlineData("1-5[1###2]", typeof(ChartFormatException), 0, 4)]
    [InlineData("1-5[8x:1]", typeof(TypeMismatchException), 0, 4)]
    [InlineData("1-5[1x#2]", typeof(TypeMismatchException), 0, 4)]
    [InlineData("1-5[1x#8:1]", typeof(TypeMismatchException), 0, 11)]
    [InlineData("1-5[8:1#2]", typeof(TypeMismatchException), 0, 10)]
    [InlineData("1-5[120#x:1]", typeof(TypeMismatchException), 0, 4)]
    [InlineData("1-5[1#2#3]", typeof(TypeMismatchException), 0, 4)]
    [InlineData("1-5[1##4:1]", typeof(TypeMismatchException), 0, 4)]
    public void Errors(string text, Type kind, int line, int column)
    {
        var error = Assert.ThrowsAny<SimaiException>(() => Read(text));
        // ThrowsAny also accepts derived types, so the exact type is compared separately.
        Assert.Equal(kind, error.GetType());
        Assert.Equal((line, column), (error.line, error.column));
    }

    /// <summary>
    /// Positions count from zero, so 2 to 5 are the buttons 3 to 6. The half decides which way &gt;
    /// and &lt; turn: in Slides, 1&gt;5 runs clockwise and 3&gt;7 counter-clockwise.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    public void BottomHalf(int index, bool bottom)
    {
        Assert.Equal(bottom, SimaiDeserializer.IsBottomHalf(index));
    }

    /// <summary>
    /// A list that grows by Add starts with room for four items, so one note would leave three
    /// slots unused in each frame. The text covers frames with one note, with two, and with a
    /// slide, as well as empty path lists.
    /// </summary>
    [Fact]
    public void FramesAreShrunkToSize()
    {
        var chart = Read("1,2/3,4-5,");
        Assert.All(chart.noteFrames, f => Assert.Equal(f.notes.Count, f.notes.Capacity));
        Assert.All(chart.noteFrames, f => Assert.Equal(f.slidePaths.Count, f.slidePaths.Capacity));
    }

    /// <summary>
    /// The tab, the 9 and the unclosed brackets would each be an error before the marker. An E
    /// followed by a digit is a touch note and does not end the chart, which is why a line break
    /// follows it here.
    /// </summary>
    [Fact]
    public void EverythingAfterTheEndMarkerIsIgnored()
    {
        var chart = Read("(120)1,E\n\t9(((\u00ff");
        Assert.Single(chart.noteFrames);
    }

    /// <summary>
    /// The reader takes bytes, so a character beyond ASCII in a test text reaches it as several
    /// bytes.
    /// </summary>
    private static SimaiChart Read(string text) => SimaiConvert.Deserialize(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The invariant culture keeps the decimal point on machines whose own culture writes a comma.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
