namespace Rondo.Core.Chart;

/// <summary>
/// A location is one small integer: the low nibble is the index 0 to 7, the high nibble the group
/// (0 for the eight buttons, 0xA to 0xE for sensor groups A to E; the centre sensor is always 0xC0).
/// </summary>
public static class LocationUtilities
{
    public static int ToNoteIndex(int location) => location & 0xF;

    /// <summary>0 for buttons, 10 to 14 for sensor groups A to E.</summary>
    public static int ToNoteGroup(int location) => (location >> 4) & 0xF;

    public static int WithNoteIndex(int location, int index) => (location & 0xF0) | (index & 7);

    public static bool IsTap(int location) => (location & 0xF0) == 0;

    public static bool IsTouch(int location) => (location & 0xF0) != 0;

    /// <summary>Moves the index by <paramref name="delta"/> steps modulo 8; the centre sensor has nowhere to turn.</summary>
    public static int RotateNoteIndex(int location, int delta)
    {
        if ((location & 0xF0) == 0xC0)
        {
            return location;
        }

        return (location & 0xF0) | ((location + delta) & 7);
    }
}
