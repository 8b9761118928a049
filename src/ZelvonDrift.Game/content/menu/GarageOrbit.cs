namespace ZelvonDrift.Content.Menu;

/// <summary>The garage's slow turntable: the camera circles the car on display, always looking at it.</summary>
public class GarageOrbit : MonoBehaviour
{
    public Vector3 target = new(0f, 0.55f, 0f);
    public float radius = 8.4f;
    public float height = 2.3f;
    public float degreesPerSecond = 6f;
    public float angle = -35f;

    /// <summary>How far the car sits left of the screen's middle, in metres at the car, to leave room for the panel.</summary>
    public float sideShift = 1.9f;

    protected override void LateUpdate()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        var rad = angle * Mathf.Deg2Rad;
        var at = target + new Vector3(MathF.Sin(rad) * radius, height, -MathF.Cos(rad) * radius);
        transform.position = at;
        var look = target - at;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look));
        // Looking a little right of the car puts it left of centre.
        transform.rotation = Quaternion.LookRotation(Vector3.Normalize(look + right * sideShift), Vector3.UnitY);
    }
}
