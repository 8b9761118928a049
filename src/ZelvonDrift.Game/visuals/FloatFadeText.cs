namespace ZelvonDrift.Visuals;

/// <summary>
/// Once started, floats its object up by <see cref="height"/> and fades its group out over <see cref="fadeDuration"/>.
/// It stays where it ends; whoever made it removes it, or plays it again from where it then stands (<see cref="Play"/>).
/// </summary>
public class FloatFadeText : MonoBehaviour
{
    public float fadeDuration = 2f;
    public float height = 3f;

    // Kept after they end, so a text used again floats and fades with the same two tweens.
    [NonSerialized] private Tweener<Vector3>? rise;
    [NonSerialized] private Tweener<float>? fade;

    // Played (or made ready) before its first frame: starting does not play it again.
    [NonSerialized] private bool played;

    protected override void Start()
    {
        if (!played) Play();
    }

    /// <summary>Makes the float and the fade now and leaves them at their end, for a text kept hidden until its first <see cref="Play"/>.</summary>
    public void Prepare()
    {
        Play();
        rise?.Complete();
        fade?.Complete();
    }

    /// <summary>Floats up and fades out from where the object is now and from its group's alpha now.</summary>
    public void Play()
    {
        played = true;
        DOTween.Complete(transform);
        var at = transform.position;
        var end = at with { Y = at.Y + height };
        if (rise is { } r && r.IsActive()) r.ChangeEndValue(end, fadeDuration).ReadStartValueAgain().Restart();
        else rise = transform.DOMove(end, fadeDuration).SetEase(Ease.OutSine).SetAutoKill(false);
        if (GetComponent<CanvasGroup>() is { } group)
        {
            if (fade is { } f && f.IsActive() && ReferenceEquals(f.target, group)) f.ChangeEndValue(0f, fadeDuration).ReadStartValueAgain().Restart();
            else fade = group.DOFade(0f, fadeDuration).SetEase(Ease.OutSine).SetAutoKill(false);
        }
        else Debug.LogWarning($"FloatFadeText on '{gameObject.name}': no group on the object to fade");
    }
}
