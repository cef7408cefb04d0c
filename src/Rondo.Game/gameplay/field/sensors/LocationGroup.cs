namespace Rondo.Game.Gameplay.Field.Sensors;

/// <summary>One sensor, or two sensors of which either will do: a waypoint of a slide.</summary>
public readonly record struct LocationGroup
{
    private const int NoSecond = -1;

    public LocationGroup(int location0)
    {
        Location0 = location0;
        Location1 = NoSecond;
    }

    public LocationGroup(int location0, int location1)
    {
        Location0 = location0;
        Location1 = location1;
    }

    public int Location0 { get; }

    /// <summary>The alternative sensor; −1 when there is none.</summary>
    public int Location1 { get; }

    public bool HasSecond => Location1 != NoSecond;

    public static LocationGroup From(int location) => new(location);

    public static LocationGroup From(int location0, int location1) => new(location0, location1);

    public bool IsPressed(in SensorStates sensors) =>
        sensors.IsPressed(Location0) || (HasSecond && sensors.IsPressed(Location1));

    public bool WasReleasedThisFrame(in SensorStates sensors) =>
        sensors.WasReleasedThisFrame(Location0) || (HasSecond && sensors.WasReleasedThisFrame(Location1));

    public override string ToString() => HasSecond ? $"{{{Name(Location0)}, {Name(Location1)}}}" : Name(Location0);

    /// <summary>Sensor name as players write it: A1 for 0xA0, C for the centre.</summary>
    public static string Name(int location) => location == 0xC0
        ? "C"
        : $"{(char)('A' + ((location >> 4) & 0xF) - 0xA)}{(location & 0xF) + 1}";
}
