namespace ZelvonDrift.Engine;

/// <summary>How many particles a system makes while playing: per second and per metre the emitter travels.</summary>
public sealed class ParticleEmission
{
    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public ParticleRange rateOverTime { get; set; } = 10f;

    /// <summary>Particles per metre the emitter moves (world space).</summary>
    public ParticleRange rateOverDistance { get; set; } = 0f;
}
