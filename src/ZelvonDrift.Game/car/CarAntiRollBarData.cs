/*
 * Measures by ray cast how far the two rear wheels hang above the ground and turns the difference
 * into opposite forces on the car's rigidbody. Initialize must find more than three wheels, or
 * Update does nothing. Each Update takes both values from Travel, and AntiRollForce drops small
 * differences before the forces are applied.
 */
namespace ZelvonDrift.Car;

/// <summary>Pushes the rear wheels against each other when their suspensions differ strongly, so hard slides do not tip the car.</summary>
[Serializable]
public class CarAntiRollBarData : CarSystemBase
{
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public WheelCollider? wheelL;
    [NonSerialized] public WheelCollider? wheelR;
    [NonSerialized] public CarValuesData? m_CarValuesData;
    public float antiRoll = 5000f;

    public override void Initialize(CarMasterController masterController)
    {
        base.Initialize(masterController);
        m_CarValuesData = masterController.GetSystem<CarValuesData>();
        rb = masterController.GetSystem<Rigidbody>();
        var wheels = masterController.GetSystem<CarWheelsData>();
        if (wheels is not null && wheels.wheels.Length > 3)
        {
            wheelL = wheels.GetWheelData(2).wheelCollider;
            wheelR = wheels.GetWheelData(3).wheelCollider;
        }
    }

    public override void Update()
    {
        if (rb is null || wheelL is null || wheelR is null || m_CarValuesData is null) return;
        var travelL = Travel(wheelL, out var distanceL);
        var travelR = Travel(wheelR, out var distanceR);
        var force = AntiRollForce(travelL, travelR);
        if (force == 0f) return;
        // A positive force means the left wheel hangs lower, so the body is pulled down there and
        // pushed up on the right.
        if (distanceL < 2f * wheelL.suspensionDistance)
            rb.AddForceAtPosition(wheelL.transform.up * -force, wheelL.transform.position);
        if (distanceR < 2f * wheelR.suspensionDistance)
            rb.AddForceAtPosition(wheelR.transform.up * force, wheelR.transform.position);
    }

    /// <summary>The force for two suspension travels; none while they differ by less than half.</summary>
    public float AntiRollForce(float travelL, float travelR)
    {
        // With antiRoll 5000, travels 0.9 and 0.3 give 3000, but 0.7 and 0.3 give 2000, under the
        // 2500 threshold, so 0.
        var force = (travelL - travelR) * antiRoll;
        return MathF.Abs(force) < antiRoll * 0.5f ? 0f : force;
    }

    private float Travel(WheelCollider wheel, out float distance)
    {
        var t = wheel.transform;
        if (Physics.Raycast(t.position, -t.up, out var hit, 1000f, m_CarValuesData!.groundLayers))
        {
            distance = hit.distance;
            var y = t.InverseTransformPoint(hit.point).Y;
            // Radius 0.3, suspension 0.2 and ground 0.4 below the origin give 0.5. The result is
            // not clamped, so farther ground gives more than 1.
            return (-y - wheel.radius) / wheel.suspensionDistance;
        }
        distance = 0f;
        return 1f;
    }
}
