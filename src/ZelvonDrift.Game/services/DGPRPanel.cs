using System.Collections;
using ZelvonDrift.Platform;

namespace ZelvonDrift.Services;

/// <summary>
/// Passes the privacy-consent flags to the ad service on every launch and shows the consent notice on the first:
/// once the ad service is up (or a few seconds after start), with a continue button and the privacy-policy link.
/// </summary>
public class DGPRPanel : MonoBehaviour
{
    public const string ConsentKey = "GDPR_Consent";
    public const string DoShareKey = "DoShare";

    public GameObject? panel;
    public int sceneToLoadIndex = 1;
    public float timeout = 5f;
    public float startTime;

    /// <summary>The privacy-policy address the notice's link opens (from the build settings).</summary>
    public string privacyPolicyURL = "";

    public static bool DidConsent() => PlayerPrefs.GetInt(ConsentKey, 0) == 1;

    /// <summary>Whether the notice is up now.</summary>
    public bool IsShown => panel is { activeSelf: true };

    protected override void Start() => StartCoroutine(WaitForAds());

    private IEnumerator WaitForAds()
    {
        if (panel is not null) panel.SetActive(false);
        startTime = Time.realtimeSinceStartup;
        while (!PlatformServices.Ads.IsInitialized && Time.realtimeSinceStartup <= timeout && !DidConsent()) yield return null;
        ShowGDPR();
    }

    public void ShowGDPR()
    {
        var consented = DidConsent();
        SetPoliciesConsent();
        if (!consented)
        {
            if (panel is not null) panel.SetActive(true);
            return;
        }
        Debug.Log("Already Confirmed");
        BUTTON_LoadScene();
    }

    public void SetPoliciesConsent()
    {
        var doShare = PlayerPrefs.GetInt(DoShareKey, 0);
        var consent = doShare == 0;
        try
        {
            PlatformServices.Ads.SetDoNotSell(doShare != 0);
            PlatformServices.Ads.SetHasUserConsent(consent);
        }
        catch (Exception e)
        {
            Debug.LogError($"Consent flags refused by the ad service: {e.Message}");
        }
        PlayerPrefs.SetInt(ConsentKey, 1);
        PlayerPrefs.Save();
        Debug.Log("BRAZIL & CCPA SetDoNotSell " + doShare.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Debug.Log("GDPR SetHasUserConsent" + (consent ? "True" : "False"));
    }

    /// <summary>The notice's continue button: the notice closes, and the scene to load (if any) follows a frame later.</summary>
    public void BUTTON_LoadScene()
    {
        // Without a scene to load the notice would stay up for ever; it is done either way.
        if (panel is not null) panel.SetActive(false);
        if (sceneToLoadIndex != -1) StartCoroutine(LoadSceneAfter1Frame());
    }

    public IEnumerator LoadSceneAfter1Frame()
    {
        yield return new WaitForEndOfFrame();
        SceneManager.LoadScene(sceneToLoadIndex);
    }

    /// <summary>Opens <paramref name="URL"/> through the engine, which opens only http and https addresses.</summary>
    public void OpenPrivacyPolicy(string URL)
    {
        if (!Application.OpenURL(URL)) Debug.LogWarning("The privacy policy could not be opened");
    }
}
