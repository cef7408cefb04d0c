using System.Text;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>The reader allocates the model and nothing per token: no strings for numbers, no copies of the text.</summary>
public class ReaderAllocationTests
{
    // A one-note frame: the frame (40 bytes), its two lists (32 each), a one-element note array (32),
    // the note (32), and on average 16 bytes of the chart's frame list growing by doubling.
    private const long OneNoteFrameBytes = 184;

    [Theory]
    [InlineData("1,")]
    [InlineData("1h[4:1],")]
    [InlineData("1h[120#4:1],")]
    [InlineData("Ch[#1.5],")]
    [InlineData("1,|| a comment\n")]
    public void EachFrameCostsOnlyItsModelObjects(string frame)
    {
        var small = Chart(frame, 1000);
        var large = Chart(frame, 2000);
        Allocated(small);
        Allocated(large);

        var perFrame = (Allocated(large) - Allocated(small)) / 1000.0;
        Assert.InRange(perFrame, OneNoteFrameBytes - 8, OneNoteFrameBytes + 8);
    }

    [Fact]
    public void StepsAndTempoAllocateAlmostNothing()
    {
        var text = Encoding.UTF8.GetBytes("(120){8}" + string.Concat(Enumerable.Repeat(",, ,|| comment\r\n", 5000)) + "E");
        Allocated(text);
        Assert.InRange(Allocated(text), 0, 1024);
    }

    private static byte[] Chart(string frame, int count) =>
        Encoding.UTF8.GetBytes("(120){4}" + string.Concat(Enumerable.Repeat(frame, count)) + "E");

    private static long Allocated(byte[] text)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(SimaiConvert.Deserialize(text));
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
