namespace ZelvonDrift.Content.Hud;

/// <summary>
/// Keeps this element just right of a centred text's last glyph (the combo beside the running score), however
/// long the number grows. The width is measured again only when the text changes.
/// </summary>
public class TextEdgeFollower : MonoBehaviour
{
    public Text? target;
    public float gap = 18f;

    // The characters last measured, kept as characters so a number changing every frame makes no string.
    [NonSerialized] private char[] measured = new char[32];
    [NonSerialized] private int measuredLength = -1;
    [NonSerialized] private float halfWidth;

    protected override void LateUpdate()
    {
        if (!Object.IsAlive(target)) return;
        var now = target.textChars;
        if (measuredLength < 0 || !now.SequenceEqual(measured.AsSpan(0, measuredLength)))
        {
            if (measured.Length < now.Length) measured = new char[now.Length * 2];
            now.CopyTo(measured);
            measuredLength = now.Length;
            halfWidth = target.preferredWidth * 0.5f;
        }
        var rt = (RectTransform)transform;
        var at = target.rectTransform.anchoredPosition;
        rt.anchoredPosition = new Vector2(at.X + halfWidth * target.transform.localScale.X + gap, rt.anchoredPosition.Y);
    }
}
