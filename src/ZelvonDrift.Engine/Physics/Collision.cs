namespace ZelvonDrift.Engine;

/// <summary>A contact as one of its two colliders sees it: everything here describes the other side.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] points;

    internal Collision(Collider self, Collider other, ContactPoint[] points, Vector3 relativeVelocity, Vector3 impulse)
    {
        thisCollider = self;
        collider = other;
        this.points = points;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
    }

    public Collider thisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public string tag => collider.gameObject.tag;

    /// <summary>Velocity of the other side relative to this one at the first contact, m/s.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Total impulse the solver applied through the contact in the step, N·s (zero on exit).</summary>
    public Vector3 impulse { get; }

    public int contactCount => points.Length;

    public ContactPoint[] contacts => (ContactPoint[])points.Clone();

    public ContactPoint GetContact(int index) => points[index];

    public int GetContacts(ContactPoint[] results)
    {
        var n = Math.Min(results.Length, points.Length);
        Array.Copy(points, results, n);
        return n;
    }
}
