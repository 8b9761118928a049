namespace ZelvonDrift.Engine;

/// <summary>Something an interface rectangle draws: an image or a text. The pointer finds graphics marked as raycast targets.</summary>
public abstract class Graphic : MonoBehaviour
{
    private Color colorValue = Color.white;
    private CanvasRenderer? rendererCache;

    /// <summary>Bumped when anything that changes the drawing changes.</summary>
    internal int graphicVersion;

    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value) return;
            colorValue = value;
            graphicVersion++;
        }
    }

    private bool raycastTargetValue = true;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget
    {
        get => raycastTargetValue;
        set
        {
            if (raycastTargetValue == value) return;
            raycastTargetValue = value;
            // The hit test's cached lists leave non-targets out.
            World.uiVersion++;
        }
    }

    public RectTransform rectTransform
    {
        get
        {
            if (transform is not RectTransform) go.AddComponent<RectTransform>();
            return (RectTransform)transform;
        }
    }

    public CanvasRenderer canvasRenderer
    {
        get
        {
            if (Object.IsAlive(rendererCache)) return rendererCache;
            rendererCache = go.GetComponent<CanvasRenderer>() ?? go.AddComponent<CanvasRenderer>();
            return rendererCache;
        }
    }

    /// <summary>The canvas this graphic belongs to, if any.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = transform; t is not null; t = t.parent)
                if (t.go.TryGetComponent<Canvas>(out var c) && c.enabled) found = c;
            return found;
        }
    }

    /// <summary>Fades the drawn tint to <paramref name="targetColor"/> (button states use this).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var r = canvasRenderer;
        if (!useAlpha) targetColor.a = r.GetColor().a;
        r.FadeColor(targetColor, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => canvasRenderer.FadeAlpha(alpha, duration, ignoreTimeScale);

    /// <summary>Marks the drawing for a rebuild (cached text layout, fill geometry).</summary>
    public void SetAllDirty() => graphicVersion++;

    protected override void Awake()
    {
        _ = rectTransform;
        _ = canvasRenderer;
    }

    /// <summary>Whether a point in this graphic's own space hits it (the rectangle by default).</summary>
    internal virtual bool HitsLocal(Vector2 local) => rectTransform.rect.Contains(local);
}
