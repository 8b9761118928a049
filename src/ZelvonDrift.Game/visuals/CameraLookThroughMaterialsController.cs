using ZelvonDrift.Car;
using ZelvonTools;

namespace ZelvonDrift.Visuals;

/// <summary>
/// On the level camera: every frame a ray from the camera towards the player's car finds the tagged scenery in the
/// way (and beyond the car: the ray is not cut there) and turns it see-through; scenery the ray stops finding turns
/// back. A ray that starts inside a collider does not see it, so a second ray from the car back to the camera
/// finds the scenery the camera itself has moved into.
/// </summary>
public class CameraLookThroughMaterialsController : MonoBehaviour
{
    public string hideTag = Tags.Hide;
    public List<CameraLookThroughMaterialsParent> parents = new();

    /// <summary>
    /// Cast the rays in a headless run as well (their tests). Otherwise nothing is drawn there and nothing in the game
    /// reads which scenery is see-through, so the two rays a frame are left out.
    /// </summary>
    public bool simulateHeadless;

    // Refilled by every frame's ray.
    private readonly List<RaycastHit> hits = new();

    protected override void LateUpdate()
    {
        if (Application.isBatchMode && !simulateHeadless) return;
        var car = CarMasterController.Instance;
        if (!Object.IsAlive(car)) return;
        var origin = transform.position;
        var target = car.transform.position;
        var direction = origin.DirectionTo(target);
        if (direction == Vector3.Zero) return;
        Physics.RaycastAll(origin, direction, hits, float.PositiveInfinity, Physics.DefaultRaycastLayers);
        ManageHits(hits);
        Physics.RaycastAll(target, -direction, hits, Vector3.Distance(origin, target), Physics.DefaultRaycastLayers);
        ManageHits(hits);
        var frame = Time.frameCount;
        for (var i = parents.Count - 1; i >= 0; i--)
        {
            var parent = parents[i];
            if (Object.IsAlive(parent) && parent.lastUpdateFrame == frame) continue;
            if (Object.IsAlive(parent)) parent.Show();
            parents.RemoveAt(i);
        }
    }

    private void ManageHits(List<RaycastHit> found)
    {
        foreach (var hit in found)
        {
            var go = hit.collider?.gameObject;
            if (go is null || go.tag != hideTag) continue;
            ManageParent(go.GetComponentInParent<CameraLookThroughMaterialsParent>());
        }
    }

    public void ManageParent(CameraLookThroughMaterialsParent? parent)
    {
        if (!Object.IsAlive(parent)) return;
        if (!parents.Contains(parent))
        {
            parents.Add(parent);
            parent.Hide();
        }
        parent.lastUpdateFrame = Time.frameCount;
    }
}
