namespace ZelvonDrift.Content;

/// <summary>The "-1" by the powerup count: each time it is shown it rises and fades away.</summary>
public sealed class PowerupPanelMinusOne : MonoBehaviour
{
    private Vector2 home;
    private bool placed;

    protected override void OnEnable()
    {
        if (transform is not RectTransform rt) return;
        if (!placed)
        {
            home = rt.anchoredPosition;
            placed = true;
        }
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        DOTween.Kill(rt);
        DOTween.Kill(group);
        rt.anchoredPosition = home;
        group.alpha = 1f;
        rt.DOAnchorPos(home + new Vector2(0f, 70f), 0.9f).SetEase(Ease.OutCubic).SetUpdate(true);
        group.DOFade(0f, 0.45f).SetDelay(0.45f).SetUpdate(true);
    }
}
