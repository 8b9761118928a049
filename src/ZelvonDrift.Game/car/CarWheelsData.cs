using ZelvonDrift.Visuals;

namespace ZelvonDrift.Car;

/// <summary>The car's wheels: places the visible wheels every frame, answers ground questions, pops all tyres at once.</summary>
[Serializable]
public class CarWheelsData : CarSystemBase
{
    public WheelData[] wheels = [];
    [NonSerialized] public CarValuesData? m_CarValuesData;
    public int wheelsLength;
    public ParticleSystem? tirePopEffect;
    public AudioSource? popSound;
    public AudioSource? rimScreechingSound;
    public bool lastActiveState;

    /// <summary>
    /// Places the visible wheels and their skid marks in a run with no window too (tests of those visuals). Otherwise
    /// a headless run skips it: nothing but the drawing reads the tyre meshes, the marks' spots or <see cref="WheelData.IsGrounded"/>.
    /// </summary>
    public bool simulateHeadless;

    /// <summary>
    /// This car's wheels found over asphalt during the current physics step: cleared by the chassis physics before it
    /// updates the wheels, counted by the wheels' smoke lookup, read by the engine sound. Per car, so another car's
    /// wheels never make this one screech.
    /// </summary>
    [NonSerialized] public int wheelsOnAsphalt;

    public override void Initialize(CarMasterController masterController)
    {
        base.Initialize(masterController);
        m_CarValuesData = masterController.GetSystem<CarValuesData>();
        wheelsLength = wheels.Length;
        for (var i = 0; i < wheelsLength; i++)
        {
            wheels[i].m_CarWheelsData = this;
            wheels[i].Initialize();
        }
        UpdateSmokeEffects(m_CarValuesData?.IsActive ?? false);
    }

    public WheelData GetWheelData(int index) => wheels[index];

    public void IterateAllWheels(Action<WheelData> action)
    {
        for (var i = 0; i < wheelsLength; i++) action(wheels[i]);
    }

    public bool IsWheelOnGround(int index) => wheels[index].wheelCollider is { } wc && wc.isGrounded;

    public bool AreAllWheelsOnGround()
    {
        for (var i = 0; i < wheelsLength; i++)
            if (!IsWheelOnGround(i)) return false;
        return true;
    }

    public bool AnyWheelOnGround()
    {
        for (var i = 0; i < wheelsLength; i++)
            if (IsWheelOnGround(i)) return true;
        return false;
    }

    public void UpdateSmokeEffects(bool value)
    {
        for (var i = 0; i < wheelsLength; i++)
        {
            if (wheels[i].currentSmoke is { } smoke)
            {
                smoke.gameObject.SetActive(value);
                // Switching the object off stops the system; on again it runs, emitting only while the tyre slides.
                if (value && !smoke.isPlaying && !wheels[i].popped) smoke.Play();
            }
            wheels[i].currentTrail?.gameObject.SetActive(value);
        }
        lastActiveState = value;
    }

    public void PopTires()
    {
        for (var i = 0; i < wheelsLength; i++) wheels[i].PopTire();
        tirePopEffect?.Play();
        popSound?.Play();
        rimScreechingSound?.Play();
        if (m_CarValuesData?.IsMine == true) CameraController.Instance?.Shake();
    }

    /// <summary>Wheel visuals, once per rendered frame.</summary>
    public override void Update()
    {
        if (m_CarValuesData is null) return;
        if (!Application.isBatchMode || simulateHeadless) PlaceWheels(m_CarValuesData);
        if (m_CarValuesData.IsActive != lastActiveState) UpdateSmokeEffects(m_CarValuesData.IsActive);
        if (rimScreechingSound is { isPlaying: true } rim && masterController?.GetSystem<Rigidbody>() is { } rb)
        {
            var v = rb.velocity.Length();
            var V = m_CarValuesData.MaxSpeed;
            rim.pitch = v / V + 0.5f;
            rim.volume = v / V * 2f + 0.05f;
            if (v < 0.1f) rim.Stop();
        }
    }

    // The tyre meshes on the road (or hanging), spun and steered, and the skid marks under the tyres.
    private void PlaceWheels(CarValuesData values)
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < wheelsLength; i++)
        {
            var w = wheels[i];
            var wc = w.wheelCollider;
            if (wc is null || w.meshTransform is null) continue;
            var t = wc.transform;
            var centre = t.TransformPoint(wc.center);
            var up = t.up;
            var r = wc.radius;
            var d = wc.suspensionDistance;
            var spinTarget = w.overrideMeshForRotationOnly ?? w.meshTransform;
            spinTarget.localRotation = lastActiveState ? Quaternion.Euler(w.rotationValue, w.steerValue, 0f) : Quaternion.Identity;
            w.rotationValue = (w.rotationValue + wc.rpm * 6f * dt) % 360f;
            w.IsGrounded = Physics.Raycast(centre, -up, out var hit, r + d, values.groundLayers);
            if (w.IsGrounded)
            {
                w.meshTransform.position = hit.point + up * r;
                w.currentTrail?.transform.SetPositionAndRotation(hit.point + Vector3.UnitY * 0.03f, Quaternion.Euler(90f, 0f, 0f));
            }
            else w.meshTransform.position = centre - up * d;
        }
    }
}
