namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// Chases a target from behind and above, easing after it so the view does not shake. Behind means the way the
/// target faces, or with <see cref="followTravel"/> the way its rigid body moves once it is going, so a drift
/// shows the car sideways.
/// </summary>
public sealed class ChaseCamera : MonoBehaviour
{
    public Transform? target;
    public float distance = 9f;
    public float height = 4f;
    public float lookHeight = 0.8f;

    /// <summary>How quickly the camera closes the gap, per second.</summary>
    public float sharpness = 3f;

    /// <summary>Sit behind the direction of travel (above 2 m/s) instead of behind the nose.</summary>
    public bool followTravel;

    protected override void Start() => Snap();

    /// <summary>Jumps straight to the chase position.</summary>
    public void Snap()
    {
        if (!Object.IsAlive(target)) return;
        transform.position = Wanted(target);
        transform.LookAt(target.position + Vector3.UnitY * lookHeight);
    }

    protected override void LateUpdate()
    {
        if (!Object.IsAlive(target)) return;
        var k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, Wanted(target), k);
        transform.LookAt(target.position + Vector3.UnitY * lookHeight);
    }

    // On the ground plane, so pitching and rolling do not swing the camera.
    private Vector3 Wanted(Transform t)
    {
        var back = t.forward;
        if (followTravel && t.GetComponent<Rigidbody>() is { } rb && rb.velocity.LengthSquared() > 4f) back = rb.velocity;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return t.position - back * distance + Vector3.UnitY * height;
    }
}
