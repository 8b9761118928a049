namespace ZelvonDrift.Content.Props;

/// <summary>
/// The loose body of a traffic cone. A car can knock it over; once it has lain still for <see cref="resetDelay"/>
/// seconds with no car near its spot, it stands back on its spot, so a level's cones are there for the next pass.
/// </summary>
public class KnockableCone : MonoBehaviour
{
    /// <summary>Moved this far from its spot, or tilted this far (cosine of the lean), the cone counts as knocked.</summary>
    public const float KnockedDistance = 0.15f;
    public const float KnockedUpright = 0.95f;

    public float resetDelay = 5f;
    public float clearRadius = 3f;
    public float restSpeed = 0.08f;

    /// <summary>Layers whose colliders keep a cone from standing up in their way (cars and ghosts).</summary>
    public int blockingLayers = (1 << Layers.Car) | (1 << Layers.Ghost);

    [NonSerialized] private Vector3 homeLocalPosition;
    [NonSerialized] private Quaternion homeLocalRotation = Quaternion.Identity;
    [NonSerialized] private float stillSince = -1f;
    [NonSerialized] private Rigidbody? body;

    /// <summary>Whether the cone is off its spot or leaning.</summary>
    public bool IsKnocked
    {
        get
        {
            var home = Home(out var homeRotation);
            return Vector3.Distance(transform.position, home) > KnockedDistance
                || Vector3.Dot(transform.up, Vector3.Transform(Vector3.UnitY, homeRotation)) < KnockedUpright;
        }
    }

    protected override void Awake()
    {
        homeLocalPosition = transform.localPosition;
        homeLocalRotation = transform.localRotation;
        body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (!IsKnocked)
        {
            stillSince = -1f;
            return;
        }
        var moving = body is not null && (body.velocity.Length() > restSpeed || body.angularVelocity.Length() > restSpeed * 4f);
        if (moving)
        {
            stillSince = -1f;
            return;
        }
        if (stillSince < 0f) stillSince = Time.time;
        if (Time.time - stillSince < resetDelay) return;
        if (Physics.OverlapSphere(Home(out _), clearRadius, blockingLayers).Length > 0)
        {
            // Someone is on the spot: look again in a second.
            stillSince = Time.time - resetDelay + 1f;
            return;
        }
        ResetCone();
    }

    /// <summary>Stands the cone back on its spot, at rest.</summary>
    public void ResetCone()
    {
        var home = Home(out var rotation);
        transform.SetPositionAndRotation(home, rotation);
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = home;
            body.rotation = rotation;
        }
        stillSince = -1f;
    }

    private Vector3 Home(out Quaternion rotation)
    {
        var parent = transform.parent;
        if (parent is null)
        {
            rotation = homeLocalRotation;
            return homeLocalPosition;
        }
        rotation = parent.rotation * homeLocalRotation;
        return parent.TransformPoint(homeLocalPosition);
    }
}
