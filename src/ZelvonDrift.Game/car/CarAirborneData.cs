namespace ZelvonDrift.Car;

/// <summary>Turns the car's up axis toward the ground's normal while all four wheels touch it.</summary>
[Serializable]
public class CarAirborneData : CarSystemBase
{
    public float Force = 1000f;
    [NonSerialized] public Transform? transform;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public CarValuesData? m_CarValuesData;
    [NonSerialized] public CarWheelsData? m_CarWheelsData;

    public override void Initialize(CarMasterController masterController)
    {
        base.Initialize(masterController);
        transform = masterController.transform;
        rb = masterController.GetSystem<Rigidbody>();
        m_CarValuesData = masterController.GetSystem<CarValuesData>();
        m_CarWheelsData = masterController.GetSystem<CarWheelsData>();
    }

    public override void Update()
    {
        if (transform is null || rb is null || m_CarValuesData is null || m_CarWheelsData is null) return;
        if (m_CarWheelsData.wheelsLength == 0 || !m_CarWheelsData.AreAllWheelsOnGround()) return;
        // Start a little above the origin, which may sit low on a lowered car.
        if (!Physics.Raycast(transform.position + Vector3.UnitY * 0.1f, -Vector3.UnitY, out var hit, 100f, m_CarValuesData.groundLayers)) return;
        rb.AddTorque(AlignTorque(transform.up, hit.normal), ForceMode.Acceleration);
    }

    public Vector3 AlignTorque(Vector3 up, Vector3 groundNormal) => Vector3.Cross(up, groundNormal) * Force;
}
