/*
 * Turns the pedals into motor and brake torque on each wheel, and derives the engine sound from a
 * made-up rpm that has no effect on the drive. Initialize fetches the car's other systems, builds
 * four audio sources and leaves the wheels braked. Each Update runs ManageAudio first, then sets
 * the torques if the car is active. The two halves share throttle and throttleCut: the cut flag
 * removes drive and brake alike, mutes the screech and lets the rpm fall.
 */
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

    public AudioClip? throttleOnClip;
    public AudioClip? throttleOffClip;
    public AudioClip[] backfireClips = [];
    public float enginePitchMin = 0.4f;
    public float enginePitchMax = 1.6f;
    public float driftEnginePitch = 1.8f;
    public float engineOffThrottlePitchOffset = -0.15f;
    public float RPMLimiterReduction = 150f;
    public float RPMLimitTimeout = 0.1f;
    public float driftBackfireTimeout = 3f;
    public float backfireTimeout = 0.5f;
    public float backfireEffectPercentage = 0.5f;
    public ParticleSystem? backfireParticle;
    [NonSerialized] public AudioSource? throttleSourceOn;
    [NonSerialized] public AudioSource? throttleSourceOff;
    [NonSerialized] public AudioSource? backfireSource;
    [NonSerialized] public AudioSource? tireScreeching;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public Transform? transform;
    [NonSerialized] public CarValuesData? m_CarValuesData;
    [NonSerialized] public CarWheelsData? m_CarWheelsData;
    [NonSerialized] public CarInputBase? m_CarInputData;
    // Run state ([NonSerialized]) starts afresh in every copy of the car, even a copy of one in play.
    [NonSerialized] public float throttle;
    /// <summary>
    /// Trails throttle by about a second, so a sudden release shows up as a gap between the two.
    /// </summary>
    [NonSerialized] public float lastThrottleValueSmoothed;
    [NonSerialized] public float nextBackfireTime;
    [NonSerialized] public float RPM = 2000f;
    public float RPMMinLimit = 2000f;
    public float nextGearRPM = 8000f;
    public float RPMSpeed = 2000f;
    [NonSerialized] public float nextRpmLimitTime;
    [NonSerialized] public bool throttleCut;

    /// <summary>Pitch of the on-throttle engine loop and the screech volume, as the sound step left them (also without sources).</summary>
    [NonSerialized] public float enginePitch = 1f;
    [NonSerialized] public float screechVolume;

    /// <summary>Set by the sound step when this step changed gear or hit the limiter.</summary>
    [NonSerialized] public bool shiftedThisStep;

    /// <summary>Backfires so far.</summary>
    [NonSerialized] public int backfiresFired;

    public bool isActive => m_CarValuesData?.IsActive ?? false;

    public override void Initialize(CarMasterController masterController)
    {
        base.Initialize(masterController);
        m_CarValuesData = masterController.GetSystem<CarValuesData>();
        m_CarWheelsData = masterController.GetSystem<CarWheelsData>();
        m_CarInputData = masterController.GetSystem<CarInputBase>();
        rb = masterController.GetSystem<Rigidbody>();
        transform = masterController.transform;
        // Source parents its objects to transform, so transform has to be set before these calls.
        throttleSourceOn = Source("Car Throttle On", throttleOnClip, loop: true);
        throttleSourceOff = Source("Car Throttle Off", throttleOffClip, loop: true);
        backfireSource = Source("Car Backfire", null, loop: false);
        tireScreeching = Source("Tire Screeching", SoundBank.TryGet("Tire Screeching", out var screech) ? screech : null, loop: true);
        screechVolume = 0f;
        tireScreeching.volume = 0f;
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

    /// <summary>
    /// Makes a child object at the car's own position with a silent source. The clip may be null:
    /// the backfire source gets a new one for each shot.
    /// </summary>
    private AudioSource Source(string name, AudioClip? clip, bool loop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.AddComponent<CarRuntimePart>();
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        source.Stop();
        return source;
    }

    public override void Update()
    {
        // Runs ahead of the checks below, so sounds still stop and fade after the car turns
        // inactive.
        ManageAudio();
        if (!isActive || masterController is null || m_CarInputData is null || m_CarWheelsData is null || m_CarValuesData is null) return;
        var v = m_CarValuesData;
        var speed = masterController.GetSpeed;
        var b = m_CarInputData.GetBrakeInput(false);
        throttle = m_CarInputData.GetThrottleInput(false);
        foreach (var w in m_CarWheelsData.wheels)
        {
            // The pedals work against each other: throttle 1 with brake 0.25 gives 0.75 of Torque,
            // and brake alone gives negative torque, which drives the car backwards once it has
            // stopped.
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

        // Must come before throttle is read again: it still holds the previous step's value here.
        lastThrottleValueSmoothed = Mathf.Lerp(lastThrottleValueSmoothed, throttle, dt);
        throttle = throttleCut || m_CarInputData is null ? 0f : m_CarInputData.GetThrottleInput(false);

        var handbrake = m_CarInputData?.GetHandBrakeInput(false) ?? 0f;
        var hb = handbrake * 0.5f;
        // Takes the stronger of handbrake and slide angle: a full handbrake gives 0.25 and so
        // volume 0.2, while an alignment of 0.5 gives 0.4. The absolute value keeps straight
        // reversing quiet.
        var target = Mathf.Lerp(0f, 0.8f, MathF.Max(hb * hb, 1f - MathF.Abs(a)));
        // The target is zero up to a tenth of top speed or with no wheel on asphalt. The volume
        // eases towards it, but a throttle cut silences it at once.
        screechVolume = throttleCut
            ? 0f
            : Mathf.Lerp(screechVolume, target * (r > 0.1f ? 1f : 0f) * (m_CarWheelsData?.wheelsOnAsphalt > 0 ? 1f : 0f), dt * 10f);
        if (tireScreeching is not null) tireScreeching.volume = screechVolume;

        if (throttleSourceOn is not null)
        {
            // The isPlaying tests make this act only on a change of state; otherwise the loops
            // would restart on every step.
            if (!throttleSourceOn.isPlaying && isActive)
            {
                throttleSourceOn.Play();
                throttleSourceOff?.Play();
                tireScreeching?.Play();
            }
            else if (throttleSourceOn.isPlaying && !isActive)
            {
                throttleSourceOn.Stop();
                throttleSourceOff?.Stop();
            }
        }

        if (throttleCut) RPM = Mathf.MoveTowards(RPM, 0f, dt * 3000f);
        else RPM += dt * (sliding ? 5000f : RPMSpeed);

        if (!sliding && RPM > nextGearRPM)
        {
            // An upshift at 8000 drops to 3200, from where the rpm climbs again.
            RPM /= 2.5f;
            shiftedThisStep = true;
        }

        // In a slide the gear is held and the rpm bounces off the limiter. With the defaults it
        // falls to 7850, then climbs up to about 8350 before the timeout allows the next cut.
        // Capping at 8000 first brings it back to 7850 each time, so it does not creep upwards.
        if (sliding && RPM > nextGearRPM && Time.time > nextRpmLimitTime)
        {
            nextRpmLimitTime = Time.time + RPMLimitTimeout;
            RPM = MathF.Min(RPM, 8000f) - RPMLimiterReduction;
            shiftedThisStep = true;
        }

        if (throttleSourceOn is not null) throttleSourceOn.volume = isActive ? 0.5f : 0f;
        if (throttleSourceOff is not null) throttleSourceOff.volume = 0f;

        // Close to top speed the ceiling wavers by up to 0.05 either way.
        var ceiling = sliding ? driftEnginePitch : enginePitchMax + (r > 0.95f ? Random.value * 0.1f - 0.05f : 0f);
        // Rpm share times speed share, so revving at a standstill stays at the lowest pitch. For
        // example, 6000 rpm at half of V gives 0.375, and with the default limits a pitch of 0.85.
        var targetPitch = Mathf.Lerp(enginePitchMin, ceiling, RPM / 8000f * velocity.Length() / V);
        // In a slide the pitch jumps straight to its target; otherwise it eases there.
        enginePitch = Mathf.Lerp(enginePitch, targetPitch, sliding ? 1f : dt * 4f);
        if (throttleSourceOn is not null) throttleSourceOn.pitch = enginePitch;
        if (throttleSourceOff is not null) throttleSourceOff.pitch = enginePitch + engineOffThrottlePitchOffset;

        // Near standstill, and also in reverse where r is negative, the climb rate and shift point
        // drift back to their resting values.
        if (r < 0.01f)
        {
            RPMSpeed = Mathf.Lerp(RPMSpeed, RPMMinLimit, dt * 10f);
            nextGearRPM = Mathf.Lerp(nextGearRPM, 8000f, dt * 10f);
        }
        if (throttleCut)
        {
            // Comes on top of the 3000 per second taken off above.
            RPM -= dt * RPMSpeed;
            RPMSpeed = Mathf.Lerp(RPMSpeed, RPMMinLimit, dt);
            nextGearRPM = Mathf.Lerp(nextGearRPM, 8000f, dt);
        }
        // Last of the rpm steps, so that no fall above leaves it below the idle limit.
        if (RPM <= RPMMinLimit) RPM = RPMMinLimit;

        // Needs a long press first: from zero, full throttle takes about 1.6 seconds to bring the
        // smoothed value to 0.8. Letting go then counts as a release until it decays below that.
        var release = lastThrottleValueSmoothed - throttle > 0.8f;
        if (isActive && backfireClips.Length > 0 && (release || (throttleCut && r > 0.1f) || shiftedThisStep) && Time.time > nextBackfireTime)
            Backfire(sliding);
    }

    /// <summary>A random shot, sometimes with the flame; then a random pause, longer while sliding.</summary>
    private void Backfire(bool sliding)
    {
        // Counted even without a source or particle. The caller has checked that backfireClips is
        // not empty.
        backfiresFired++;
        if (backfireSource is not null)
        {
            backfireSource.clip = backfireClips[Random.Range(0, backfireClips.Length)];
            backfireSource.pitch = Random.Range(0.8f, 1.2f);
            backfireSource.Play();
        }
        if (backfireParticle is not null && Random.value <= backfireEffectPercentage) backfireParticle.Play();
        nextBackfireTime = Time.time + Random.value * (sliding ? driftBackfireTimeout : backfireTimeout);
    }
}
