namespace ZelvonDrift.Content;

/// <summary>"Tap to continue" breathes in and out on real time, so it beats at its pace in the slowed world.</summary>
public sealed class ResultsScreenPulse : MonoBehaviour
{
    protected override void OnEnable()
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        DOTween.Kill(group);
        group.alpha = 1f;
        group.DOFade(0.35f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        if (GetComponent<CanvasGroup>() is { } group) DOTween.Kill(group);
    }
}
