namespace ZelvonDrift.UI;

/// <summary>
/// Gives a button its feel: it shrinks while pressed, snaps back and bounces on a click, eases back when the press
/// slides off it, and may bounce once when shown. Always returns to the scale it had when created.
/// </summary>
public class ButtonFeedback : MonoBehaviour, IPointerDownHandler, IPointerExitHandler, IPointerClickHandler
{
    public float startBounce = 0.25f;
    public float clickBounce = 0.05f;
    public float bounceDuration = 0.25f;
    public float highlightScale = 0.9f;
    public float scaleDuration = 0.1f;
    public bool useStartBounceAnimation;
    public Vector3 localScale;
    public bool clicked;

    protected override void Awake() => UpdateLocalScale();

    public void UpdateLocalScale() => localScale = transform.localScale;

    protected override void OnEnable()
    {
        if (!useStartBounceAnimation) return;
        CompleteTweens();
        transform.DOPunchScale(localScale * startBounce, bounceDuration * Time.timeScale, 1, 0f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        clicked = false;
        CompleteTweens();
        transform.DOScale(localScale * highlightScale, scaleDuration * Time.timeScale).SetEase(Ease.OutSine);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (clicked) return;
        CompleteTweens();
        transform.DOScale(localScale, scaleDuration * Time.timeScale).SetEase(Ease.OutSine);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        clicked = true;
        CompleteTweens();
        transform.localScale = localScale;
        if (clickBounce != 0f) transform.DOPunchScale(localScale * clickBounce, bounceDuration * Time.timeScale, 1, 0f);
    }

    // A press during a bounce must start from the resting scale, not from wherever the bounce was.
    private void CompleteTweens()
    {
        DOTween.Complete(transform);
        DOTween.Complete(gameObject);
    }
}
