/*
 * Turns the driver's input into motion on the car's rigidbody. The car's controller calls
 * Initialize once at start, then Update every fixed step after the anti-roll bars and engine.
 * While the car is active, Update runs heading, wheel friction, speed cap and forces in that
 * order; they share live values through CarValuesData, and the forces need the sideways slide that
 * the heading step has just stored. CutThrottle ends powered driving: steering stops, sideways
 * friction freezes and the force step only bleeds off speed.
 */
using ZelvonTools;

namespace ZelvonDrift.Car;

/// <summary>
/// The driving feel on top of the wheel colliders: direct heading control, grip from the pedals, the speed cap,
/// thrust and downforce impulses, the drift yaw and the lean into the slide; a gentle stop after the run.
/// </summary>
[Serializable]
public class CarPhysicsData : CarSystemBase
{
    /// <summary>
    /// Marks a height that has not been sampled or frozen yet; it is tested by exact equality, so
    /// only assign it, never calculate with it.
    /// </summary>
    public const float Unset = -1000f;

    [NonSerialized] public CarValuesData? m_CarValuesData;
    [NonSerialized] public CarWheelsData? m_CarWheelsData;
    [NonSerialized] public CarInputBase? m_CarInputData;
    public Transform? centerOfMass;
    public ParticleSystem[] NosVFX = [];
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public Transform? transform;
    // Run state ([NonSerialized]) starts afresh in every copy of the car, even a copy of one in play.
    [NonSerialized] public float startingYPosition = Unset;
    [NonSerialized] public float avgYPos = Unset;
    [NonSerialized] public float throttleCutTime;
    [NonSerialized] public bool throttleCut;
    [NonSerialized] public float maxSpeedSmoothed;

    /// <summary>
    /// Kept so that OnDestroyed unsubscribes from the session it subscribed to, even if
    /// CarSession.Current has changed since.
    /// </summary>
    [NonSerialized] private ICarSession? session;

    public Rigidbody? GetRigidbody => rb;

    public bool isActive => m_CarValuesData?.IsActive ?? false;

    /// <summary>
    /// Has to run after the controller's SetupInput, because GetSystem returns the input object
    /// that exists at that moment.
    /// </summary>
    public override void Initialize(CarMasterController masterController)
    {
        base.Initialize(masterController);
        m_CarValuesData = masterController.GetSystem<CarValuesData>();
        m_CarWheelsData = masterController.GetSystem<CarWheelsData>();
        m_CarInputData = masterController.GetSystem<CarInputBase>();
        rb = masterController.GetSystem<Rigidbody>();
        transform = masterController.transform;
        if (rb is not null && centerOfMass is not null) rb.centerOfMass = centerOfMass.localPosition;
        maxSpeedSmoothed = m_CarValuesData?.MaxSpeed ?? 0f;
        // Spawn points face any way: steer on from the heading the car was placed with.
        TakeCurrentHeading();
        session = CarSession.Current;
        if (session is not null) session.OnStartGame += GameStarted;
    }

    public override void OnDestroyed()
    {
        if (session is not null) session.OnStartGame -= GameStarted;
        session = null;
    }

    /// <summary>The heading control's target becomes the car's current yaw, so it holds the car where it points.</summary>
    public void TakeCurrentHeading()
    {
        if (transform is not null && m_CarValuesData is not null) m_CarValuesData.rotationY = transform.eulerAngles.Y;
    }

    /// <summary>A second after the start the settled height is frozen.</summary>
    public void GameStarted() =>
        SequenceBuilder.Sequence().WaitForSeconds(1f, false).Append(() => startingYPosition = avgYPos).Run();

    /// <summary>
    /// Calling it again restarts the slowdown timer that ManagePhysics reads.
    /// </summary>
    public void CutThrottle()
    {
        throttleCut = true;
        if (rb is not null)
        {
            rb.drag = 0.1f;
            rb.angularDrag = 0f;
        }
        throttleCutTime = Time.time;
    }

    /// <summary>Nothing in the game turns the boost on yet; kept for a future trigger.</summary>
    public void ToggleNOS(bool nosActive)
    {
        if (m_CarValuesData is not null) m_CarValuesData.NOSActive = nosActive;
        foreach (var vfx in NosVFX)
        {
            if (nosActive) vfx.Play(true);
            else vfx.Stop(true);
        }
    }

    public override void Update()
    {
        if (transform is null || m_CarValuesData is null) return;
        var y = transform.position.Y;
        // Seeds the average with a real height, so it does not start from the marker value.
        if (avgYPos == Unset) avgYPos = y;
        // Each step halves the distance to the current height (0.5 then 0.7 gives 0.6). This comes
        // before the active check, so the height settles while the car waits for the start.
        if (startingYPosition == Unset) avgYPos = (avgYPos + y) / 2f;
        if (!m_CarValuesData.IsActive) return;
        ManageRotation();
        ApplyWheelPhysics();
        ManageMaxSpeedLimit();
        ManagePhysics();
    }

    private float Nos => m_CarValuesData!.NOSActive ? m_CarValuesData.NOSSpeedMultiplier : 1f;

    public void ManageRotation()
    {
        if (throttleCut || rb is null || transform is null || m_CarValuesData is null || m_CarInputData is null) return;
        var v = m_CarValuesData;
        var dt = Time.deltaTime;
        v.velocityRightDotProduct = Vector3.Dot(rb.velocity.normalized, transform.right);
        var euler = transform.eulerAngles;
        // Keeps the target within half a turn of the real yaw so the blend takes the short way:
        // target 359 with yaw 1 becomes -1, a gap of 2 degrees instead of 358.
        if (v.rotationY - euler.Y < -180f) v.rotationY += 360f;
        if (v.rotationY - euler.Y > 180f) v.rotationY -= 360f;
        // Pulling the target back toward the real yaw limits how far steering can run ahead of the
        // body.
        v.rotationY = Mathf.Lerp(v.rotationY, euler.Y, dt * 15f);
        var s = m_CarInputData.GetSteerInput(false);
        var pedals = m_CarInputData.GetThrottleInput(false) + m_CarInputData.GetBrakeInput(false) + m_CarInputData.GetHandBrakeInput(false);
        // Steering scales with the sum of the pedals, so nothing turns with all released. Throttle
        // plus handbrake at full lock moves the target 20 degrees per second at the default
        // sensitivity.
        v.rotationY += pedals * s * v.SteerSensitivity * dt;
        var target = Quaternion.Euler(euler.X, v.rotationY, euler.Z);
        rb.rotation = Mathf.Lerp(transform.rotation, target, dt * 5f);
    }

    public void ApplyWheelPhysics()
    {
        if (masterController is null || transform is null || rb is null || m_CarValuesData is null || m_CarInputData is null || m_CarWheelsData is null) return;
        var v = m_CarValuesData;
        var dt = Time.deltaTime;
        var speed = masterController.GetSpeed;
        var t = m_CarInputData.GetThrottleInput(false);
        var b = m_CarInputData.GetBrakeInput(false);
        var h = m_CarInputData.GetHandBrakeInput(false);
        var s = m_CarInputData.GetSteerInput(false);
        // Follows a falling throttle at once but rises by only 1 per second. The gap is the kick,
        // so a stamped pedal lowers sideways grip and the loss fades over about a second.
        v.lastThrottleSmoothed = t < v.lastThrottleSmoothed ? t : Mathf.MoveTowards(v.lastThrottleSmoothed, t, dt);
        var kick = Math.Clamp(t - v.lastThrottleSmoothed, 0f, 1f);
        var smoke = MathF.Abs(t - b) * v.MaxSpeed - MathF.Abs(speed);
        m_CarWheelsData.wheelsOnAsphalt = 0;
        // The two friction values are seconds for a full 0 to 1 change: by default 0.7 with a
        // pedal down, 0.1 with both released.
        if (!throttleCut)
            v.sidewaysFriction = Mathf.MoveTowards(v.sidewaysFriction, 1f - kick, t + b > 0f ? dt / v.frictionAccel : dt / v.frictionDecel);
        var slide = Vector3.Dot(transform.right, rb.velocity.normalized);
        var wheels = m_CarWheelsData.wheels;
        for (var i = 0; i < m_CarWheelsData.wheelsLength; i++)
        {
            var w = wheels[i];
            // Without steering the front wheels point into the slide.
            var visual = MathF.Abs(s) < 0.25f ? Math.Clamp(3f * slide, -1f, 1f) : s;
            w.SetVisualSteering(visual);
            w.UpdateFriction(1f - h * 0.5f, v.sidewaysFriction - h, smoke > 0.5f ? smoke : 0f, speed, h);
            w.SetSteering(s);
        }
    }

    public void ManageMaxSpeedLimit()
    {
        if (rb is null || m_CarValuesData is null) return;
        // Eases the cap, so the end of a boost slows the car gradually instead of clipping its
        // speed in one step.
        maxSpeedSmoothed = Mathf.Lerp(maxSpeedSmoothed, m_CarValuesData.MaxSpeed * Nos, Time.deltaTime * 2f);
        var velocity = rb.velocity;
        var magnitude = velocity.Length();
        if (magnitude > maxSpeedSmoothed && magnitude > 0f) rb.velocity = velocity * (maxSpeedSmoothed / magnitude);
    }

    public void ManagePhysics()
    {
        if (rb is null || transform is null || m_CarValuesData is null || m_CarInputData is null || m_CarWheelsData is null) return;
        var v = m_CarValuesData;
        if (throttleCut)
        {
            // Zero for the first 2 s after the cut, then rising to full strength over the next 3
            // s.
            var f = Mathf.Clamp01(Time.fixedDeltaTime * Mathf.Clamp01((Time.time - throttleCutTime - 2f) / 3f));
            rb.velocity = Mathf.Lerp(rb.velocity, Vector3.Zero, f);
            return;
        }
        if (startingYPosition != Unset)
        {
            var p = rb.position;
            // Once the height is frozen, the body is pinned to it every step and moves freely only
            // in X and Z.
            rb.position = new Vector3(p.X, startingYPosition, p.Z);
        }
        if (m_CarWheelsData.wheelsLength == 0 || !m_CarWheelsData.AnyWheelOnGround()) return;
        var t = m_CarInputData.GetThrottleInput(false);
        var b = m_CarInputData.GetBrakeInput(false);
        var h = m_CarInputData.GetHandBrakeInput(false);
        var s = m_CarInputData.GetSteerInput(false);
        var nos = Nos;
        var forward = transform.forward;
        // The ray starts 0.1 above the car's origin, so it finds ground down to 0.4 below it. A
        // miss skips only downforce and thrust.
        if (Physics.Raycast(transform.position + Vector3.UnitY * 0.1f, -Vector3.UnitY, 0.5f, v.groundLayers))
        {
            var down = -Vector3.UnitY * (v.Downforce * (rb.velocity.Length() / v.MaxSpeed));
            var slide = MathF.Abs(v.velocityRightDotProduct);
            // Impulses are not scaled by the time step, so changing the fixed step changes the
            // acceleration. With defaults, full throttle going straight gives 5 * 0.75 = 3.75; a
            // full handbrake leaves a quarter of that, and sliding sideways raises it.
            var thrust = forward * (v.Acceleration * nos * (t - b) * (1f - 0.75f * h) * (slide * slide * slide + 0.75f));
            rb.AddForce(down + thrust, ForceMode.Impulse);
        }
        rb.angularDrag = h * 3f;
        // The handbrake drags the car only as far as the pedals are released; at full throttle it
        // adds none.
        rb.drag = h * (1f - Mathf.Clamp01(t + b));
        // The yaw part needs steering, handbrake and a pedal together; the lean part follows the
        // slide and changes sign when braking outweighs throttle.
        var torque = transform.up * (nos * s * h * Mathf.Clamp01(t + b) * v.DriftSteerSensitivity)
            + forward * (v.velocityRightDotProduct * v.MaxLeanAngleForce * (t - b));
        rb.AddTorque(torque, ForceMode.Impulse);
    }
}
