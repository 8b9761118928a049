namespace ZelvonDrift.Content;

/// <summary>Keeps a badge's pointer in the colour its tag was given.</summary>
public sealed class MatchScoreboardBadgeTint : MonoBehaviour
{
    public Image? source;
    public Image? target;

    protected override void LateUpdate()
    {
        if (Object.IsAlive(source) && Object.IsAlive(target) && target.color != source.color) target.color = source.color;
    }
}
