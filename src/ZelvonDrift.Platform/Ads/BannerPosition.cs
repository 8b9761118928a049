/*
 * Tells CreateBanner which edge the banner sits on, centred horizontally.
 */
namespace ZelvonDrift.Platform.Ads;

public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
