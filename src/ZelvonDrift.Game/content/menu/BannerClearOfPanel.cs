using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.Content.Menu;

/// <summary>
/// Takes the menu's banner down while this panel is open, so it never covers the panel's bottom row, and puts it back
/// on close when the menu still shows one.
/// </summary>
public sealed class BannerClearOfPanel : MonoBehaviour
{
    private bool hidden;

    protected override void OnEnable()
    {
        if (!Object.IsAlive(MaxAdsManager.instance)) return;
        MaxAdsManager.instance.HideBannerAds();
        hidden = true;
    }

    protected override void OnDisable()
    {
        if (!hidden) return;
        hidden = false;
        var menu = MainMenuUI.Instance;
        if (Object.IsAlive(MaxAdsManager.instance) && menu is not null && menu.shouldShowBanner && menu.bannerShown) MaxAdsManager.instance.ShowBannerAds();
    }
}
