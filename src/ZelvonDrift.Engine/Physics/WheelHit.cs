namespace ZelvonDrift.Engine;

/// <summary>A wheel's contact with the ground in the last step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;

    /// <summary>The suspension force, N.</summary>
    public float force;

    /// <summary>Positive when the wheel spins faster than the ground passes (wheelspin), negative when braked.</summary>
    public float forwardSlip;

    /// <summary>Slip angle in radians, signed.</summary>
    public float sidewaysSlip;

    public Collider collider;
}
