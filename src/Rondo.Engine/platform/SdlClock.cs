using Rondo.Engine.Timing;
using SDL;

namespace Rondo.Engine.Platform;

/// <summary>SDL's nanosecond tick counter, the same base as its event timestamps.</summary>
internal sealed class SdlClock : IClock
{
    public double Now => SDL3.SDL_GetTicksNS() / 1e9;

    /// <summary>An SDL event timestamp as engine real time.</summary>
    public static double EventTime(ulong timestampNs) => Time.ToRealTime(timestampNs / 1e9);
}
