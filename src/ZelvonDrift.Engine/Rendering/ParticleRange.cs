namespace ZelvonDrift.Engine;

/// <summary>A value picked at random between <see cref="min"/> and <see cref="max"/> for each new particle; a single number converts to a constant.</summary>
public readonly record struct ParticleRange(float min, float max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    /// <summary>The value of a constant range (the upper end of a random one), for code that eases a rate toward a target.</summary>
    public float constant => max;

    internal float Pick(ref uint seed) => min + (max - min) * ParticleSystem.NextFloat(ref seed);
}
