using ZelvonDrift.Car;

namespace ZelvonDrift.Content;

/// <summary>How the ghost recorder's autopilot drives one recording: from a shaky beginner to the autopilot at its best.</summary>
/// <param name="Level">0 the weakest driver … 1 the strongest.</param>
/// <param name="SteerNoise">Largest steering mistake, a fraction of full lock.</param>
/// <param name="LineOffset">Metres right of the driving line (negative: left).</param>
/// <param name="LookAhead">Metres ahead on the line the car aims at, before the speed term.</param>
/// <param name="Powerup">Word of the offer button to click: "rewind", "x2cash" or "skip".</param>
/// <param name="RewindAt">Seconds into the run at which rewind is held (when rewind was picked).</param>
/// <param name="Scheme">Control scheme of the recorded car.</param>
/// <param name="CornerAngle">How sharp a bend must be for the keyboard scheme to drift it on the handbrake; 180 never.</param>
/// <param name="CarIndex">Catalogue car driven.</param>
/// <param name="Upgrades">Upgrades bought for it.</param>
public sealed record GhostSkill(float Level, float SteerNoise, float LineOffset, float LookAhead, string Powerup, float RewindAt, InputType Scheme, float CornerAngle, int CarIndex, int Upgrades)
{
    /// <summary>Below this skill the driver is a beginner on the hold buttons.</summary>
    public const float Beginner = 0.3f;

    /// <summary>
    /// A driver of skill <paramref name="level"/> (0..1) with the rest drawn from the engine's random, which the
    /// recorder has seeded for this recording.
    /// </summary>
    public static GhostSkill Draw(float level, int carCount)
    {
        level = Mathf.Clamp01(level);
        // Mistakes beyond full lock are flicks from lock to lock: a beginner's wandering hold-button steering.
        var noise = 5.5f * MathF.Pow(1f - level, 1.5f) * Random.Range(0.9f, 1.1f);
        var offset = Random.Range(-1f, 1f) * Mathf.Lerp(2.5f, 0.4f, level);
        var lookAhead = 6f * Random.Range(0.85f, 1.2f);
        // Most able drivers take rewind and use it; the others pick it now and then.
        var roll = Random.value;
        var powerup = roll < Mathf.Lerp(0.35f, 0.9f, level) ? "rewind" : roll < 0.85f ? "skip" : "x2cash";
        var rewindAt = Random.Range(8f, 30f);
        // Beginners hold the touch buttons, whose throttle is always on; able players often drive on keys, drifting
        // the sharper bends on the handbrake, or on the slider.
        var pick = Random.value;
        var scheme = level < Beginner ? InputType.LeftRight
            : pick < Mathf.Lerp(0.2f, 0.6f, level) ? InputType.Keyboard : pick < 0.8f ? InputType.LeftRight : InputType.Slider;
        var corner = 35f * Random.Range(0.8f, 1.2f);
        var car = Math.Clamp((int)MathF.Floor(level * carCount * Random.Range(0.7f, 1f)), 0, Math.Max(0, carCount - 1));
        var upgrades = Math.Clamp((int)MathF.Round(level * 5f * Random.Range(0.5f, 1f)), 0, 5);
        return new GhostSkill(level, noise, offset, lookAhead, powerup, rewindAt, scheme, corner, car, upgrades);
    }

    /// <summary>Puts this driver on the level's autopilot.</summary>
    public void Apply(LevelAutopilot pilot)
    {
        pilot.steerNoise = SteerNoise;
        pilot.lineOffset = LineOffset;
        pilot.lookAhead = LookAhead;
        pilot.powerupChoice = Powerup;
        pilot.rewindAt = RewindAt;
        pilot.cornerAngle = CornerAngle;
    }
}
