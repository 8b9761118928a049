namespace ZelvonDrift.Car;

/// <summary>
/// Throttle and brake to wheel torques, and the engine's voice: a simulated rpm with gear changes and a rev limiter,
/// the tyre-screech level and backfire timing.
/// </summary>
[Serializable]
public class CarEngineData : CarSystemBase
{
    /// <summary>Forward alignment below which the car counts as sliding (about 31.8° off its heading).</summary>
    public const float SlideAlignment = 0.85f;

    public float enginePitchMin = 0.4f;
    public float enginePitchMax = 1.6f;
    public float driftEnginePitch = 1.8f;
    public float engineOffThrottlePitchOffset = -0.15f;
    public float RPMLimiterReduction = 150f;
    public float RPMLimitTimeout = 0.1f;
    public float driftBackfireTimeout = 3f;
    public float backfireTimeout = 0.5f;
    public float backfireEffectPercentage = 0.5f;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public Transform? transform;
    [NonSerialized] public CarValuesData? m_CarValuesData;
    [NonSerialized] public CarWheelsData? m_CarWheelsData;
    [NonSerialized] public CarInputBase? m_CarInputData;
    public float throttle;
    public float lastThrottleValueSmoothed;
    public float nextBackfireTime;
    public float RPM = 2000f;
    public float RPMMinLimit = 2000f;
    public float nextGearRPM = 8000f;
    public float RPMSpeed = 2000f;
    public float nextRpmLimitTime;
    public bool throttleCut;

    /// <summary>Pitch of the on-throttle engine loop and the screech volume, as the sound step left them.</summary>
    public float enginePitch = 1f;
    public float screechVolume;

    /// <summary>Set by the sound step when this step changed gear or hit the limiter.</summary>
    public bool shiftedThisStep;

    public bool isActive => m_CarValuesData?.IsActive ?? false;

    public override void Initialize(CarMasterController masterController)
    {
        base.Initialize(masterController);
        m_CarValuesData = masterController.GetSystem<CarValuesData>();
        m_CarWheelsData = masterController.GetSystem<CarWheelsData>();
        m_CarInputData = masterController.GetSystem<CarInputBase>();
        rb = masterController.GetSystem<Rigidbody>();
        transform = masterController.transform;
        screechVolume = 0f;
        StopAndResetPhysics();
    }

    /// <summary>Holds the car still: every wheel braked, steering centred.</summary>
    public void StopAndResetPhysics()
    {
        if (m_CarWheelsData is null) return;
        foreach (var w in m_CarWheelsData.wheels)
        {
            w.SetTorque(1f);
            if (w.wheelCollider is not null) w.wheelCollider.brakeTorque = 1000f;
            w.SetVisualSteering(0f);
            w.rotationValue = 0f;
        }
    }

    public void CutThrottle() => throttleCut = true;

    public override void Update()
    {
        ManageAudio();
        if (!isActive || masterController is null || m_CarInputData is null || m_CarWheelsData is null || m_CarValuesData is null) return;
        var v = m_CarValuesData;
        var speed = masterController.GetSpeed;
        var b = m_CarInputData.GetBrakeInput(false);
        throttle = m_CarInputData.GetThrottleInput(false);
        foreach (var w in m_CarWheelsData.wheels)
        {
            w.SetTorque(throttleCut ? 0f : (throttle - b) * v.Torque);
            if (w.wheelCollider is null) continue;
            w.wheelCollider.brakeTorque = BrakeTorque(speed, throttle, b);
        }
    }

    /// <summary>Brake while rolling against the pedal, a light drag while coasting.</summary>
    public float BrakeTorque(float speed, float throttle, float brake)
    {
        var v = m_CarValuesData!;
        if (throttleCut) return 0f;
        if (speed > 0f && brake > 0f) return brake * v.Brake;
        if (speed < 0f && throttle > 0f) return throttle * v.Brake;
        if (speed != 0f && throttle == 0f && brake == 0f) return v.Deceleration;
        return 0f;
    }

    public void ManageAudio()
    {
        if (masterController is null || m_CarValuesData is null || rb is null || transform is null) return;
        var values = m_CarValuesData;
        var dt = Time.deltaTime;
        var V = values.MaxSpeed;
        var r = masterController.GetSpeed / V;
        var velocity = rb.velocity;
        var a = Vector3.Dot(transform.forward, velocity.normalized);
        var sliding = a < SlideAlignment;
        shiftedThisStep = false;

        lastThrottleValueSmoothed = Mathf.Lerp(lastThrottleValueSmoothed, throttle, dt);
        throttle = throttleCut || m_CarInputData is null ? 0f : m_CarInputData.GetThrottleInput(false);

        var handbrake = m_CarInputData?.GetHandBrakeInput(false) ?? 0f;
        var hb = handbrake * 0.5f;
        var target = Mathf.Lerp(0f, 0.8f, MathF.Max(hb * hb, 1f - MathF.Abs(a)));
        screechVolume = throttleCut
            ? 0f
            : Mathf.Lerp(screechVolume, target * (r > 0.1f ? 1f : 0f) * (WheelData.wheelsOnAsphalt > 0 ? 1f : 0f), dt * 10f);

        if (throttleCut) RPM = Mathf.MoveTowards(RPM, 0f, dt * 3000f);
        else RPM += dt * (sliding ? 5000f : RPMSpeed);

        if (!sliding && RPM > nextGearRPM)
        {
            RPM /= 2.5f;
            shiftedThisStep = true;
        }

        if (sliding && RPM > nextGearRPM && Time.time > nextRpmLimitTime)
        {
            nextRpmLimitTime = Time.time + RPMLimitTimeout;
            RPM = MathF.Min(RPM, 8000f) - RPMLimiterReduction;
            shiftedThisStep = true;
        }

        var ceiling = sliding ? driftEnginePitch : enginePitchMax + (r > 0.95f ? Random.value * 0.1f - 0.05f : 0f);
        var targetPitch = Mathf.Lerp(enginePitchMin, ceiling, RPM / 8000f * velocity.Length() / V);
        enginePitch = Mathf.Lerp(enginePitch, targetPitch, sliding ? 1f : dt * 4f);

        if (r < 0.01f)
        {
            RPMSpeed = Mathf.Lerp(RPMSpeed, RPMMinLimit, dt * 10f);
            nextGearRPM = Mathf.Lerp(nextGearRPM, 8000f, dt * 10f);
        }
        if (throttleCut)
        {
            RPM -= dt * RPMSpeed;
            RPMSpeed = Mathf.Lerp(RPMSpeed, RPMMinLimit, dt);
            nextGearRPM = Mathf.Lerp(nextGearRPM, 8000f, dt);
        }
        if (RPM <= RPMMinLimit) RPM = RPMMinLimit;
    }
}
