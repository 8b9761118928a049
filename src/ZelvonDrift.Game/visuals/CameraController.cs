using ZelvonDrift.Car;
using ZelvonDrift.Services;

namespace ZelvonDrift.Visuals;

/// <summary>The level's follow camera (outline: behaviour to come).</summary>
public class CameraController : MonoBehaviour
{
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
    public FOV_AB_Test[] fovDataList = [];
    [NonSerialized] public FOV_AB_Test? FOV_Data;
    public Far_Cam_AB_Test[] farCamList = [];
    [NonSerialized] public Far_Cam_AB_Test? Far_Cam_Data;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public Transform? pivot;
    public Vector3 carVelocity;

    public void Initialize(CarMasterController car) { }

    public void Shake() { }
}
