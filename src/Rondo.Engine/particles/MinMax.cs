namespace Rondo.Engine.Particles;

/// <summary>A value drawn uniformly between two bounds each time a particle is born.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float value) : this(value, value)
    {
    }

    public float Sample(ref ParticleRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();

    public static implicit operator MinMax(float value) => new(value);
}
