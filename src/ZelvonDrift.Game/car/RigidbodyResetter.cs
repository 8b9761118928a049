namespace ZelvonDrift.Car;

/// <summary>Puts a group of loose props back to where they started once the whole group is out of every camera's view.</summary>
public class RigidbodyResetter : MonoBehaviour
{
    /// <summary>A prop this close to where it started (metres, degrees) has only settled, not been knocked.</summary>
    public const float SettledDistance = 0.05f;
    public const float SettledAngle = 5f;

    public List<VisibleObject> objects = new();
    public List<Vector3> startPositions = new();
    public List<Vector3> startRotations = new();
    public int length;
    public VisibleObject? vb;

    /// <summary>Starts as if just reset, so nothing moves before the group has been seen once.</summary>
    public bool didReset = true;

    private readonly List<Rigidbody> bodies = new();

    protected override void Start()
    {
        vb = gameObject.AddComponent<VisibleObject>();
        GetComponentsInChildren(true, bodies);
        foreach (var body in bodies)
        {
            objects.Add(body.GetComponent<VisibleObject>() ?? body.gameObject.AddComponent<VisibleObject>());
            startPositions.Add(body.transform.position);
            startRotations.Add(body.transform.eulerAngles);
            // A group object usually draws nothing itself: it is seen whenever one of its props is.
            vb.seenThrough.Add(body.gameObject);
        }
        length = bodies.Count;
    }

    // After the trackers of this frame have looked, so a frame's sighting is never missed.
    protected override void LateUpdate()
    {
        if (vb is null) return;
        if (vb.isVisible) didReset = false;
        for (var i = 0; i < length; i++)
            if (objects[i].isVisible) return;
        if (vb.isVisible || didReset) return;
        didReset = true;
        // A group nobody knocked is left where it settled: putting it back would wake it and let it settle all over again.
        if (!AnyMoved()) return;
        for (var i = 0; i < length; i++)
        {
            var body = bodies[i];
            var rotation = Quaternion.Euler(startRotations[i]);
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = startPositions[i];
            body.rotation = rotation;
            body.transform.SetPositionAndRotation(startPositions[i], rotation);
        }
    }

    /// <summary>Whether any prop of the group is away from where it started by more than settling moves it.</summary>
    public bool AnyMoved()
    {
        var cosHalf = MathF.Cos(SettledAngle * Mathf.Deg2Rad * 0.5f);
        for (var i = 0; i < length; i++)
        {
            var t = bodies[i].transform;
            if (Vector3.DistanceSquared(t.position, startPositions[i]) > SettledDistance * SettledDistance) return true;
            if (MathF.Abs(Quaternion.Dot(t.rotation, Quaternion.Euler(startRotations[i]))) < cosHalf) return true;
        }
        return false;
    }
}
