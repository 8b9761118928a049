namespace ZelvonDrift.Scoring;

/// <summary>
/// A copy of a text that grows to twice its size and fades away over it, then hides; kept and played again for
/// each bounce of its text, so a bounce makes no new object.
/// </summary>
public class TextBounce : MonoBehaviour
{
    [NonSerialized] public Text? copy;
    [NonSerialized] private Vector3 fromScale;
    [NonSerialized] private float fromAlpha;
    // Game time the bounce began: a copy hidden with its panel and shown again later has ended meanwhile.
    [NonSerialized] private float startTime;
    [NonSerialized] private float duration;
    [NonSerialized] private float lifetime;

    /// <summary>Shows <paramref name="source"/>'s text over it again from the start of the bounce.</summary>
    public void Play(Text source, float duration, float lifetime)
    {
        copy ??= GetComponent<Text>();
        if (copy is null) return;
        copy.SetText(source.textChars);
        var c = source.color;
        copy.color = c;
        fromAlpha = c.a;
        fromScale = source.transform.localScale;
        transform.localScale = fromScale;
        this.duration = duration;
        this.lifetime = lifetime;
        startTime = Time.time - Time.deltaTime;
        gameObject.SetActive(true);
    }

    // After the frame's Update, where the bounce was asked for: it moves on the frame it starts, as a tween would.
    protected override void LateUpdate()
    {
        if (copy is null) return;
        var elapsed = Time.time - startTime;
        if (elapsed >= lifetime)
        {
            gameObject.SetActive(false);
            return;
        }
        var t = EaseFunctions.Evaluate(Ease.OutSine, duration > 0f ? elapsed / duration : 1f);
        transform.localScale = fromScale * (1f + t);
        var c = copy.color;
        c.a = fromAlpha * (1f - t);
        copy.color = c;
    }
}
