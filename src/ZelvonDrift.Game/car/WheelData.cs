using ZelvonDrift.Visuals;

namespace ZelvonDrift.Car;

/// <summary>One wheel: turns the car's commands into collider settings and rewrites the tyre grip every physics step.</summary>
[Serializable]
public class WheelData
{
    public const float DriftSlip = 0.2f;
    public const float SpinSlip = 0.05f;

    // Run state ([NonSerialized]) starts afresh in every copy of the car, even a copy of one in play.
    [NonSerialized] public float rotationValue;
    [NonSerialized] public float steerValue;
    public WheelCollider? wheelCollider;
    public Transform? meshTransform;
    public Transform? overrideMeshForRotationOnly;
    [NonSerialized] public TrailRenderer? currentTrail;
    [NonSerialized] public ParticleSystem? currentSmoke;
    public ParticleSystem? sparks;
    [NonSerialized] public List<TrailRenderer> trails = new();
    [NonSerialized] public List<ParticleSystem> smokes = new();
    public bool canDrive;
    public bool canSteer;
    public float steerAngle;
    [NonSerialized] public bool IsGrounded;
    [NonSerialized] public bool isDrifting;

    private const float DefaultSidewaysSlippery = 0.25f;
    private const float DefaultSidewaysStable = 3f;

    public static float sidewaysSlippery = DefaultSidewaysSlippery;
    public static float sidewaysStable = DefaultSidewaysStable;

    /// <summary>Shared by all wheels; its stiffness is rewritten before every use.</summary>
    public static WheelFrictionCurve sideways = DefaultSideways();

    [NonSerialized] public float steeringSmoothedNormalized;

    /// <summary>The car's wheels system, which keeps this car's count of wheels over asphalt; set when the car starts.</summary>
    [NonSerialized] public CarWheelsData? m_CarWheelsData;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        sidewaysSlippery = DefaultSidewaysSlippery;
        sidewaysStable = DefaultSidewaysStable;
        sideways = DefaultSideways();
    }

    private static WheelFrictionCurve DefaultSideways() => new()
    {
        extremumSlip = 0.3f,
        extremumValue = 1.5f,
        asymptoteSlip = 0.75f,
        asymptoteValue = 1.125f,
        stiffness = 1f,
    };

    [NonSerialized] public bool popped;
    [NonSerialized] private List<TirePop>? tyres;
    public bool isRearTire;


    public void Initialize()
    {
        // A copy of a car whose tyres had popped starts with whole tyres.
        if (meshTransform is not null)
            foreach (var tyre in meshTransform.GetComponentsInChildren<TirePop>(true)) tyre.Mend();
        tyres ??= new List<TirePop>(4);
        isRearTire = wheelCollider is not null && wheelCollider.transform.localPosition.Z + wheelCollider.center.Z < 0f;
        var env = EnvironmentSharedObjects.Instance;
        if (env is not null && wheelCollider is not null)
        {
            var t = wheelCollider.transform;
            for (var i = 0; i < env.separateLayersArray.Length; i++)
            {
                if (i < env.smokeParticles.Length && env.smokeParticles[i] is { } smoke)
                {
                    // Running with emission off: the grip step turns emission on while the tyre slides.
                    var copy = Object.Instantiate(smoke.gameObject, t.position, t.rotation, t.parent).GetComponent<ParticleSystem>()!;
                    copy.gameObject.AddComponent<CarRuntimePart>();
                    copy.emission.enabled = false;
                    copy.Play();
                    smokes.Add(copy);
                }
                if (i < env.trails.Length && env.trails[i] is { } trail)
                {
                    var copy = Object.Instantiate(trail.gameObject, t.position - t.up * (wheelCollider.radius / 2.1f), t.rotation, t.parent);
                    copy.AddComponent<CarRuntimePart>();
                    trails.Add(copy.GetComponent<TrailRenderer>()!);
                }
            }
        }
        currentSmoke = GetSmoke();
        currentTrail = GetTrail();
    }

    /// <summary>The smoke of the surface under the wheel; none without surfaces.</summary>
    public ParticleSystem? GetSmoke() => SmokeOn(ProbeSurface());

    /// <summary>The skid trail of the surface under the wheel; none without surfaces.</summary>
    public TrailRenderer? GetTrail() => TrailOn(ProbeSurface(count: false));

    private ParticleSystem? SmokeOn(int kind) => smokes.Count == 0 ? null : smokes[Math.Clamp(kind, 0, smokes.Count - 1)];

    private TrailRenderer? TrailOn(int kind) => trails.Count == 0 ? null : trails[Math.Clamp(kind, 0, trails.Count - 1)];

    public void SetTorque(float torque)
    {
        if (!canDrive || wheelCollider is null) return;
        wheelCollider.motorTorque = torque;
        ApplyTractionControl(wheelCollider);
    }

    /// <summary>No drive to a wheel that already spins faster than the ground.</summary>
    public void ApplyTractionControl(WheelCollider wheelCollider)
    {
        wheelCollider.GetGroundHit(out var hit);
        if (hit.forwardSlip > SpinSlip) wheelCollider.motorTorque = 0f;
    }

    public void SetBrake(float brake)
    {
        if (wheelCollider is not null) wheelCollider.brakeTorque = brake;
    }

    public void SetSteering(float normalizedValue)
    {
        if (canSteer && wheelCollider is not null) wheelCollider.steerAngle = steerAngle * normalizedValue;
    }

    public void SetVisualSteering(float normalizedValue)
    {
        if (!canSteer) return;
        steeringSmoothedNormalized = Mathf.Lerp(steeringSmoothedNormalized, normalizedValue, Time.deltaTime * 10f);
        steerValue = steeringSmoothedNormalized * steerAngle;
    }

    /// <summary>Grip for this step from the car's grip factors and the measured slide.</summary>
    public void UpdateFriction(float forwardFriction, float sidewaysFriction, float smokeValue, float speed, float eBrake)
    {
        if (wheelCollider is null) return;
        forwardFriction = Mathf.Clamp01(forwardFriction);
        sidewaysFriction = Mathf.Clamp01(sidewaysFriction);
        wheelCollider.GetGroundHit(out var hit);
        var slip = hit.sidewaysSlip;
        var forward = wheelCollider.forwardFriction;
        if (!popped)
        {
            forward.stiffness = forwardFriction * 1.4f;
            sideways.stiffness = SidewaysStiffness(sidewaysFriction, slip);
        }

        // One probe for both: the ground under the wheel cannot change between the trail and the smoke.
        var surface = ProbeSurface();
        if (currentTrail is not null) currentTrail.emitting = false;
        currentTrail = TrailOn(surface);
        if (currentTrail is not null && !popped && isRearTire)
        {
            if (Vector3.Distance(hit.point, currentTrail.transform.position) < 4f)
                currentTrail.transform.position = hit.point + hit.normal * 0.1f;
            currentTrail.emitting = MathF.Abs(slip) > DriftSlip && hit.collider is not null;
        }

        if (currentSmoke is not null) currentSmoke.emission.enabled = false;
        currentSmoke = SmokeOn(surface);
        isDrifting = hit.collider is not null && MathF.Abs(slip) > DriftSlip;

        if (currentSmoke is not null && popped) return;
        if (currentSmoke is not null && isRearTire)
        {
            var emission = currentSmoke.emission;
            emission.enabled = isDrifting;
            emission.rateOverTime = Mathf.Lerp(emission.rateOverTime.constant, smokeValue * 3f, Time.deltaTime * 5f);
            emission.rateOverDistance = 1f - sidewaysFriction;
        }

        if (popped) return;
        wheelCollider.sidewaysFriction = sideways;
        wheelCollider.forwardFriction = forward;
    }

    /// <summary>A wheel held at full grip stiffens as it slides; at grip 0 it stays slippery.</summary>
    public static float SidewaysStiffness(float sidewaysFriction, float sidewaysSlip) =>
        Mathf.Lerp(sidewaysSlippery, sidewaysStable, sidewaysFriction * MathF.Abs(sidewaysSlip));

    /// <summary>
    /// The surface kind under the wheel (kind 0 when over nothing known), counting wheels over asphalt.
    /// </summary>
    public int ProbeSurface(bool count = true)
    {
        var env = EnvironmentSharedObjects.Instance;
        if (env is null || wheelCollider is null || env.separateLayersArray.Length == 0) return -1;
        var t = wheelCollider.transform;
        var origin = t.TransformPoint(wheelCollider.center);
        if (Physics.Raycast(origin, -t.up, out var hit, 2f, env.allLayers) && hit.collider is not null)
        {
            var kind = env.KindOf(hit.collider.gameObject.layer);
            if (kind == 0 && count && m_CarWheelsData is not null) m_CarWheelsData.wheelsOnAsphalt++;
            if (kind >= 0) return kind;
        }
        return 0;
    }

    public void ResetRotation() => rotationValue = 0f;

    public void PopTire()
    {
        if (wheelCollider is null) return;
        popped = true;
        var forward = wheelCollider.forwardFriction;
        var side = wheelCollider.sidewaysFriction;
        forward.stiffness = 0.1f;
        side.stiffness = 0.5f;
        wheelCollider.forwardFriction = forward;
        wheelCollider.sidewaysFriction = side;
        if (!isRearTire) return;
        forward.stiffness = 0.1f;
        side.stiffness = 0.1f;
        if (meshTransform is not null)
        {
            // Into a list kept from the wheel's set-up: the run's end (or a ghost's) pops the tyres without new arrays.
            var found = tyres ??= new List<TirePop>(4);
            meshTransform.GetComponentsInChildren(true, found);
            foreach (var tyre in found) tyre.Pop();
            found.Clear();
        }
        sparks?.Play();
        currentSmoke?.Stop();
        wheelCollider.forwardFriction = forward;
        wheelCollider.sidewaysFriction = side;
    }
}
