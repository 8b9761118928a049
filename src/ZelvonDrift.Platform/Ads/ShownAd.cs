/*
 * Carries one shown ad from DesktopAdMediation to its presenter and view.
 */
namespace ZelvonDrift.Platform.Ads;

/// <summary>An ad on screen on the desktop.</summary>
public sealed class ShownAd(string adUnitId, bool rewarded, string placement, float shownAt, int productIndex)
{
    public string AdUnitId { get; } = adUnitId;
    public bool Rewarded { get; } = rewarded;
    public string Placement { get; } = placement;
    /// <summary>
    /// Unscaled time in seconds, from which the close delay and reward countdown run.
    /// </summary>
    public float ShownAt { get; } = shownAt;
    public int ProductIndex { get; } = productIndex;
    /// <summary>
    /// Set before the reward is raised, so it is not granted twice.
    /// </summary>
    public bool RewardGranted { get; set; }
}
