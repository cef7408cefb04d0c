using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Field.Sensors;

/// <summary>
/// Which touch sensors have a finger on them now, and which lost a finger since the previous frame.
/// A plain value the scene fills from its sensors once a frame; slide judgement only reads it.
/// </summary>
public struct SensorStates
{
    private ulong _pressed;
    private ulong _released;

    public static SensorStates None => default;

    public readonly bool IsPressed(int location) => (_pressed & Bit(location)) != 0;

    public readonly bool WasReleasedThisFrame(int location) => (_released & Bit(location)) != 0;

    public void SetPressed(int location, bool pressed) =>
        _pressed = pressed ? _pressed | Bit(location) : _pressed & ~Bit(location);

    public void SetReleasedThisFrame(int location, bool released) =>
        _released = released ? _released | Bit(location) : _released & ~Bit(location);

    /// <summary>Marks every sensor as not released; call at the start of each frame before filling.</summary>
    public void ClearReleases() => _released = 0;

    /// <summary>Copy with one more sensor pressed.</summary>
    public readonly SensorStates With(int location)
    {
        var copy = this;
        copy.SetPressed(location, true);
        return copy;
    }

    private static ulong Bit(int location)
    {
        var group = LocationUtilities.ToNoteGroup(location);
        if (group is < 0xA or > 0xE || (location & ~0xFF) != 0 || (group == 0xC && location != 0xC0))
            throw new ArgumentOutOfRangeException(nameof(location), location, "Not a touch sensor location.");
        return 1UL << ((group - 0xA) * 8 + LocationUtilities.ToNoteIndex(location));
    }
}
