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
    private readonly List<Renderer> scratch = new();
    private Camera[] cameras = new Camera[4];

    protected override void Update() => isVisible = SeenByAnyCamera();

    private bool SeenByAnyCamera()
    {
        GetComponents(renderers);
        foreach (var other in seenThrough)
        {
            if (!Object.IsAlive(other)) continue;
            other.GetComponents(scratch);
            renderers.AddRange(scratch);
        }
        if (renderers.Count == 0) return false;
        if (Camera.allCamerasCount > cameras.Length) cameras = new Camera[Camera.allCamerasCount];
        var count = Camera.GetAllCameras(cameras);
        for (var c = 0; c < count; c++)
        {
            var cam = cameras[c];
            foreach (var r in renderers)
                if (r.enabled && r.gameObject.activeInHierarchy && (cam.cullingMask & (1 << r.gameObject.layer)) != 0 && cam.InView(r.bounds)) return true;
        }
        return false;
    }
}
