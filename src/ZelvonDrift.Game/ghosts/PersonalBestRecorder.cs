using ZelvonDrift.Car;
using ZelvonDrift.Powerups;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;

namespace ZelvonDrift.Ghosts;

/// <summary>
/// Records the player's single-player drive in the ghost format, apart from the ghost store, and at the results
/// keeps it as the level's own best when its score beats the stored one. The drive ends where the tyres popped.
/// </summary>
public class PersonalBestRecorder : MonoBehaviour
{
    [NonSerialized] public GhostData? data;
    [NonSerialized] public CarScoreController? scorer;
    [NonSerialized] public CarInputBase? input;
    [NonSerialized] public Rigidbody? rb;
    public bool isRewinding;
    public int levelIndex;

    /// <summary>Whether the finished drive was kept as the new best.</summary>
    public bool savedAsBest;

    protected override void Awake() => GameManager.OnGameStateChanged += StateChanged;

    protected override void OnDestroy() => GameManager.OnGameStateChanged -= StateChanged;

    /// <summary>Starts recording the car from the next physics step.</summary>
    public void Begin()
    {
        var car = GetComponent<CarMasterController>();
        scorer = GetComponent<CarScoreController>();
        input = car?.GetSystem<CarInputBase>();
        rb = car?.GetSystem<Rigidbody>() ?? GetComponent<Rigidbody>();
        var attributes = GetComponent<CarAttributes>();
        levelIndex = SceneManager.GetActiveScene().buildIndex;
        data = new GhostData
        {
            levelIndex = levelIndex,
            carData = new CarSaveData { carIndex = attributes?.CarIndex ?? 0, upgrades = attributes?.GetUpgrades() ?? 0 },
        };
        // A whole run with room for rewinds, taken now rather than grown step by step during play.
        data.Reserve(data.tirePopFrame + data.tirePopFrame / 4);
    }

    private void StateChanged(GameState state)
    {
        if (data is null) return;
        // The ghost's drive ends where the player's did: recording stops there, and the coast to rest is physics alone.
        if (state == GameState.PoppedTires) data.tirePopFrame = data.recordLength;
        else if (state == GameState.InResults) Finish();
    }

    protected override void FixedUpdate()
    {
        if (data is null || GameManager.Instance?.GameState != GameState.InGame) return;
        var hasRewindEntry = false;
        if (GetComponent<RewindController>() is { } rewind)
        {
            hasRewindEntry = rewind.isRewinding != isRewinding;
            isRewinding = rewind.isRewinding;
        }
        CarGhostController.RecordStep(data, transform, rb, scorer, input, hasRewindEntry);
    }

    /// <summary>Stops recording and keeps the drive when it is the level's best.</summary>
    public void Finish()
    {
        var recording = data;
        data = null;
        if (recording is null || recording.recordLength == 0) return;
        var score = Object.IsAlive(scorer) ? scorer.GetSavedScore() : 0;
        savedAsBest = PersonalBestGhosts.SaveIfBetter(levelIndex, recording, score);
    }
}
