using ZelvonDrift.Platform;
using ZelvonDrift.Services;
using S = ZelvonDrift.Content.SessionUiStyle;

namespace ZelvonDrift.Content;

/// <summary>
/// The screens that stand over every scene from the start-up on: the one-time consent notice and the popup that
/// blocks the game while the device is offline. Each has its own canvas and survives scene loads.
/// </summary>
public static class StartupScreens
{
    public const string ConsentObjectName = "GDPR Panel";
    public const string ConsentNoticeName = "Consent Notice";
    public const string ContinueButtonName = "Consent Continue";
    public const string PrivacyLinkName = "Privacy Policy Link";
    public const string OfflinePopupName = "No Internet Popup";
    public const string QuitButtonName = "No Internet Quit";

    // The notice over the menu and its options; the offline popup over everything, ads and dialogs included,
    // since nothing under it may be used while it is up.
    public const int ConsentSortingOrder = 25000;
    public const int OfflineSortingOrder = 31000;

    /// <summary>The consent component with its notice, hidden until it decides; loads nothing when it is done.</summary>
    public static DGPRPanel Consent()
    {
        var style = new S();
        var root = Overlay(ConsentObjectName, ConsentSortingOrder);
        var consent = root.gameObject.AddComponent<DGPRPanel>();
        // The preload opens the menu by itself; the notice stays over whatever is on screen until it is answered.
        consent.sceneToLoadIndex = -1;
        consent.privacyPolicyURL = BuildSettings.Current.privacyPolicyUrl;

        var notice = S.Fill(root, ConsentNoticeName);
        S.Image(notice, null, S.Dim, raycast: true);
        notice.gameObject.AddComponent<NavigationScope>();
        var card = style.Card(notice, "Consent Card", Vector2.Zero, new Vector2(1000f, 600f)).rectTransform;
        Loc(S.Label(S.Group(card, "Consent Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(880f, 70f)), "", 52, S.Gold), "startup_privacy_title", 52);
        var body = S.Label(S.Group(card, "Consent Text", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 200f)), "", 32, Color.white, bold: false, shadow: 0f);
        SessionUiText.Bind(body, "startup_privacy_text");

        var link = style.Button(card, PrivacyLinkName, new Vector2(0f, -120f), new Vector2(420f, 70f), S.Blue, "", () => consent.OpenPrivacyPolicy(consent.privacyPolicyURL), out var linkLabel, 30);
        Loc(linkLabel, "startup_privacy_policy", 30);
        var next = style.Button(card, ContinueButtonName, new Vector2(0f, -222f), new Vector2(460f, 100f), S.Go, "", consent.BUTTON_LoadScene, out var nextLabel, 44);
        Loc(nextLabel, "startup_continue", 44);
        notice.gameObject.GetComponent<NavigationScope>()!.firstSelected = next;
        // Hidden until the consent component decides, so it never flashes up on a later launch.
        notice.gameObject.SetActive(false);
        consent.panel = notice.gameObject;
        return consent;
    }

    /// <summary>The connectivity gate with its popup, hidden while online.</summary>
    public static ForceInternetConnection ConnectionGate()
    {
        var style = new S();
        var root = Overlay(ForceInternetConnection.ObjectName, OfflineSortingOrder);
        var gate = root.gameObject.AddComponent<ForceInternetConnection>();

        var popup = S.Fill(root, OfflinePopupName);
        S.Image(popup, null, new Color(0.01f, 0.02f, 0.05f, 0.86f), raycast: true);
        popup.gameObject.AddComponent<NavigationScope>();
        var card = style.Card(popup, "No Internet Card", Vector2.Zero, new Vector2(900f, 520f)).rectTransform;
        // A plug with its cord cut, drawn from shapes.
        var mark = S.Centre(card, "No Internet Mark", new Vector2(0f, 150f), new Vector2(110f, 110f));
        S.Image(mark, style.disc, S.Hot);
        S.Label(S.Centre(mark, "No Internet Mark Face", Vector2.Zero, new Vector2(100f, 100f)), "!", 72, Color.white, shadow: 0f);
        Loc(S.Label(S.Group(card, "No Internet Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 45f), new Vector2(820f, 70f)), "", 50, Color.white), "startup_offline_title", 50);
        var body = S.Label(S.Group(card, "No Internet Text", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(800f, 110f)), "", 30, S.Soft, bold: false, shadow: 0f);
        SessionUiText.Bind(body, "startup_offline_text");
        var quit = style.Button(card, QuitButtonName, new Vector2(0f, -180f), new Vector2(360f, 96f), S.Hot, "", gate.BUTTON_Quit, out var quitLabel, 40);
        Loc(quitLabel, "startup_quit", 40);
        popup.gameObject.GetComponent<NavigationScope>()!.firstSelected = quit;
        popup.gameObject.SetActive(false);
        gate.noInternetPopup = popup.gameObject;
        return gate;
    }

    private static RectTransform Overlay(string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return canvas.rectTransform;
    }

    private static void Loc(Text label, string key, int size) => SessionUiText.Bind(label, key).FitOneLine(size);
}
