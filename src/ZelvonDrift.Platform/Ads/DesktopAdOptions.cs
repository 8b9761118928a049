namespace ZelvonDrift.Platform.Ads;

/// <summary>How the desktop's ad stand-in behaves (from the build settings).</summary>
public sealed record DesktopAdOptions
{
    public float InitializeDelay { get; init; } = 0.5f;
    public float LoadDelay { get; init; } = 1f;
    public double FillRate { get; init; } = 0.9;
    public float CloseDelay { get; init; } = 3f;
    public float RewardedDuration { get; init; } = 5f;
    public int Seed { get; init; } = 1;
}
