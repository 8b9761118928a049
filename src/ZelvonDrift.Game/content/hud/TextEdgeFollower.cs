namespace ZelvonDrift.Content.Hud;

/// <summary>
/// Keeps this element just right of a centred text's last glyph (the combo beside the running score), however
/// long the number grows. The width is measured again only when the text changes.
/// </summary>
public class TextEdgeFollower : MonoBehaviour
{
    public Text? target;
    public float gap = 18f;

    [NonSerialized] private string? measured;
    [NonSerialized] private float halfWidth;

    protected override void LateUpdate()
    {
        if (!Object.IsAlive(target)) return;
        if (!ReferenceEquals(measured, target.text))
        {
            measured = target.text;
            halfWidth = target.preferredWidth * 0.5f;
        }
        var rt = (RectTransform)transform;
        var at = target.rectTransform.anchoredPosition;
        rt.anchoredPosition = new Vector2(at.X + halfWidth * target.transform.localScale.X + gap, rt.anchoredPosition.Y);
    }
}
