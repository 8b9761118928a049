/*
 * Carries the four ad settings from BuildSettings.AdOptions and copies them one for one into a new
 * DesktopAdOptions.
 */
namespace ZelvonDrift.Platform;

public readonly record struct DesktopAdOptionsRecord(float LoadDelay, float FillRate, float CloseDelay, float RewardedDuration)
{
    public Ads.DesktopAdOptions ToOptions() => new()
    {
        LoadDelay = LoadDelay,
        FillRate = FillRate,
        CloseDelay = CloseDelay,
        RewardedDuration = RewardedDuration,
    };
}
