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

    private float shownAt;

    public static GameObject Build(RectTransform parent, SessionUiStyle style, GameManager manager)
    {
        var root = SessionUiStyle.Group(parent, "No Ghost Notice", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(1280f, 170f));
        SessionUiStyle.Image(root, style.pill, SessionUiStyle.Panel);
        var line = SessionUiStyle.Label(SessionUiStyle.Centre(root, "No Ghost Text", new Vector2(0f, 30f), new Vector2(1200f, 64f)), "", 42, SessionUiStyle.Accent, shadow: 3f);
        SessionUiText.Bind(line, "notice_no_ghost").FitOneLine(42);
        var refunded = SessionUiStyle.Centre(root, "Fee Refunded", new Vector2(0f, -42f), new Vector2(1200f, 52f));
        var refundedText = SessionUiStyle.Label(refunded, "", 34, SessionUiStyle.Gold, shadow: 3f);
        SessionUiText.Bind(refundedText, "notice_fee_refunded").FitOneLine(34);
        refunded.gameObject.SetActive(false);
        root.gameObject.AddComponent<SessionNotice>();
        root.gameObject.SetActive(false);
        manager.noGhostNotice = root.gameObject;
        manager.feeRefundedNotice = refunded.gameObject;
        return root.gameObject;
    }

    protected override void OnEnable() => shownAt = Time.unscaledTime;

    protected override void Update()
    {
        if (Time.unscaledTime - shownAt >= seconds) gameObject.SetActive(false);
    }
}
