namespace ZelvonDrift.Services;

/// <summary>A rewarded-video button: plays the ad and raises success or failure.</summary>
public class WatchVideoScript : MonoBehaviour
{
    public UIEvent OnWatchVideoSuccess = new();
    public UIEvent OnWatchVideoFail = new();

    public void BUTTON_WatchVideo()
    {
        if (!Object.IsAlive(MaxAdsManager.instance))
        {
            // No ad service in this run: the player hears a plain no.
            OnWatchVideoFail.Invoke();
            return;
        }
        MaxAdsManager.instance.ShowRewardedAds(earned =>
        {
            if (earned) OnWatchVideoSuccess.Invoke();
            else OnWatchVideoFail.Invoke();
        }, null);
    }
}
