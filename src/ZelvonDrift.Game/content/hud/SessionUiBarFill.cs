namespace ZelvonDrift.Content;

/// <summary>
/// A filled bar cut from a rounded image: the image's fill amount (set by whoever drives the bar) moves the right
/// edge of a clip over it, so the bar is cut cleanly instead of its rounded sprite being squeezed. Sits on the track.
/// </summary>
public sealed class SessionUiBarFill : MonoBehaviour
{
    /// <summary>The bar image; its <see cref="Image.fillAmount"/> is read, its drawing stays a whole rounded bar.</summary>
    public Image? fill;

    /// <summary>The clip whose right edge follows the fill amount.</summary>
    public RectTransform? clip;

    public float inset;

    private Vector2 fitted = new(-1f, -1f);

    /// <summary>
    /// A rounded bar over <paramref name="track"/>, inset by <paramref name="inset"/>, clipped from the left by its own fill
    /// amount; the returned image is the one whose fill amount and colour to set.
    /// </summary>
    public static Image Build(RectTransform track, string name, Sprite sprite, Color color, float inset)
    {
        var clip = SessionUiStyle.Group(track, name + " Clip", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        clip.pivot = new Vector2(0f, 0.5f);
        clip.gameObject.AddComponent<RectMask2D>();
        var bar = SessionUiStyle.Group(clip, name, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        bar.pivot = new Vector2(0f, 0.5f);
        var image = SessionUiStyle.Image(bar, sprite, color);
        var follow = track.gameObject.AddComponent<SessionUiBarFill>();
        follow.fill = image;
        follow.clip = clip;
        follow.inset = inset;
        follow.LateUpdate();
        return image;
    }

    protected override void LateUpdate()
    {
        if (!Object.IsAlive(fill) || !Object.IsAlive(clip) || transform is not RectTransform track) return;
        var x = new Vector2(fill.fillAmount, 1f);
        if (clip.anchorMax != x) clip.anchorMax = x;
        // The bar keeps the track's size whatever the clip's width.
        var size = track.rect.size;
        if (size == fitted) return;
        fitted = size;
        var bar = fill.rectTransform;
        bar.anchoredPosition = new Vector2(inset, 0f);
        bar.sizeDelta = size - new Vector2(2f * inset, 2f * inset);
    }
}
