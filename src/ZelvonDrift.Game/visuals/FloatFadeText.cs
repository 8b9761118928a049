namespace ZelvonDrift.Visuals;

/// <summary>
/// Once started, floats its object up by <see cref="height"/> and fades its group out over <see cref="fadeDuration"/>.
/// It stays where it ends; whoever made it removes it.
/// </summary>
public class FloatFadeText : MonoBehaviour
{
    public float fadeDuration = 2f;
    public float height = 3f;

    protected override void Start()
    {
        DOTween.Complete(transform);
        var at = transform.position;
        transform.DOMove(at with { Y = at.Y + height }, fadeDuration).SetEase(Ease.OutSine);
        if (GetComponent<CanvasGroup>() is { } group) group.DOFade(0f, fadeDuration).SetEase(Ease.OutSine);
        else Debug.LogWarning($"FloatFadeText on '{gameObject.name}': no group on the object to fade");
    }
}
