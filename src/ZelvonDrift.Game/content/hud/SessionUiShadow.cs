namespace ZelvonDrift.Content;

/// <summary>Keeps a label's drop shadow showing the same text, font and size as the label, with the label's alpha.</summary>
public sealed class SessionUiShadow : MonoBehaviour
{
    public Text? face;
    public Text? shadow;

    protected override void LateUpdate()
    {
        if (!Object.IsAlive(face) || !Object.IsAlive(shadow)) return;
        // Character for character, without making a string of numbers that change every frame.
        shadow.SetText(face.textChars);
        shadow.font = face.font;
        shadow.fontSize = face.fontSize;
        shadow.lineSpacing = face.lineSpacing;
        var c = shadow.color;
        var a = SessionUiStyle.Shadow.a * face.color.a;
        if (c.a != a) shadow.color = new Color(c.r, c.g, c.b, a);
    }
}
