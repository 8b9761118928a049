namespace ZelvonDrift.Platform.Ads;

/// <summary>Draws the desktop's ads in the window.</summary>
public interface IAdPresenter
{
    void Show(ShownAd ad, DesktopAdMediation mediation);
    void Hide();
    void ShowBanner(string adUnitId, Color background);
    void HideBanner(string adUnitId);
}
