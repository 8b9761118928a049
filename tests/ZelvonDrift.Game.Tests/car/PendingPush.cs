using System.Reflection;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>
/// What game code has asked of a body since the last physics step: the car's own impulses are small beside the
/// tyre forces, so the tests read the request itself rather than guess it from the motion.
/// </summary>
internal static class PendingPush
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo Linear = typeof(Rigidbody).GetField("pendingLinear", Private)!;
    private static readonly FieldInfo AngularImpulse = typeof(Rigidbody).GetField("pendingAngularImpulse", Private)!;
    private static readonly FieldInfo AngularVelocity = typeof(Rigidbody).GetField("pendingAngularVelocity", Private)!;

    /// <summary>The linear impulse asked for, in N·s.</summary>
    public static Vector3 Impulse(Rigidbody body) => (Vector3)Linear.GetValue(body)! * body.mass;

    /// <summary>The angular impulse asked for, in N·m·s (mass-dependent torques).</summary>
    public static Vector3 Torque(Rigidbody body) => (Vector3)AngularImpulse.GetValue(body)!;

    /// <summary>The spin change asked for regardless of mass, in rad/s.</summary>
    public static Vector3 Spin(Rigidbody body) => (Vector3)AngularVelocity.GetValue(body)!;

    /// <summary>Drops the requests, so a test's own call is the only one measured.</summary>
    public static void Clear(Rigidbody body)
    {
        Linear.SetValue(body, Vector3.Zero);
        AngularImpulse.SetValue(body, Vector3.Zero);
        AngularVelocity.SetValue(body, Vector3.Zero);
    }
}
