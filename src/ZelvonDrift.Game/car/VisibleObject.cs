namespace ZelvonDrift.Car;

/// <summary>
/// Whether any renderer of this object is inside some enabled camera's view, refreshed every frame
/// from the renderers' bounds against each camera's frustum.
/// </summary>
public class VisibleObject : MonoBehaviour
{
    public bool isVisible;

    private readonly List<Renderer> renderers = new();
    private Camera[] cameras = new Camera[4];

    protected override void Update() => isVisible = SeenByAnyCamera();

    private bool SeenByAnyCamera()
    {
        GetComponents(renderers);
        if (renderers.Count == 0) return false;
        if (Camera.allCamerasCount > cameras.Length) cameras = new Camera[Camera.allCamerasCount];
        var count = Camera.GetAllCameras(cameras);
        for (var c = 0; c < count; c++)
        {
            var cam = cameras[c];
            foreach (var r in renderers)
                if (r.enabled && r.gameObject.activeInHierarchy && InFrustum(r.bounds, cam)) return true;
        }
        return false;
    }

    // Conservative: visible when any corner or the centre lands in the view, or the box holds the camera.
    private static bool InFrustum(Bounds b, Camera cam)
    {
        if (b.Contains(cam.transform.position)) return true;
        var min = b.min;
        var max = b.max;
        for (var i = 0; i < 9; i++)
        {
            var p = i == 8 ? b.center : new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = cam.WorldToViewportPoint(p);
            if (v.Z > cam.nearClipPlane && v.Z < cam.farClipPlane && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f) return true;
        }
        return false;
    }
}
