using ZelvonDrift.Visuals;

namespace ZelvonDrift.Services;

/// <summary>Testers' camera presets: one button per preset, made from a template, writing the follow camera's tuning.</summary>
public class DebugManager : MonoBehaviour
{
    public Button? templateButton;
    public CameraController? cam;

    /// <summary>The presets in the order their buttons appear.</summary>
    [AppLifetime("constant table")]
    public static readonly (string Label, Action<CameraController> Apply)[] Presets =
    [
        ("Cam1", static c => Set(c, 4f, 0.1f, 11f, 150f, 0.1f, 0.1f)),
        ("Cam2", static c => Set(c, 4f, 0.1f, 5f, 150f, 0.1f, 0.3f)),
    ];

    /// <summary>The copies made from the template, in preset order.</summary>
    [NonSerialized] public readonly List<Button> buttons = new();

    protected override void Start()
    {
        if (templateButton is null) return;
        foreach (var (label, apply) in Presets)
        {
            var copy = Object.Instantiate(templateButton, templateButton.transform.parent);
            copy.gameObject.SetActive(true);
            copy.name = templateButton.name + " " + label;
            if (copy.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.text = label;
            copy.onClick.AddListener(() => Press(label, apply));
            buttons.Add(copy);
        }
    }

    private void Press(string label, Action<CameraController> apply)
    {
        // The panel outlives scenes: the camera is the one of the scene on screen now.
        if (!Object.IsAlive(cam)) cam = CameraController.Instance;
        if (cam is null)
        {
            Debug.Log($"Debug panel: no follow camera in this scene for {label}");
            return;
        }
        apply(cam);
        Debug.Log($"Debug panel: camera preset {label}");
    }

    private static void Set(CameraController c, float lookAhead, float lookSmoothing, float prediction, float predictionSmoothing, float affectLook, float lookDirectionSmoothing)
    {
        c.lookAheadDistance = lookAhead;
        c.lookSmoothing = lookSmoothing;
        c.positionPrediction = prediction;
        c.predictionSmoothing = predictionSmoothing;
        c.affectCameraLookDirection = affectLook;
        c.cameraLookDirectionSmoothing = lookDirectionSmoothing;
    }
}
