namespace ZelvonDrift.Content.Hud;

/// <summary>
/// The cone award's pop animation, replayed each time its object is switched on: it springs up from small,
/// drifts upward, then fades and switches itself off. Switching it off and on again mid-way starts it afresh.
/// </summary>
public class ConeRewardPop : MonoBehaviour
{
    public const float GrowTime = 0.14f;
    public const float SettleTime = 0.1f;
    public const float HoldTime = 0.95f;
    public const float FadeTime = 0.35f;

    /// <summary>Whole length of one pop, from switching on to switching itself off.</summary>
    public const float Length = GrowTime + SettleTime + HoldTime + FadeTime;

    public float startScale = 0.45f;
    public float overshootScale = 1.15f;
    public float rise = 40f;

    [NonSerialized] private Vector2 restPosition;
    [NonSerialized] private bool hasRest;
    [NonSerialized] private CanvasGroup? group;
    // Seconds into the pop; played by hand, so an award makes no tweens.
    [NonSerialized] private float elapsed;

    protected override void OnEnable()
    {
        var rt = (RectTransform)transform;
        if (!hasRest)
        {
            restPosition = rt.anchoredPosition;
            hasRest = true;
        }
        group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        rt.anchoredPosition = restPosition;
        transform.localScale = Vector3.One * startScale;
        elapsed = 0f;
    }

    // After Update, where the award switched it on: it moves on its first frame.
    protected override void LateUpdate()
    {
        elapsed += Time.deltaTime;
        var t = elapsed;
        var scale = t < GrowTime
            ? Mathf.LerpUnclamped(startScale, overshootScale, EaseFunctions.Evaluate(Ease.OutQuad, t / GrowTime))
            : Mathf.LerpUnclamped(overshootScale, 1f, EaseFunctions.Evaluate(Ease.InOutSine, (t - GrowTime) / SettleTime));
        transform.localScale = Vector3.One * scale;
        var rt = (RectTransform)transform;
        var y = Mathf.LerpUnclamped(restPosition.Y, restPosition.Y + rise, EaseFunctions.Evaluate(Ease.OutSine, t / Length));
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
        const float fadeFrom = GrowTime + SettleTime + HoldTime;
        if (group is not null && t >= fadeFrom) group.alpha = 1f - EaseFunctions.Evaluate(Ease.InQuad, (t - fadeFrom) / FadeTime);
        if (t >= Length) gameObject.SetActive(false);
    }
}
