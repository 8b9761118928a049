namespace ZelvonDrift.Visuals;

/// <summary>Keeps showing the same face to the camera: its forward follows the camera's forward every frame.</summary>
public class LookAtCamera : MonoBehaviour
{
    /// <summary>The camera's object; the main camera's when not set (or when the one set is gone).</summary>
    public Transform? cam;

    protected override void Update()
    {
        if (!Object.IsAlive(cam))
        {
            if (Camera.main is not { } main) return;
            cam = main.transform;
        }
        transform.forward = cam.forward;
    }
}
