namespace ZelvonDrift.Car;

/// <summary>
/// The root of a drivable car: owns its systems, makes the input object for its scheme and drives the systems,
/// input and wheel visuals per frame and the physical systems per fixed step.
/// </summary>
public class CarMasterController : MonoBehaviour
{
    /// <summary>The player's car; left pointing at it after it is destroyed, so test it with Object.IsAlive.</summary>
    public static CarMasterController? Instance;

    /// <summary>Every car that has started and not been destroyed, in start order.</summary>
    public static List<CarMasterController> cars = new();

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        Instance = null;
        cars = new List<CarMasterController>();
    }

    public InputType? lastInputType;
    public InputType inputType;

    [NonSerialized] public CarInputBase? m_VehicleInputData;
    public CarEngineData m_VehicleEngineData = new();
    public CarValuesData m_CarValuesData = new();
    public CarPhysicsData m_VehiclePhysicsData = new();
    public CarAntiRollBarData m_VehicleAntiRollBarData = new();
    public CarWheelsData m_VehicleWheelsData = new();
    public CarAirborneData m_VehicleAirborneData = new();

    /// <summary>Signed forward speed in m/s, negative when rolling backwards.</summary>
    public float GetSpeed
    {
        get
        {
            var rb = GetSystem<Rigidbody>();
            return rb is null ? 0f : transform.InverseTransformDirection(rb.velocity).Z;
        }
    }

    public float GetMaxSpeed => m_CarValuesData.MaxSpeed;

    /// <summary>The car's part of exactly kind <typeparamref name="T"/>; null for any other kind (input subclasses included).</summary>
    public T? GetSystem<T>() where T : class
    {
        var t = typeof(T);
        object? part =
            t == typeof(CarEngineData) ? m_VehicleEngineData :
            t == typeof(CarPhysicsData) ? m_VehiclePhysicsData :
            t == typeof(CarInputBase) ? m_VehicleInputData :
            t == typeof(CarWheelsData) ? m_VehicleWheelsData :
            t == typeof(CarAntiRollBarData) ? m_VehicleAntiRollBarData :
            t == typeof(CarValuesData) ? m_CarValuesData :
            t == typeof(CarAirborneData) ? m_VehicleAirborneData :
            t == typeof(Rigidbody) ? GetComponentInChildren<Rigidbody>(true) :
            t == typeof(Transform) ? transform :
            null;
        return part as T;
    }

    public void SetPlayerCar() => Instance = this;

    /// <summary>
    /// Call whenever code rather than driving has just moved or turned the car (the un-stuck guard, a rewind step,
    /// a respawn): the heading control then steers on from the new heading instead of dragging the car back toward
    /// the old one. Safe before the car has started.
    /// </summary>
    public void PlacedByCode() => m_VehiclePhysicsData.TakeCurrentHeading();

    public void SetupInput()
    {
        CarInputBase input;
        switch (inputType)
        {
            case InputType.Slider:
                input = new CarInput_Slider();
                break;
            case InputType.LeftRight:
                var leftRight = new CarInput_LeftRight();
                if (CarSession.Current is { } session)
                {
                    leftRight.left = session.LeftButton;
                    leftRight.right = session.RightButton;
                }
                input = leftRight;
                break;
            default:
                input = new CarInput_Generic();
                break;
        }
        input.canTakeInput = true;
        m_VehicleInputData = input;
        lastInputType = inputType;
    }

    /// <summary>Authoring: replaces every system but the input by a fresh one with default values.</summary>
    public void CreateSystems()
    {
        m_VehicleEngineData = new CarEngineData();
        m_CarValuesData = new CarValuesData();
        m_VehiclePhysicsData = new CarPhysicsData();
        m_VehicleAntiRollBarData = new CarAntiRollBarData();
        m_VehicleWheelsData = new CarWheelsData();
        m_VehicleAirborneData = new CarAirborneData();
    }

    protected override void Start()
    {
        CarRuntimePart.DropCopied(this);
        cars.Add(this);
        SetupInput();
        m_VehicleWheelsData.Initialize(this);
        m_VehicleEngineData.Initialize(this);
        m_VehiclePhysicsData.Initialize(this);
        m_VehicleAntiRollBarData.Initialize(this);
        m_VehicleAirborneData.Initialize(this);
    }

    protected override void Update()
    {
        if (lastInputType is null || lastInputType != inputType) SetupInput();
        if (m_CarValuesData.IsMine) m_VehicleInputData?.Update();
        m_VehicleWheelsData.Update();
    }

    protected override void FixedUpdate()
    {
        if (m_VehicleInputData is null) return;
        m_VehicleAntiRollBarData.Update();
        m_VehicleEngineData.Update();
        m_VehiclePhysicsData.Update();
        m_VehicleAirborneData.Update();
    }

    protected override void OnDestroy()
    {
        m_VehicleWheelsData.OnDestroyed();
        m_VehicleEngineData.OnDestroyed();
        m_VehiclePhysicsData.OnDestroyed();
        m_VehicleAntiRollBarData.OnDestroyed();
        m_VehicleAirborneData.OnDestroyed();
        cars.Remove(this);
    }
}
