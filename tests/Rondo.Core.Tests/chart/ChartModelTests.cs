/*
 * Pins down the arithmetic of small chart helpers: step lengths in TempoChange, note locations
 * packed into one number, and trimming the end of raw text. In a location the high hex digit is
 * the group and the low one the index, 0 to 7, so 0xA7 is index 7 of group 10.
 */
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

public class ChartModelTests
{
    [Theory]
    [InlineData(120f, 0f, 0.5f)]
    [InlineData(120f, 8f, 0.25f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 8f, 0f)]
    public void SecondsPerBeat(float tempo, float subdivisions, float expected)
    {
        // At 120 bpm a bar of four beats lasts 2 s, so 8 subdivisions give 0.25 s. Zero
        // subdivisions give the length of one beat, and a zero tempo gives 0 where a plain
        // division would give infinity.
        Assert.Equal(expected, new TempoChange(0, tempo, subdivisions).SecondsPerBeat);
    }

    [Fact]
    public void SetSecondsMakesOneStepLastThatLong()
    {
        var tempo = new TempoChange(1, 120, 8);
        tempo.SetSeconds(0.25f);
        // A step of 0.25 s is expressed as a quarter note at 60 / 0.25 = 240 bpm, replacing both
        // old values but not the time.
        Assert.Equal(4f, tempo.subdivisions);
        Assert.Equal(240f, tempo.tempo);
        Assert.Equal(0.25f, tempo.SecondsPerBeat);
        Assert.Equal(1f, tempo.time);
    }

    [Fact]
    public void InvalidTempoStandsForNoTempo()
    {
        Assert.Equal(new TempoChange(-1, 0, 0), TempoChange.invalid);
        Assert.Equal(0f, TempoChange.invalid.SecondsPerBar);
    }

    [Theory]
    [InlineData(0x07, 1, 0x00)]
    [InlineData(0x00, -1, 0x07)]
    [InlineData(0xA3, 2, 0xA5)]
    [InlineData(0xC0, 3, 0xC0)]
    [InlineData(0xE6, -9, 0xE5)]
    public void RotateNoteIndex(int location, int delta, int expected)
    {
        // The index wraps within 0 to 7 and the group stays: 0xE6 turned by -9 goes from 6 to -3,
        // which wraps to 5. Group 0xC does not turn at all.
        Assert.Equal(expected, LocationUtilities.RotateNoteIndex(location, delta));
    }

    [Theory]
    [InlineData(0x03, 3, 0, true)]
    [InlineData(0xA7, 7, 10, false)]
    [InlineData(0xC0, 0, 12, false)]
    [InlineData(0xE2, 2, 14, false)]
    public void IndexGroupAndKind(int location, int index, int group, bool isTap)
    {
        Assert.Equal(index, LocationUtilities.ToNoteIndex(location));
        Assert.Equal(group, LocationUtilities.ToNoteGroup(location));
        Assert.Equal(isTap, LocationUtilities.IsTap(location));
        Assert.Equal(!isTap, LocationUtilities.IsTouch(location));
    }

    [Fact]
    public void WithNoteIndexTakesTheIndexModuloEight()
    {
        Assert.Equal(0xE1, LocationUtilities.WithNoteIndex(0xE2, 9));
        Assert.Equal(0x05, LocationUtilities.WithNoteIndex(0x01, 5));
    }

    [Theory]
    [InlineData(new byte[] { 49, 44, 50, 44, 13, 10, 32, 13, 10 }, new byte[] { 49, 44, 50, 44 })]
    [InlineData(new byte[] { 9 }, new byte[] { 9 })]
    [InlineData(new byte[] { 13, 10 }, new byte[0])]
    [InlineData(new byte[0], new byte[0])]
    [InlineData(new byte[] { 32, 9, 32 }, new byte[] { 32, 9 })]
    public void TrimEnd(byte[] input, byte[] expected)
    {
        // Spaces, carriage returns and line feeds go, but a tab (9) stays and stops the trimming.
        Assert.Equal(expected, MemoryUtilities.TrimEnd(input).ToArray());
    }
}
