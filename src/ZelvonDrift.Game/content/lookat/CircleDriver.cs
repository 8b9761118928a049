namespace ZelvonDrift.Content.LookAt;

/// <summary>Drives its object round a circle, nose turned in as a drifting car would be, and spins any child wheels.</summary>
public sealed class CircleDriver : MonoBehaviour
{
    public Vector3 center;
    public float radius = 4f;
    public float speed = 6f;

    /// <summary>Degrees the nose points inside the direction of travel.</summary>
    public float driftAngle = 30f;

    /// <summary>Where on the circle it starts, radians from +X (counter-clockwise seen from above).</summary>
    public float angle = MathF.PI * 0.5f;
    private readonly List<Transform> wheels = new(4);

    protected override void Start()
    {
        foreach (Transform child in transform)
            if (child.name.StartsWith("Wheel", StringComparison.Ordinal)) wheels.Add(child);
        Place();
    }

    protected override void Update()
    {
        angle += speed / radius * Time.deltaTime;
        Place();
        var spin = speed / 0.34f * Mathf.Rad2Deg * Time.deltaTime;
        for (var i = 0; i < wheels.Count; i++) wheels[i].Rotate(spin, 0f, 0f, Space.Self);
    }

    private void Place()
    {
        // Counter-clockwise seen from above: travel direction is the tangent, the nose is turned toward the centre.
        var position = center + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
        var tangent = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
        var yaw = MathF.Atan2(tangent.X, tangent.Z) * Mathf.Rad2Deg - driftAngle;
        transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
    }
}
