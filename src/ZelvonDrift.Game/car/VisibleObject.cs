namespace ZelvonDrift.Car;

/// <summary>
/// Whether any renderer of this object (or of the objects in <see cref="seenThrough"/>) is inside some enabled
/// camera's view, refreshed every frame with the engine's frustum-against-bounds test and the cameras' culling masks.
/// </summary>
public class VisibleObject : MonoBehaviour
{
    public bool isVisible;

    /// <summary>Objects whose renderers count as this object's own: a group that draws nothing itself is seen through its members.</summary>
    public List<GameObject> seenThrough = new();

    private readonly List<Renderer> renderers = new();
    private Camera[] cameras = new Camera[4];

    protected override void Update() => isVisible = SeenByAnyCamera();

    // Object by object, renderer by renderer, each box worked out once for all cameras: a group of props asks this of
    // every member each frame, so nothing is gathered into lists first.
    private bool SeenByAnyCamera()
    {
        if (Camera.allCamerasCount > cameras.Length) cameras = new Camera[Camera.allCamerasCount];
        var count = Camera.GetAllCameras(cameras);
        if (count == 0) return false;
        if (Seen(gameObject, count)) return true;
        foreach (var other in seenThrough)
            if (Object.IsAlive(other) && Seen(other, count)) return true;
        return false;
    }

    private bool Seen(GameObject go, int cameraCount)
    {
        go.GetComponents(renderers);
        if (renderers.Count == 0 || !go.activeInHierarchy) return false;
        var bit = 1 << go.layer;
        foreach (var r in renderers)
        {
            if (!r.enabled) continue;
            var measured = false;
            Bounds box = default;
            for (var c = 0; c < cameraCount; c++)
            {
                var cam = cameras[c];
                if ((cam.cullingMask & bit) == 0) continue;
                if (!measured)
                {
                    box = r.bounds;
                    measured = true;
                }
                if (cam.InView(box)) return true;
            }
        }
        return false;
    }
}
