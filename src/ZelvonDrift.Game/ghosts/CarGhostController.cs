using ZelvonDrift.Car;
using ZelvonDrift.Powerups;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;

namespace ZelvonDrift.Ghosts;

/// <summary>
/// Records the player's drive one physics step at a time (recording mode), or replays a recording on a ghost car:
/// pulls the car towards the recorded motion, feeds it the recorded steering and score, and ends the drive at the
/// recorded end.
/// </summary>
public partial class CarGhostController : MonoBehaviour
{
    public GhostState state = GhostState.None;
    [NonSerialized] public CarMasterController? car;
    [NonSerialized] public CarScoreController? carScoreController;
    [NonSerialized] public CarInputBase? input;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public GhostData? data;
    public bool initialized;
    public bool isRewinding;
    public bool hasRewindPowerup;
    [NonSerialized] public GhostData.RecordSnapshot? snapshot;
    public Quaternion lastRotation = new(0f, 0f, 0f, 0f);
    public Quaternion deltaRotationPerFrame = new(0f, 0f, 0f, 0f);
    public float lastGhostScore;
    public int rewindFrameIndex;

    protected override void Awake() => GameManager.OnGameStateChanged += Instance_OnGameStateChanged;

    protected override void OnDestroy() => GameManager.OnGameStateChanged -= Instance_OnGameStateChanged;

    // Diagnostics, not faults: kept at information level so a run's error log stays meaningful.
    protected override void OnEnable() => Debug.Log(gameObject.name + " Enabled");

    protected override void OnDisable() => Debug.Log(gameObject.name + " Disabled");

    protected override void Start() => FindParts();

    private void FindParts()
    {
        car ??= GetComponent<CarMasterController>();
        carScoreController ??= GetComponent<CarScoreController>();
        input ??= car?.GetSystem<CarInputBase>();
        rb ??= car?.GetSystem<Rigidbody>() ?? GetComponent<Rigidbody>();
    }

    public void PrepareGhostData(GhostData newGhostData)
    {
        data = newGhostData;
        state = GhostState.Playing;
        Debug.Log("Prepared Ghost Data");
    }

    public GhostData.RecordSnapshot? GetCurrentDataSnapshot() => snapshot;

    public void Instance_OnGameStateChanged(GameState gameState)
    {
        // Once per run: starting again would rewind the playback cursor or open a second recording.
        if (gameState != GameState.InGame || initialized) return;
        // The run can start on the frame the car was made, before this component's first frame.
        FindParts();
        if (state == GhostState.Playing) InitializePlayback();
        if (state == GhostState.Recording) InitializeRecording();
        initialized = true;
    }

    protected override void FixedUpdate()
    {
        if (state == GhostState.Playing) ManagePlayback();
        if (state == GhostState.Recording) ManageRecording();
    }

    public void InitializeRecording()
    {
        data = GhostsHolder.Instance.CreateAndAddGhostData();
        var attributes = GetComponent<CarAttributes>();
        data.carData = new CarSaveData { carIndex = attributes?.CarIndex ?? 0, upgrades = attributes?.GetUpgrades() ?? 0 };
        data.levelIndex = SceneManager.GetActiveScene().buildIndex;
        GameManager.Instance?.OnResultsScreen.AddListener(FinishRecording);
    }

    public void ManageRecording()
    {
        if (data is null || !initialized) return;
        var hasRewindEntry = false;
        if (GetComponent<RewindController>() is { } rewind)
        {
            var r = rewind.isRewinding;
            hasRewindEntry = r != isRewinding;
            isRewinding = r;
            if (hasRewindEntry) Debug.Log("Is Rewinding: " + (r ? "True" : "False"));
        }
        RecordStep(data, transform, rb, carScoreController, input, hasRewindEntry);
    }

    /// <summary>Appends the car's motion, steering and displayed total of this step to <paramref name="data"/>.</summary>
    public static void RecordStep(GhostData data, Transform car, Rigidbody? rb, CarScoreController? scorer, CarInputBase? input, bool hasRewindEntry)
    {
        var score = Object.IsAlive(scorer) ? scorer.GetLiveScore() : 0f;
        var alive = Object.IsAlive(rb);
        var position = alive ? rb!.position : car.position;
        var velocity = alive ? rb!.velocity : Vector3.Zero;
        var spin = alive ? rb!.angularVelocity.Y : 0f;
        var steering = input?.GetSteerInput(false) ?? 0f;
        data.Record(new Vector2(position.X, position.Z), car.eulerAngles.Y, new Vector2(velocity.X, velocity.Z), spin, steering, score, hasRewindEntry);
        data.score = score;
    }

    public void FinishRecording()
    {
        data = null;
        GameManager.Instance?.OnResultsScreen.RemoveListener(FinishRecording);
    }
}
