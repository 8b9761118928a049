using System.Collections;
using System.Globalization;
using ZelvonDrift.Content;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Review;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Services;

/// <summary>
/// The store-rating prompt, once in a player's life: the banner goes away, the game's own popup comes up, the
/// store's review flow runs, and only a review flow that ends without an error marks the prompt as done.
/// </summary>
public class RateUs : MonoBehaviour
{
    public const string ObjectName = "Rate Us Script";

    private static RateUs? instance;

    public static Action FinishCallback = static () => { };

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        FinishCallback = static () => { };
    }

    public string rateUsPopupName = RateUsPopup.ResourceName;

    [NonSerialized] private bool running;
    [NonSerialized] private GameObject? popup;

    public static RateUs? Instance
    {
        get => Object.IsAlive(instance) ? instance : null;
        set => instance = value;
    }

    public static RateUs GetOrCreateInstance()
    {
        if (Instance is { } live) return live;
        var go = new GameObject(ObjectName);
        instance = go.AddComponent<RateUs>();
        Object.DontDestroyOnLoad(go);
        return instance;
    }

    public static bool CanShowRateUs() => !SaveDataManager.SaveData.showedRateUs;

    public static void Show(Action? callback)
    {
        // One prompt at a time: a second offer while one runs would stack two store dialogs; it hears the same end.
        if (Instance is { running: true })
        {
            if (callback is not null) FinishCallback += callback;
            return;
        }
        FinishCallback = callback ?? (static () => { });
        var can = CanShowRateUs();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Can Show Rate Us? = {0}", can ? "True" : "False"));
        if (!can) return;
        var rateUs = GetOrCreateInstance();
        rateUs.StartCoroutine(rateUs.ProccessRateUs());
    }

    /// <summary>Whether the game's popup is up now.</summary>
    public bool PopupShown => Object.IsAlive(popup);

    public IEnumerator ProccessRateUs()
    {
        running = true;
        Debug.Log("Started Rate Us Proccess");
        var ads = Object.IsAlive(MaxAdsManager.instance) ? MaxAdsManager.instance : null;
        // Only a banner that was up comes back: the prompt must not show one the player had not got.
        var bannerWasShown = ads is not null && PlatformServices.Ads.IsBannerShown(ads.bannerAdUnitId);
        ads?.HideBannerAds();
        yield return ANDROID_RateUs();
        if (Object.IsAlive(popup)) Object.Destroy(popup);
        popup = null;
        running = false;
        FinishCallback();
        if (bannerWasShown && Object.IsAlive(ads)) ads.ShowBannerAds();
        Debug.Log("Finished Rate Us Proccess");
    }

    public IEnumerator ANDROID_RateUs()
    {
        var review = PlatformServices.Review;
        var requested = false;
        ReviewInfo? info = null;
        string? error = null;
        review.RequestReviewFlow((i, e) =>
        {
            info = i;
            error = e;
            requested = true;
        });
        while (!requested) yield return null;
        if (info is null)
        {
            Debug.Log($"Rate us: the review flow could not start ({error})");
            yield break;
        }
        SpawnRateUsPopup();
        yield return new WaitForSecondsRealtime(1f);

        var launched = false;
        string? launchError = null;
        review.LaunchReviewFlow(info, e =>
        {
            launchError = e;
            launched = true;
        });
        while (!launched) yield return null;
        if (launchError is not null)
        {
            Debug.Log($"Rate us: the review flow ended with an error ({launchError})");
            yield break;
        }
        SaveDataManager.SaveData.showedRateUs = true;
        SaveDataManager.Save();
    }

    public void SpawnRateUsPopup()
    {
        popup = RateUsPopup.Spawn(rateUsPopupName);
        if (popup is not null) Object.DontDestroyOnLoad(popup);
    }
}
