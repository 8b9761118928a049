namespace ZelvonDrift.Engine;

/// <summary>One point of a contact between two colliders.</summary>
public struct ContactPoint
{
    public Vector3 point;

    /// <summary>Points away from the other collider, toward the one that received the message.</summary>
    public Vector3 normal;

    /// <summary>Negative when the shapes overlap.</summary>
    public float separation;

    public Collider thisCollider;
    public Collider otherCollider;
}
