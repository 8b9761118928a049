using ZelvonDrift.Car;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Scoring;

/// <summary>Per-car drift detection and scoring (outline: behaviour to come).</summary>
public class CarScoreController : MonoBehaviour
{
    public static List<CarScoreController> cars = new();

    [ResetOnHostStart]
    private static void ResetStatics() => cars = new List<CarScoreController>();

    public List<LiveDriftScore> liveDriftScores = new();
    public DriftState driftState;
    [NonSerialized] public CarMasterController? m_Car;
    [NonSerialized] public CarValuesData? m_CarValuesData;
    [NonSerialized] public CarAttributes? m_CarAttributes;
    [NonSerialized] public CarWheelsData? m_CarWheelsData;
    [NonSerialized] public Rigidbody? m_CarRb;
    public float savedScore;
    public float lastHitTime;
    public float lastScoreTime;
    public float startScoreTime;
    public float liveScore;
    public float ghostOverrideScore = -1000f;
    public int combo = 1;
    public int stageIndex;
    public bool addedCombo;
    public bool drifting;
    public bool lastDriftingState;
    public bool submittedLiveScore = true;

    public static CarScoreController? GetPlayerCar() => null;

    public bool IsMine() => m_CarValuesData?.IsMine ?? false;

    public int GetSavedScore() => (int)savedScore;

    public int GetLiveScore() => (int)savedScore;

    public void SetData(float liveScore, float savedScore, int combo, int stageIndex) { }

    public void GetData(out float liveScore, out float savedScore, out int combo, out int stageIndex)
    {
        liveScore = this.liveScore;
        savedScore = this.savedScore;
        combo = this.combo;
        stageIndex = this.stageIndex;
    }

    public void SetGhostScore(float score) { }

    public void SubmitLiveScore() { }

    public void AddScore(float score) { }

    public void AddLiveDriftScore(LiveDriftScore data) => liveDriftScores.Add(data);

    public void RemoveLiveDriftScore(LiveDriftScore data) => liveDriftScores.Remove(data);

    public bool CanReceiveScore() => false;

    public DriftState GetDriftState() => driftState;
}
