namespace ZelvonDrift.Car;

/// <summary>Puts a car that is driven but has stopped making progress back about 2 m along its path, turned round.</summary>
public class CarStuckController : MonoBehaviour
{
    public const float Grace = 1.5f;
    public const float StuckTime = 1.5f;
    public const float Progress = 0.1f;
    public const float StepBack = 2f;

    [NonSerialized] public CarValuesData? m_CarValuesData;
    [NonSerialized] private CarMasterController? car;
    // Run state ([NonSerialized]) starts afresh in every copy of the car, even a copy of one in play.
    [NonSerialized] public Vector3 lastValidPosition;
    [NonSerialized] public Vector3 lastCheckPosition;
    [NonSerialized] public float lastPositionChangeTime;
    [NonSerialized] public float startTime;

    protected override void Start()
    {
        car = GetComponent<CarMasterController>();
        m_CarValuesData = car?.GetSystem<CarValuesData>();
        startTime = Time.time;
    }

    protected override void Update()
    {
        if (m_CarValuesData is null || !m_CarValuesData.IsActive) return;
        var now = Time.time;
        if (now - startTime < Grace) return;
        var position = transform.position;
        if (Vector3.Distance(position, lastCheckPosition) > Progress)
        {
            lastCheckPosition = position;
            var back = new Vector3(lastValidPosition.X, position.Y, lastValidPosition.Z) - position;
            lastValidPosition = position + back.normalized * StepBack;
            lastPositionChangeTime = now;
        }
        // Only a car driven against something is stuck; one left standing (possible with the keyboard) is not.
        if (!Driven()) lastPositionChangeTime = now;
        else if (now - lastPositionChangeTime > StuckTime)
        {
            var rb = GetComponent<Rigidbody>();
            var turned = Quaternion.AngleAxis(180f, transform.up) * transform.rotation;
            if (rb is not null)
            {
                rb.position = lastValidPosition;
                rb.rotation = turned;
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
            }
            transform.SetPositionAndRotation(lastValidPosition, turned);
            car?.PlacedByCode();
            lastPositionChangeTime = now;
        }
    }

    private bool Driven() =>
        car?.GetSystem<CarInputBase>() is { } input && input.GetThrottleInput(false) + input.GetBrakeInput(false) > 0f;
}
