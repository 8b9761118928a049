using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>
/// A banner under the timer that tells the player why a ghost match became a solo run (no ghost to race on this
/// level) and that the fee came back; it hides itself after a few seconds.
/// </summary>
public sealed class SessionNotice : MonoBehaviour
{
    /// <summary>Real seconds the banner stays up.</summary>
    public float seconds = 5f;

    public CanvasGroup? group;
    public RectTransform? line;
    public GameObject? refunded;

    private float shownAt;

    public static GameObject Build(RectTransform parent, SessionUiStyle style, GameManager manager)
    {
        var root = SessionUiStyle.Group(parent, "No Ghost Notice", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(1280f, 170f));
        SessionUiStyle.Image(root, style.pill, SessionUiStyle.Panel);
        var lineBox = SessionUiStyle.Centre(root, "No Ghost Text", new Vector2(0f, 30f), new Vector2(1200f, 64f));
        var line = SessionUiStyle.Label(lineBox, "", 42, SessionUiStyle.Accent, shadow: 3f);
        SessionUiText.Bind(line, "notice_no_ghost").FitOneLine(42);
        var refunded = SessionUiStyle.Centre(root, "Fee Refunded", new Vector2(0f, -42f), new Vector2(1200f, 52f));
        var refundedText = SessionUiStyle.Label(refunded, "", 34, SessionUiStyle.Gold, shadow: 3f);
        SessionUiText.Bind(refundedText, "notice_fee_refunded").FitOneLine(34);
        refunded.gameObject.SetActive(false);
        var notice = root.gameObject.AddComponent<SessionNotice>();
        notice.group = root.gameObject.AddComponent<CanvasGroup>();
        notice.group.blocksRaycasts = false;
        notice.line = lineBox;
        notice.refunded = refunded.gameObject;
        root.gameObject.SetActive(false);
        manager.noGhostNotice = root.gameObject;
        manager.feeRefundedNotice = refunded.gameObject;
        return root.gameObject;
    }

    protected override void OnEnable() => shownAt = Time.unscaledTime;

    // One line, or two when the fee came back.
    protected override void Start()
    {
        var twoLines = refunded is not null && refunded.activeSelf;
        ((RectTransform)transform).sizeDelta = new Vector2(1280f, twoLines ? 170f : 100f);
        if (line is not null) line.anchoredPosition = new Vector2(0f, twoLines ? 30f : 0f);
    }

    // Kept back while the powerup offer fills the middle of the screen; the time runs once the drive is on.
    protected override void Update()
    {
        var driving = GameManager.Instance?.GameState is not (null or GameState.PreGame);
        if (group is not null) group.alpha = driving ? 1f : 0f;
        if (!driving) shownAt = Time.unscaledTime;
        else if (Time.unscaledTime - shownAt >= seconds) gameObject.SetActive(false);
    }
}
