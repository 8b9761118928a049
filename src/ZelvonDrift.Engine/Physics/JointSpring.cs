namespace ZelvonDrift.Engine;

/// <summary>A spring and damper (suspension), with the position it pulls toward.</summary>
public struct JointSpring
{
    /// <summary>N/m.</summary>
    public float spring;

    /// <summary>N·s/m.</summary>
    public float damper;

    /// <summary>For a wheel: 0 fully extended … 1 fully compressed.</summary>
    public float targetPosition;
}
