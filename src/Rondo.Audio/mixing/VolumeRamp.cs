namespace Rondo.Audio.Mixing;

/// <summary>A volume that is constant or slides linearly, as a function of the mixer's frame count.</summary>
internal readonly record struct VolumeRamp(float From, float To, long Start, long Length)
{
    public static VolumeRamp Constant(float value) => new(value, value, 0, 0);

    /// <summary>A slide from <paramref name="from"/> to <paramref name="to"/> starting at frame <paramref name="start"/>.</summary>
    public static VolumeRamp Slide(float from, float to, long start, long length) =>
        length <= 0 ? Constant(to) : new VolumeRamp(from, to, start, length);

    public float ValueAt(long frame)
    {
        if (Length <= 0 || frame >= Start + Length)
        {
            return To;
        }

        if (frame <= Start)
        {
            return From;
        }

        return From + (To - From) * (float)((double)(frame - Start) / Length);
    }

    /// <summary>True while the slide has not reached its target at <paramref name="frame"/>.</summary>
    public bool IsSliding(long frame) => Length > 0 && frame < Start + Length;

    /// <summary>True when the value is the same for every frame of [frame, frame + count).</summary>
    public bool IsConstantOver(long frame, int count) =>
        Length <= 0 || frame >= Start + Length || frame + count <= Start;
}
