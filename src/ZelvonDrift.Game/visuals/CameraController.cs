using ZelvonDrift.UI;
using ZelvonDrift.Car;
using ZelvonDrift.Services;
using ZelvonTools;

namespace ZelvonDrift.Visuals;

/// <summary>
/// The level's follow camera. It hangs on a holder ("Camera Holder") that trails a predicted car position and
/// turns towards a point ahead of the car, while the camera itself turns more slowly towards the same point;
/// the field of view widens with speed. The A/B tests choose the field-of-view range and the offset.
/// </summary>
public class CameraController : MonoBehaviour
{
    public const string HolderName = "Camera Holder";
    public const float ShakeDuration = 0.3f;
    public const float ShakeStrength = 0.8f;
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 90f;

    /// <summary>Where the camera sits from the car in world axes when no A/B test says otherwise: above, behind and to the left.</summary>
    [AppLifetime("constant value")]
    public static readonly Vector3 DefaultOffset = new(-8f, 12f, -8f);

    /// <summary>The far-camera variant: the same line of sight, a quarter further out.</summary>
    [AppLifetime("constant value")]
    public static readonly Vector3 FarOffset = DefaultOffset * 1.25f;

    public static CameraController? instance;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static CameraController? Instance => Object.IsAlive(instance) ? instance : instance = Object.FindObjectOfType<CameraController>();

    [NonSerialized] public Camera? cam;
    [NonSerialized] public CarMasterController? car;
    public float lookAheadDistance = 6f;
    public float lookSmoothing = 10f;
    public float positionPrediction = 0.3f;
    public float predictionSmoothing = 5f;
    public float affectCameraLookDirection = 1f;
    public float cameraLookDirectionSmoothing = 1f;

    public FOV_AB_Test[] fovDataList =
    [
        new() { targetABTest = ABTestType.Control, FOV = new MinMaxFloat(65f, 80f), smoothing = 10f },
        new() { targetABTest = ABTestType.More_FOV, FOV = new MinMaxFloat(72f, 90f), smoothing = 10f },
    ];

    [NonSerialized] public FOV_AB_Test? FOV_Data;

    public Far_Cam_AB_Test[] farCamList =
    [
        new() { targetABTest = ABTestType.Control, offset = DefaultOffset },
        new() { targetABTest = ABTestType.Far_Camera, offset = FarOffset },
    ];

    [NonSerialized] public Far_Cam_AB_Test? Far_Cam_Data;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public Transform? pivot;
    public Vector3 carVelocity;

    /// <summary>
    /// A ready follow camera for a level: "Main Camera" with the camera, this controller at its defaults, and
    /// aimed down the default offset so that once <see cref="Initialize"/> places it, it looks at the car.
    /// </summary>
    public static CameraController Create(string name = "Main Camera")
    {
        var go = new GameObject(name) { tag = Tags.MainCamera };
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.farClipPlane = 500f;
        go.transform.SetPositionAndRotation(DefaultOffset, Quaternion.LookRotation(-DefaultOffset, Vector3.UnitY));
        var controller = go.AddComponent<CameraController>();
        go.SetActive(true);
        return controller;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Attaches the camera to <paramref name="car"/>: places it at the A/B offset and hangs it on a new holder at the car.</summary>
    public void Initialize(CarMasterController car)
    {
        this.car = car;
        cam = GetComponent<Camera>();
        FOV_Data = (fovDataList ?? []).Where(x => x is not null).GetActiveData() ?? Missing(new FOV_AB_Test(), nameof(fovDataList));
        Far_Cam_Data = (farCamList ?? []).Where(x => x is not null).GetActiveData() ?? Missing(new Far_Cam_AB_Test(), nameof(farCamList));
        var t = transform;
        var carPosition = car.transform.position;

        // A car spawned again: the camera leaves the old holder before a new one is made.
        if (Object.IsAlive(pivot))
        {
            t.SetParent(pivot.parent, true);
            Object.Destroy(pivot.gameObject);
        }

        t.position = carPosition + Far_Cam_Data.offset;
        rb = car.GetSystem<Rigidbody>();
        pivot = new GameObject(HolderName).transform;
        if (cam is not null) cam.fieldOfView = FOV_Data.FOV.min;
        pivot.SetParent(t.parent, false);
        pivot.SetPositionAndRotation(carPosition, Quaternion.LookRotation(t.forward, Vector3.UnitY));
        t.SetParent(pivot, true);
    }

    private T Missing<T>(T fallback, string list)
    {
        Debug.LogError($"CameraController \"{gameObject.name}\": {list} has no entry for the active A/B test and no Control entry; using the defaults");
        return fallback;
    }

    /// <summary>The follow step: once per physics step, so it moves in step with the car.</summary>
    protected override void FixedUpdate()
    {
        if (!Object.IsAlive(car) || !Object.IsAlive(pivot) || !Object.IsAlive(rb) || FOV_Data is null || Far_Cam_Data is null) return;
        var dt = Time.fixedDeltaTime;
        var maxSpeed = car.GetMaxSpeed > 0f ? car.GetMaxSpeed : float.Epsilon;

        var v = rb.velocity;
        var k = Mathf.Clamp01(dt * 3f * v.Length() / maxSpeed);
        carVelocity += (v - carVelocity) * k;

        var target = rb.position + carVelocity * positionPrediction * dt;

        if (Object.IsAlive(cam))
        {
            var goal = FOV_Data.FOV.Lerp(carVelocity.Length() / maxSpeed);
            var fov = cam.fieldOfView;
            cam.fieldOfView = fov + (goal - fov) * Mathf.Clamp01(dt * FOV_Data.smoothing);
        }

        pivot.position += (target - pivot.position) * Mathf.Clamp01(dt * predictionSmoothing);

        var carTransform = car.transform;
        var carPosition = carTransform.position;
        var d = carPosition + carTransform.forward * lookAheadDistance - (carPosition + Far_Cam_Data.offset);
        var f = pivot.forward;
        TurnTo(pivot, f + (d - f) * Mathf.Clamp01(dt * lookSmoothing));

        var held = pivot.forward;
        var aim = held + (d - held) * Mathf.Clamp01(affectCameraLookDirection);
        var c = transform.forward;
        TurnTo(transform, c + (aim - c) * Mathf.Clamp01(dt * cameraLookDirectionSmoothing));
    }

    // Forward along the vector, world up kept up; a vector of no length leaves the object as it is.
    private static void TurnTo(Transform t, Vector3 direction)
    {
        if (!(direction.LengthSquared() > 1e-12f)) return;
        t.rotation = Quaternion.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>A short shake of the camera on its holder, ending where it started; a running one ends first. Off in the options, none.</summary>
    public void Shake()
    {
        if (!GameOptions.CameraShake) return;
        var t = transform;
        DOTween.Complete(t);
        DOTween.Complete(gameObject);
        t.DOShakePosition(ShakeDuration, ShakeStrength, ShakeVibrato, ShakeRandomness, snapping: false, fadeOut: true);
    }
}
