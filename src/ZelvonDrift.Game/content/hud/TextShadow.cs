namespace ZelvonDrift.Content.Hud;

/// <summary>
/// A dark copy of a text drawn just behind it (an earlier sibling), following its string, style, place and
/// opacity every frame, so a light text stays readable over bright sky and asphalt alike.
/// </summary>
public class TextShadow : MonoBehaviour
{
    public Text? source;
    public Vector2 offset = new(4f, -4f);
    public Color color = new(0f, 0f, 0f, 0.6f);

    [NonSerialized] private Text? self;

    protected override void Awake() => self = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (self is null) return;
        if (!Object.IsAlive(source))
        {
            self.enabled = false;
            return;
        }
        self.enabled = source.isActiveAndEnabled;
        if (!self.enabled) return;
        self.SetText(source.textChars);
        self.font = source.font;
        self.fontSize = source.fontSize;
        self.fontStyle = source.fontStyle;
        self.alignment = source.alignment;
        self.lineSpacing = source.lineSpacing;
        self.horizontalOverflow = source.horizontalOverflow;
        self.verticalOverflow = source.verticalOverflow;
        var tint = color;
        tint.a *= source.color.a;
        self.color = tint;
        var from = source.rectTransform;
        var to = self.rectTransform;
        to.anchorMin = from.anchorMin;
        to.anchorMax = from.anchorMax;
        to.pivot = from.pivot;
        to.sizeDelta = from.sizeDelta;
        to.localScale = from.localScale;
        // The offset lies in the text's own plane, so a text turned to face a camera keeps its shadow behind it.
        to.localRotation = from.localRotation;
        to.localPosition = from.localPosition + Vector3.Transform(new Vector3(offset, 0f), from.localRotation);
    }
}
