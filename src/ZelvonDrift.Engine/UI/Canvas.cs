namespace ZelvonDrift.Engine;

/// <summary>
/// Root of an interface tree. A screen-space canvas covers the window: its rectangle is the window size divided by
/// the scale, so its world units are window pixels (origin bottom-left). A world-space canvas is a rectangle in the
/// 3D scene, seen through <see cref="worldCamera"/> (the main camera when unset). Higher <see cref="sortingOrder"/> draws on top;
/// screen-space canvases draw over world-space ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> enabledCanvases = new();
    private static int nextEnableStamp;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        enabledCanvases.Clear();
        nextEnableStamp = 0;
    }
    internal int enableStamp;

    // The fitters and layout groups below this canvas in walk order, as of a hierarchy version.
    private readonly List<MonoBehaviour> layoutComponents = new();
    private int layoutVersion = -1;

    // What the pointer's hit test looks at below this canvas in walk order, as of a hierarchy and interface version.
    private readonly List<UITree.HitEntry> hitEntries = new();
    private int hitVersion = -1;
    private int hitUiVersion = -1;
    private RenderMode mode = RenderMode.ScreenSpaceOverlay;

    public RenderMode renderMode
    {
        get => mode;
        set
        {
            mode = value;
            UpdateRoot();
        }
    }

    public int sortingOrder { get; set; }

    public Camera? worldCamera { get; set; }

    /// <summary>Window pixels per canvas unit (screen-space canvases).</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>False for a canvas nested in another: it is drawn as part of its root.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
                if (p.go.TryGetComponent<Canvas>(out var c) && c.enabled) return false;
            return true;
        }
    }

    /// <summary>Lays out every canvas now (sizes, layout groups) instead of waiting for the end of the frame.</summary>
    public static void ForceUpdateCanvases() => EventSystem.UpdateCanvases();

    /// <summary>Every fitter and layout group below this canvas, in the layout pass's order (see <see cref="LayoutRebuilder.Rebuild(Canvas)"/>).</summary>
    internal List<MonoBehaviour> LayoutComponents()
    {
        if (layoutVersion == World.hierarchyVersion) return layoutComponents;
        layoutComponents.Clear();
        LayoutRebuilder.Collect(transform, layoutComponents);
        layoutVersion = World.hierarchyVersion;
        return layoutComponents;
    }

    /// <summary>The graphics below this canvas and the objects whose groups or masks scope them, in walk order (see <see cref="UITree.WalkHits"/>).</summary>
    internal List<UITree.HitEntry> HitEntries()
    {
        if (hitVersion == World.hierarchyVersion && hitUiVersion == World.uiVersion) return hitEntries;
        hitEntries.Clear();
        UITree.CollectHits(transform, hitEntries);
        hitVersion = World.hierarchyVersion;
        hitUiVersion = World.uiVersion;
        return hitEntries;
    }

    internal Camera? ViewCamera => Object.IsAlive(worldCamera) ? worldCamera : Camera.main;

    internal override void EngineAwake()
    {
        if (transform is not RectTransform) go.AddComponent<RectTransform>();
    }

    internal override void EngineEnable()
    {
        enableStamp = ++nextEnableStamp;
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
        UpdateRoot();
    }

    internal override void EngineDisable() => enabledCanvases.Remove(this);

    internal override void EngineDestroy() => enabledCanvases.Remove(this);

    /// <summary>Fits a screen-space root canvas to the window.</summary>
    internal void UpdateRoot()
    {
        if (mode != RenderMode.ScreenSpaceOverlay || go is null || transform is not RectTransform rt || !isRootCanvas) return;
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var scaler = go.GetComponent<CanvasScaler>();
        var scale = scaler is { enabled: true } ? scaler.ScaleFor(w, h) : 1f;
        if (scale <= 0f || float.IsNaN(scale)) scale = 1f;
        scaleFactor = scale;
        var size = new Vector2(w / scale, h / scale);
        var half = new Vector2(0.5f, 0.5f);
        if (rt.anchorMin != half) rt.anchorMin = half;
        if (rt.anchorMax != half) rt.anchorMax = half;
        if (rt.pivot != half) rt.pivot = half;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var scl = new Vector3(scale, scale, scale);
        if (rt.localScale != scl) rt.localScale = scl;
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
        var centre = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (rt.position != centre) rt.position = centre;
    }

    // Draw order of root canvases: world-space first, then by sorting order, then the one enabled later on top.
    internal static int CompareDrawOrder(Canvas a, Canvas b)
    {
        var ma = a.mode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        var mb = b.mode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (ma != mb) return ma.CompareTo(mb);
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return a.enableStamp.CompareTo(b.enableStamp);
    }
}
