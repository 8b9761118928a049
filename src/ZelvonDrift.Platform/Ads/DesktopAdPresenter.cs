/*
 * Builds ads from widgets at run time: a full-window overlay and a banner strip, each on a root
 * canvas of its own. DesktopAdMediation makes an ad current and then calls Show; the buttons built
 * here report clicks back to the mediation, which calls Hide when the ad closes. The two fields
 * track the live canvases, so a new one replaces the old. Once Show returns, the DesktopAdView on
 * the overlay keeps the countdown and close control current.
 */
using System.Globalization;

namespace ZelvonDrift.Platform.Ads;

/// <summary>
/// Draws the desktop's ads with the engine's widgets: a full-window product card above everything else
/// (the card is the click target, a close control appears after the close delay; a rewarded ad counts down)
/// and a banner strip at the bottom centre.
/// </summary>
public sealed class DesktopAdPresenter : IAdPresenter
{
    public const string OverlayName = "Desktop Ad";
    public const string CardName = "Desktop Ad Card";
    public const string CloseName = "Desktop Ad Close";
    public const string CountdownName = "Desktop Ad Countdown";
    public const string BannerName = "Desktop Ad Banner";
    /// <summary>
    /// The banner uses one less, 29999, so a full-window ad covers it.
    /// </summary>
    public const int SortingOrder = 30000;

    private GameObject? overlay;
    private GameObject? banner;

    public void Show(ShownAd ad, DesktopAdMediation mediation)
    {
        // The field tracks one overlay, and an untracked one would outlive scene changes with
        // nothing left to remove it.
        Hide();
        // The modulo wraps an index past the table's end: with four cards, 5 picks card 1.
        var (title, line, color) = ProductCards.All[ad.ProductIndex % ProductCards.Count];
        var root = RootCanvas(OverlayName, SortingOrder);
        overlay = root.gameObject;

        // The backdrop takes every pointer event, so nothing under the ad is clicked by accident.
        Box(root, "Desktop Ad Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.02f, 0.04f, 0.94f));

        var card = Box(root, CardName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 560f), color);
        var cardButton = card.gameObject.AddComponent<Button>();
        cardButton.onClick.AddListener(mediation.ClickCurrentAd);
        // Keys reach only the close control, once it shows: Enter must not open the advertiser by accident.
        cardButton.navigable = false;
        // Dark lettering on light cards, white on dark ones.
        var ink = 0.299f * color.r + 0.587f * color.g + 0.114f * color.b > 0.55f ? new Color(0.08f, 0.08f, 0.1f, 1f) : Color.white;
        // Worked brightness: Turbo Fizz comes to about 0.49 and gets white ink, Night Run
        // Headlights to about 0.71 and gets dark ink.
        Label(card, "Desktop Ad Title", "<b>" + title + "</b>", 72, TextAnchor.MiddleCenter, new Vector2(0f, 80f), new Vector2(860f, 120f)).color = ink;
        Label(card, "Desktop Ad Line", line, 40, TextAnchor.MiddleCenter, new Vector2(0f, -30f), new Vector2(860f, 80f)).color = ink;
        var call = Box(card, "Desktop Ad Call Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -180f), new Vector2(420f, 80f), new Color(0.08f, 0.08f, 0.1f, 1f));
        // The box takes no pointer hits itself, so a press on it can reach the card's button
        // behind.
        call.GetComponent<Image>()!.raycastTarget = false;
        Label(call, "Desktop Ad Call", "<b>Learn more</b>", 36, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(420f, 80f));
        Label(card, "Desktop Ad Tag", "<b>AD</b>", 28, TextAnchor.UpperLeft, new Vector2(-390f, 240f), new Vector2(100f, 40f)).color = ink;

        var countdown = Label(root, CountdownName, "", 36, TextAnchor.MiddleRight, new Vector2(-340f, -60f), new Vector2(600f, 60f));
        // With both anchors in the top right corner, the label's offset counts from there and
        // follows the window's size.
        countdown.rectTransform.anchorMin = countdown.rectTransform.anchorMax = new Vector2(1f, 1f);

        var close = Box(root, CloseName, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-70f, -150f), new Vector2(100f, 100f), new Color(1f, 1f, 1f, 0.9f));
        Label(close, "Desktop Ad Close Label", "<b>X</b>", 56, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(100f, 100f)).color = new Color(0.1f, 0.1f, 0.12f, 1f);
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.onClick.AddListener(mediation.CloseCurrentAd);
        root.gameObject.AddComponent<NavigationScope>().firstSelected = closeButton;

        // Bind refreshes at once from the mediation's SecondsLeft, which reads the current ad.
        // That ad must therefore be set before Show is called; otherwise the time left would be 0
        // and an interstitial's close control would start out visible.
        var view = overlay.AddComponent<DesktopAdView>();
        view.Bind(ad, mediation, countdown, close.gameObject);
    }

    /// <summary>
    /// Does nothing when no overlay is up, so repeated calls are harmless. The liveness test also
    /// covers an overlay that was already destroyed elsewhere.
    /// </summary>
    public void Hide()
    {
        if (Object.IsAlive(overlay)) Object.Destroy(overlay);
        overlay = null;
    }

    public void ShowBanner(string adUnitId, Color background)
    {
        HideBanner(adUnitId);
        var root = RootCanvas(BannerName, SortingOrder - 1);
        banner = root.gameObject;
        var strip = Box(root, "Desktop Ad Banner Strip", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(960f, 100f), background);
        var strip2 = strip.GetComponent<Image>()!;
        // The strip catches pointer presses so they do not reach controls beneath it; it has no
        // button, so a press does nothing more.
        strip2.raycastTarget = true;
        Label(strip, "Desktop Ad Banner Text", "Grip Master Tyres — slide further, stop sooner  <size=22>AD</size>", 34, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(940f, 100f));
    }

    /// <summary>
    /// The id is not consulted: there is one strip at a time, so hiding any unit removes whichever
    /// is up, and showing a second unit replaces the first.
    /// </summary>
    public void HideBanner(string adUnitId)
    {
        if (Object.IsAlive(banner)) Object.Destroy(banner);
        banner = null;
    }

    private static RectTransform RootCanvas(string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // Keeps the canvas through scene loads, which leaves its removal to Hide or HideBanner.
        Object.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return canvas.rectTransform;
    }

    /// <summary>
    /// Rounds up so the countdown does not reach 0 early: 2.1 gives "3" and 0.2 gives "1".
    /// </summary>
    internal static string Seconds(float s) => Math.Ceiling(s).ToString(CultureInfo.InvariantCulture);

    private static RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color) =>
        UIBuild.Panel(parent, name, anchorMin, anchorMax, position, size, color).rectTransform;

    private static Text Label(RectTransform parent, string name, string text, int size, TextAnchor alignment, Vector2 position, Vector2 box) =>
        UIBuild.Label(parent, name, text, size, alignment, position, box, Color.white);
}
