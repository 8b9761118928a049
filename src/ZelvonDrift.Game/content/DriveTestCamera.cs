namespace ZelvonDrift.Content;

/// <summary>A plain chase camera for the drive-test scene: behind and above the car, easing after it.</summary>
public class DriveTestCamera : MonoBehaviour
{
    public Transform? target;
    public float distance = 9f;
    public float height = 4f;
    public float sharpness = 3f;

    protected override void Start() => Snap();

    public void Snap()
    {
        if (target is null) return;
        transform.position = Wanted(target);
        transform.LookAt(target.position + Vector3.UnitY * 0.8f);
    }

    protected override void LateUpdate()
    {
        if (!Object.IsAlive(target)) return;
        var k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, Wanted(target), k);
        transform.LookAt(target.position + Vector3.UnitY * 0.8f);
    }

    // Behind the way the car travels, so a drift shows the car sideways.
    private Vector3 Wanted(Transform t)
    {
        var back = t.forward;
        if (t.GetComponent<Rigidbody>() is { } rb && rb.velocity.LengthSquared() > 4f) back = rb.velocity;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return t.position - back * distance + Vector3.UnitY * height;
    }
}
