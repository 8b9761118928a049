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

    protected override void OnEnable()
    {
        var rt = (RectTransform)transform;
        if (!hasRest)
        {
            restPosition = rt.anchoredPosition;
            hasRest = true;
        }
        DOTween.Kill(this);
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        rt.anchoredPosition = restPosition;
        transform.localScale = Vector3.One * startScale;
        DOTween.Sequence()
            .Append(transform.DOScale(overshootScale, GrowTime).SetEase(Ease.OutQuad))
            .Append(transform.DOScale(1f, SettleTime).SetEase(Ease.InOutSine))
            .Insert(0f, rt.DOAnchorPosY(restPosition.Y + rise, Length).SetEase(Ease.OutSine))
            .Insert(GrowTime + SettleTime + HoldTime, group.DOFade(0f, FadeTime).SetEase(Ease.InQuad))
            .AppendCallback(() => gameObject.SetActive(false))
            .SetTarget(this);
    }

    protected override void OnDisable() => DOTween.Kill(this);
}
