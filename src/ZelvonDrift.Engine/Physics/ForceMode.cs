namespace ZelvonDrift.Engine;

/// <summary>How AddForce and AddTorque read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the step (mass matters).</summary>
    Force = 0,

    /// <summary>An acceleration in m/s², acting over the step (mass ignored).</summary>
    Acceleration = 5,

    /// <summary>An impulse in N·s, applied once (mass matters).</summary>
    Impulse = 1,

    /// <summary>A change of velocity in m/s, applied once (mass ignored).</summary>
    VelocityChange = 2,
}
