namespace ZelvonDrift.Content;

/// <summary>Shows the winner banner's word only once the banner has grown wide enough to hold it.</summary>
public sealed class MatchPodiumBannerReveal : MonoBehaviour
{
    public RectTransform? banner;
    public Text? label;
    public float fullWidth = 350f;

    protected override void LateUpdate()
    {
        if (!Object.IsAlive(banner) || !Object.IsAlive(label)) return;
        var alpha = Mathf.Clamp01((banner.sizeDelta.X - fullWidth * 0.6f) / (fullWidth * 0.4f));
        var c = label.color;
        if (c.a != alpha) label.color = c with { a = alpha };
    }
}
