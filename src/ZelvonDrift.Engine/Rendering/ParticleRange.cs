namespace ZelvonDrift.Engine;

/// <summary>A value picked at random between <see cref="min"/> and <see cref="max"/> for each new particle; a single number converts to a constant.</summary>
public readonly record struct ParticleRange(float min, float max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    internal float Pick(ref uint seed) => min + (max - min) * ParticleSystem.NextFloat(ref seed);
}
