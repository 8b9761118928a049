/*
 * Builds a rating dialog afresh on each Show: a canvas with a dimming backdrop, a centred panel,
 * five star buttons and a refusal button. A click passes 1 to 5, or 0 for the refusal, to the
 * callback given to Show. The click does not close the dialog by itself; DesktopStoreReview calls
 * Hide from its callback. Only the root object is kept between calls.
 */
namespace ZelvonDrift.Platform.Review;

/// <summary>A small in-window rating dialog: five stars and "Not now".</summary>
public sealed class RatingDialog
{
    public const string DialogName = "Rating Dialog";
    public const string NotNowName = "Rating Not Now";
    public const int SortingOrder = 29000;

    private GameObject? root;

    public static string StarName(int stars) => "Rating Star " + stars.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool IsShown => Object.IsAlive(root);

    public void Show(Action<int> chosen)
    {
        // A second Show replaces the open dialog, so at most one root is held at a time.
        Hide();
        root = new GameObject(DialogName, typeof(RectTransform));
        Object.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        var rt = canvas.rectTransform;

        Box(rt, "Rating Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        var panel = Box(rt, "Rating Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 380f), new Color(0.96f, 0.96f, 0.98f, 1f));
        Label(panel, "Rating Title", "<b>Enjoying Zelvon Drift?</b>", 48, new Vector2(0f, 120f), new Vector2(720f, 70f), new Color(0.1f, 0.1f, 0.12f, 1f));
        Label(panel, "Rating Line", "Tap a star to rate it.", 32, new Vector2(0f, 55f), new Vector2(720f, 50f), new Color(0.3f, 0.3f, 0.35f, 1f));
        for (var i = 1; i <= 5; i++)
        {
            // The loop variable is shared by all the lambdas; without this copy every star would
            // report 6, its value after the loop.
            var stars = i;
            // The offsets run -240, -120, 0, 120, 240, so the 100-wide stars have gaps of 20 and
            // stay inside the 760-wide panel.
            var star = Box(panel, StarName(i), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 3) * 120f, -40f), new Vector2(100f, 100f), new Color(1f, 0.75f, 0.1f, 1f));
            Label(star, StarName(i) + " Label", "<b>" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</b>", 44, Vector2.Zero, new Vector2(100f, 100f), new Color(0.2f, 0.12f, 0f, 1f));
            star.gameObject.AddComponent<Button>().onClick.AddListener(() => chosen(stars));
        }
        var notNow = Box(panel, NotNowName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -145f), new Vector2(240f, 60f), new Color(0.85f, 0.85f, 0.88f, 1f));
        Label(notNow, "Rating Not Now Label", "Not now", 30, Vector2.Zero, new Vector2(240f, 60f), new Color(0.2f, 0.2f, 0.25f, 1f));
        notNow.gameObject.AddComponent<Button>().onClick.AddListener(() => chosen(0));
    }

    public void Hide()
    {
        if (Object.IsAlive(root)) Object.Destroy(root);
        // Cleared at once, so IsShown is false from here on, whenever the engine carries out the
        // destruction.
        root = null;
    }

    private static RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color) =>
        UIBuild.Panel(parent, name, anchorMin, anchorMax, position, size, color).rectTransform;

    private static void Label(RectTransform parent, string name, string text, int size, Vector2 position, Vector2 box, Color color) =>
        UIBuild.Label(parent, name, text, size, TextAnchor.MiddleCenter, position, box, color);
}
