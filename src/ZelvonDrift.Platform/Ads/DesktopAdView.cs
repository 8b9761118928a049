/*
 * Turns the mediation's SecondsLeft into countdown text and close-control visibility on every
 * update. DesktopAdPresenter adds it to the overlay and calls Bind, which stores the references
 * and refreshes at once; until then Refresh returns without effect. Granting the reward and
 * closing the ad stay with DesktopAdMediation.
 */
namespace ZelvonDrift.Platform.Ads;

/// <summary>Keeps a shown desktop ad's countdown and close control current.</summary>
public sealed class DesktopAdView : MonoBehaviour
{
    private ShownAd? ad;
    private DesktopAdMediation? mediation;
    private Text? countdown;
    private GameObject? close;

    public void Bind(ShownAd shown, DesktopAdMediation owner, Text countdownText, GameObject closeControl)
    {
        ad = shown;
        mediation = owner;
        countdown = countdownText;
        close = closeControl;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (ad is null || mediation is null || countdown is null || close is null) return;
        var left = mediation.SecondsLeft;
        if (ad.Rewarded)
        {
            countdown.text = left > 0f ? "Reward in " + DesktopAdPresenter.Seconds(left) + " s" : "Reward earned";
            // Closing early is allowed; it just forfeits the reward.
            if (!close.activeSelf) close.SetActive(true);
        }
        else
        {
            countdown.text = left > 0f ? "Close in " + DesktopAdPresenter.Seconds(left) + " s" : "";
            // Calls SetActive just when the state flips: hidden at 0.1 s left, shown at 0.
            if (close.activeSelf != (left <= 0f)) close.SetActive(left <= 0f);
        }
    }
}
