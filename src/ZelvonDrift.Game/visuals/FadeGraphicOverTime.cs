namespace ZelvonDrift.Visuals;

/// <summary>Each time its object is switched on, the graphic on it starts at <see cref="from"/> and fades to <see cref="to"/> after a wait.</summary>
public class FadeGraphicOverTime : MonoBehaviour
{
    public float delay = 3f;
    public float fadeDuration = 2f;
    public float from = 1f;
    public float to;

    protected override void OnEnable()
    {
        if (GetComponent<Graphic>() is not { } graphic)
        {
            Debug.LogWarning($"FadeGraphicOverTime on '{gameObject.name}': no graphic on the object to fade");
            return;
        }
        DOTween.Complete(graphic);
        var color = graphic.color;
        color.a = from;
        graphic.color = color;
        // The wait shrinks with the time scale, so a slowed game does not stretch it out in real seconds.
        graphic.DOFade(to, fadeDuration).SetDelay(delay * Time.timeScale);
    }
}
