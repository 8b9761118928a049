namespace ZelvonDrift.App;

/// <summary>Chases a target from behind and above, easing after it so the view does not shake.</summary>
internal sealed class FollowCamera : MonoBehaviour
{
    public Transform? target;
    public float distance = 9f;
    public float height = 3.8f;
    public float lookHeight = 0.8f;

    /// <summary>How quickly the camera closes the gap, per second.</summary>
    public float sharpness = 4f;

    protected override void Start() => Snap();

    /// <summary>Jumps straight to the chase position.</summary>
    public void Snap()
    {
        if (target is null) return;
        transform.position = Wanted(target);
        transform.LookAt(target.position + Vector3.UnitY * lookHeight);
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        var k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, Wanted(target), k);
        transform.LookAt(target.position + Vector3.UnitY * lookHeight);
    }

    // Behind the target on the ground plane, so pitching and rolling do not swing the camera.
    private Vector3 Wanted(Transform t)
    {
        var back = t.forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return t.position - back * distance + Vector3.UnitY * height;
    }
}
