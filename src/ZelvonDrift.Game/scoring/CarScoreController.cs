using ZelvonDrift.Car;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Scoring;

/// <summary>
/// Per-car drift detection and scoring: decides each frame whether the car drifts, grows the chain's live score by
/// slide angle and stage, counts the combo and banks the chain into the saved score after a pause or a hit.
/// Cones and donut zones add their points through it; the player's car drives the score display.
/// </summary>
public class CarScoreController : MonoBehaviour
{
    /// <summary>What <see cref="ghostOverrideScore"/> holds when no recorded total is imposed.</summary>
    public const float NoGhostOverride = -1000f;

    /// <summary>How far the saved score may stray from a ghost's recorded total before it snaps to it.</summary>
    public const float GhostSnapDistance = 10000f;

    /// <summary>A drift lasting longer than this raises the combo once.</summary>
    public const float ComboDriftTime = 1f;

    /// <summary>The first wheel that counts: the front pair never does.</summary>
    public const int FirstScannedWheel = 2;

    public static List<CarScoreController> cars = new();

    [ResetOnHostStart]
    private static void ResetStatics() => cars = new List<CarScoreController>();

    // Run state ([NonSerialized]) starts afresh in every copy of the car: zones track the original, not the copy.
    // Room for the zones a car can be scoring in at once (a cone and a donut side by side), so entering one allocates nothing.
    [NonSerialized] public List<LiveDriftScore> liveDriftScores = new(4);
    [NonSerialized] public DriftState driftState;
    [NonSerialized] public CarMasterController? m_Car;
    [NonSerialized] public CarValuesData? m_CarValuesData;
    [NonSerialized] public CarAttributes? m_CarAttributes;
    [NonSerialized] public CarWheelsData? m_CarWheelsData;
    [NonSerialized] public Rigidbody? m_CarRb;
    [NonSerialized] public float savedScore;
    [NonSerialized] public float lastHitTime;
    [NonSerialized] public float lastScoreTime;
    [NonSerialized] public float startScoreTime;
    [NonSerialized] public float liveScore;
    [NonSerialized] public float ghostOverrideScore = NoGhostOverride;
    [NonSerialized] public int combo = 1;
    [NonSerialized] public int stageIndex;
    [NonSerialized] public bool addedCombo;
    [NonSerialized] public bool drifting;
    [NonSerialized] public bool lastDriftingState;
    [NonSerialized] public bool submittedLiveScore = true;

    [NonSerialized] private CollisionEvents? collisionEvents;

    /// <summary>The first scorer of the player's car, or null when none is live.</summary>
    public static CarScoreController? GetPlayerCar()
    {
        for (var i = 0; i < cars.Count; i++)
            if (cars[i].IsMine()) return cars[i];
        return null;
    }

    private static ScoringData Scoring => GameBalance.Instance.ScoringData;

    private static float Now => Time.time;

    /// <summary>The score display, for the player's car only (ghosts drive no display).</summary>
    private ScoresUIManager? Hud => IsMine() && Object.IsAlive(ScoresUIManager.Instance) ? ScoresUIManager.Instance : null;

    protected override void Awake()
    {
        cars.Add(this);
        m_Car = GetComponent<CarMasterController>();
        m_CarValuesData = m_Car?.GetSystem<CarValuesData>();
        m_CarWheelsData = m_Car?.GetSystem<CarWheelsData>();
        m_CarRb = m_Car?.GetSystem<Rigidbody>();
        m_CarAttributes = m_Car?.GetComponent<CarAttributes>();
        if (m_Car is null) Debug.LogError($"CarScoreController on '{name}': no CarMasterController on the object; the car never scores");
        lastHitTime = -Scoring.hitPenaltyTimeout;
        collisionEvents = GetComponent<CollisionEvents>();
        if (collisionEvents is not null) collisionEvents.onCollisionEnter += CarCollisionEnter;
    }

    // The match scoreboard takes every car once it exists, the player's and the ghosts alike.
    protected override void Start()
    {
        if (Object.IsAlive(ScoreboardUIManager.Instance)) ScoreboardUIManager.Instance.RegisterCar(this);
        // Cones measure their distance to the body's collider: its query shape is built now, not at the first pass in play.
        if (GetComponentInChildren<MeshCollider>() is { } body) body.ClosestPoint(body.transform.position);
    }

    protected override void OnDisable()
    {
        // A scorer that no longer runs (the run is over for it) is not drifting: cones and donuts must not keep a stale state.
        drifting = false;
        driftState = DriftState.Off;
    }

    protected override void OnDestroy()
    {
        cars.Remove(this);
        if (collisionEvents is not null) collisionEvents.onCollisionEnter -= CarCollisionEnter;
    }

    protected override void Update()
    {
        if (m_CarValuesData is not { IsActive: true }) return;
        lastDriftingState = drifting;
        drifting = IsDrifting();
        driftState = GenerateDriftState();
        CheckDriftInitiation();
        CacheDriftValues();
        CacheCombo();
        CheckDriftEnding();
        UpdateUIData();
    }

    public bool IsMine() => m_CarValuesData?.IsMine ?? false;

    /// <summary>The banked points, snapped to a ghost's recorded total when they have strayed too far from it.</summary>
    public int GetSavedScore()
    {
        var r = (int)savedScore;
        if (ghostOverrideScore != NoGhostOverride && MathF.Abs(r - ghostOverrideScore) > GhostSnapDistance)
        {
            savedScore = ghostOverrideScore;
            return (int)ghostOverrideScore;
        }
        return r;
    }

    /// <summary>The displayed total: banked points, the chain at its combo and what zones currently hold for the car.</summary>
    public int GetLiveScore()
    {
        var s = 0f;
        for (var i = 0; i < liveDriftScores.Count; i++) s += liveDriftScores[i].liveScore;
        s += liveScore * combo;
        return GetSavedScore() + (int)s;
    }

    /// <summary>Restores a score state (rewind, end of ghost playback); the car then sits out the hit penalty time.</summary>
    public void SetData(float liveScore, float savedScore, int combo, int stageIndex)
    {
        if (!enabled) return;
        this.liveScore = liveScore;
        this.savedScore = savedScore;
        this.combo = combo;
        this.stageIndex = stageIndex;
        Hud?.UpdateComboText(combo, false);
        submittedLiveScore = false;
        lastScoreTime = 0f;
        startScoreTime = 0f;
        lastHitTime = Now;
        UpdateUIData();
    }

    public void GetData(out float liveScore, out float savedScore, out int combo, out int stageIndex)
    {
        liveScore = this.liveScore;
        savedScore = this.savedScore;
        combo = this.combo;
        stageIndex = this.stageIndex;
    }

    public void UpdateUIData()
    {
        if (Hud is not { } hud) return;
        hud.UpdateSavedScoreText((int)savedScore);
        hud.UpdateLiveScoreText((int)liveScore);
    }

    /// <summary>Ghost playback imposes its recorded total; before anything is banked it also shows as the chain.</summary>
    public void SetGhostScore(float score)
    {
        ghostOverrideScore = score;
        if (savedScore == 0f) liveScore = score;
    }

    /// <summary>Banks the chain at its combo; a ghost's recorded total then replaces the result.</summary>
    public void SubmitLiveScore()
    {
        submittedLiveScore = true;
        lastScoreTime = 0f;
        startScoreTime = Now;
        savedScore += liveScore * combo;
        combo = 1;
        liveScore = 0f;
        if (ghostOverrideScore != NoGhostOverride)
        {
            savedScore = ghostOverrideScore;
            ghostOverrideScore = NoGhostOverride;
        }
        if (Hud is not { } hud) return;
        hud.UpdateComboText(1, false);
        hud.ToggleLiveScoreUI(false);
    }

    /// <summary>Adds points to the chain, unless the car is sitting out a hit penalty (then they are lost).</summary>
    public void AddScore(float score)
    {
        if (CanReceiveScore()) liveScore += score;
    }

    public void AddLiveDriftScore(LiveDriftScore data) => liveDriftScores.Add(data);

    public void RemoveLiveDriftScore(LiveDriftScore data) => liveDriftScores.Remove(data);

    /// <summary>A rear wheel slides and the car is not sitting out a hit penalty.</summary>
    public bool IsDrifting()
    {
        var wheels = m_CarWheelsData?.wheels;
        if (wheels is null) return false;
        for (var i = FirstScannedWheel; i < wheels.Length; i++)
            if (wheels[i] is { isDrifting: true }) return CanReceiveScore();
        return false;
    }

    public bool CanReceiveScore() => Now > lastHitTime + Scoring.hitPenaltyTimeout;

    public DriftState GenerateDriftState() => (drifting, lastDriftingState) switch
    {
        (true, false) => DriftState.Started | DriftState.On,
        (true, true) => DriftState.On,
        (false, true) => DriftState.Ended | DriftState.Off,
        _ => DriftState.Off,
    };

    public DriftState GetDriftState() => driftState;

    /// <summary>A wall or a cone banks the chain.</summary>
    public void CarCollisionEnter(GameObject car, Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag(Tags.Wall) || other.CompareTag(Tags.Cone)) DestroyScore();
    }

    public void CheckDriftInitiation()
    {
        if (!drifting)
        {
            startScoreTime = 0f;
            addedCombo = false;
            return;
        }
        lastScoreTime = 0f;
        var hud = Hud;
        hud?.UpdateTimeoutFill(1f);
        submittedLiveScore = false;
        // A bank stamps startScoreTime; a drift that begins the very next frame is still a new one and shows the panel.
        if (startScoreTime != 0f && lastDriftingState) return;
        hud?.ToggleLiveScoreUI(true);
        startScoreTime = Now;
    }

    public void CacheDriftValues()
    {
        if (!drifting) return;
        var scoring = Scoring;
        var stage = CurrentStage(scoring);
        if (stage != stageIndex)
        {
            stageIndex = stage;
            Hud?.UpdateStageText(stage);
        }

        var t = 0f;
        if (m_CarRb is not null)
        {
            var side = Flat(transform.right);
            var travel = Flat(m_CarRb.velocity);
            t = MathF.Abs(Vector3.Dot(side, travel));
        }
        var rate = scoring.scorePerSecond.Lerp(t);
        liveScore += Time.deltaTime * ((scoring.perStageIncrementMultiplier * stageIndex + 1f) * rate) * GetMultiplier();
    }

    public void CacheCombo()
    {
        if (!drifting || addedCombo || !(Now > startScoreTime + ComboDriftTime)) return;
        addedCombo = true;
        combo++;
        Hud?.UpdateComboText(combo, true);
    }

    public void CheckDriftEnding()
    {
        if (drifting || submittedLiveScore) return;
        var scoring = Scoring;
        if (lastScoreTime == 0f) lastScoreTime = Now;
        Hud?.UpdateTimeoutFill(scoring.scoreTimeout > 0f ? 1f - (Now - lastScoreTime) / scoring.scoreTimeout : 0f);
        if (Now > scoring.scoreTimeout + lastScoreTime) SubmitLiveScore();
    }

    /// <summary>A hit penalty: banks the chain, unless it comes within the penalty time of the last one.</summary>
    public void DestroyScore()
    {
        if (Now < lastHitTime + Scoring.hitPenaltyTimeout) return;
        lastHitTime = Now;
        SubmitLiveScore();
        if (Hud is not { } hud) return;
        hud.UpdateComboText(1, false);
        hud.PlayDamageScreenEffect();
    }

    /// <summary>The car's score multiplier with its upgrades; 1 for a car without catalogue attributes.</summary>
    public float GetMultiplier() => Object.IsAlive(m_CarAttributes) ? m_CarAttributes.CarData.GetMultiplier() : 1f;

    // The stage of the current drift, held at the display's last stage name (stage 0 when it has none).
    private int CurrentStage(ScoringData scoring)
    {
        var names = Object.IsAlive(ScoresUIManager.Instance) ? ScoresUIManager.Instance.stages?.Length ?? 0 : 0;
        var last = MathF.Max(0f, names - 1);
        var reached = (Now - startScoreTime) / scoring.stageIncrementTime;
        // Compared as floats: a long drift or a zero step time must not overflow the integer stage.
        return (int)MathF.Max(0f, MathF.Min(reached, last));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
