using System.Globalization;
using ZelvonDrift.Car;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Ghosts;

/// <summary>
/// Picks the ghost opponent of a ghost match on this level and has the spawner build it: for a player with fewer
/// than three finished runs the weakest ghosts in turn, otherwise the weakest ghost above an estimate of the player's
/// skill from the stored scores, raised or lowered by the winning streak. Also races the player's own best drive
/// when that was asked for.
/// </summary>
public class GhostsManager : MonoBehaviour
{
    public static GhostsManager? Instance;

    /// <summary>The winning streak at which the difficulty addition is a third of the estimate; half of it adds nothing.</summary>
    public float winLimitToLose = 2f;

    /// <summary>
    /// Build index of the level whose own best ghost the next ghost match races (free: no fee, no prize, no streak),
    /// or null for a ghost from the store. Consumed by the next <see cref="SpawnGhost"/>.
    /// </summary>
    public static int? ownBestRequest;

    /// <summary>
    /// The fee the lobby took for the match about to start; given back when the level has no ghost to race.
    /// The lobby sets it when it takes the fee; the session takes it back to 0 as the match starts.
    /// </summary>
    public static int matchFeePaid;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        Instance = null;
        ownBestRequest = null;
        matchFeePaid = 0;
    }

    /// <summary>True once this level's match races the player's own best drive.</summary>
    [NonSerialized] public bool racingOwnBest;

    /// <summary>The recording raced in this level's match, once spawned.</summary>
    [NonSerialized] public GhostData? chosenGhost;

    public static void RequestOwnBest(int levelBuildIndex) => ownBestRequest = levelBuildIndex;

    /// <summary>True when the ghost store holds a playable recording of the level (for a lobby choosing where to race).</summary>
    public static bool HasRecording(int levelBuildIndex) =>
        GhostsHolder.Instance.ghosts.Exists(g => g is not null && g.levelIndex == levelBuildIndex && g.recordLength > 0);

    protected override void Awake()
    {
        Instance = this;
        GameManager.OnGameStateChanged += StateChanged;
    }

    protected override void OnDestroy()
    {
        GameManager.OnGameStateChanged -= StateChanged;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // Every single-player run is recorded, so its drive can become the level's own best ghost.
    private void StateChanged(GameState state)
    {
        if (state != GameState.InGame || GameManager.GameMode != GameMode.SinglePlayer) return;
        var car = CarMasterController.Instance;
        if (!Object.IsAlive(car) || car.GetComponent<PersonalBestRecorder>() is not null) return;
        car.gameObject.AddComponent<PersonalBestRecorder>().Begin();
    }

    /// <summary>
    /// Chooses the opponent for this level and spawns it. False, with one error logged, when there is none to race
    /// (no playable recording for this level, or the spawner could not build the car): the session then runs the
    /// level alone.
    /// </summary>
    public bool SpawnGhost()
    {
        var level = SceneManager.GetActiveScene().buildIndex;
        var ownBest = ownBestRequest;
        ownBestRequest = null;

        GhostData? chosen;
        if (ownBest is { } requested)
        {
            if (requested != level) Debug.LogWarning($"GhostsManager: the own best ghost of level {requested} was asked for on level {level}; racing this level's own best");
            chosen = PersonalBestGhosts.Load(level);
            if (chosen is null)
            {
                Debug.LogError($"GhostsManager: there is no own best ghost of level {level} to race; the level is driven alone");
                return false;
            }
            racingOwnBest = true;
            Debug.Log("Racing the own best ghost, score " + chosen.score.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            chosen = Choose(GhostsHolder.Instance.ghosts, level, SaveDataManager.SaveData, winLimitToLose);
            if (chosen is null)
            {
                Debug.LogError($"GhostsManager: the ghost store \"{GhostsHolder.ResourcePath}\" has no playable recording of level {level}; the level is driven alone");
                return false;
            }
            Debug.Log("Chosen Ghost Score: " + chosen.score.ToString(CultureInfo.InvariantCulture));
        }

        var spawner = CarSpawnManager.Instance;
        if (!Object.IsAlive(spawner))
        {
            Debug.LogError($"GhostsManager: level {level} has no car spawner; no ghost is raced");
            racingOwnBest = false;
            return false;
        }
        spawner.LoadGhostCar(chosen);
        if (!Spawned(chosen))
        {
            // The spawner has said why.
            racingOwnBest = false;
            return false;
        }
        chosenGhost = chosen;
        return true;
    }

    private static bool Spawned(GhostData data)
    {
        foreach (var ghost in Object.FindObjectsOfType<CarGhostController>())
            if (ReferenceEquals(ghost.data, data)) return true;
        return false;
    }

    /// <summary>
    /// The opponent for <paramref name="level"/> among <paramref name="ghosts"/> for the player of
    /// <paramref name="save"/>, or null when the level has no recording.
    /// </summary>
    public static GhostData? Choose(IReadOnlyList<GhostData> ghosts, int level, SaveData save, float winLimitToLose)
    {
        var candidates = new List<GhostData>();
        foreach (var ghost in ghosts)
            if (ghost is not null && ghost.levelIndex == level && ghost.recordLength > 0) candidates.Add(ghost);
        if (candidates.Count == 0) return null;
        // OrderBy is stable: equal scores keep their order in the store.
        candidates = candidates.OrderBy(static g => g.score).ToList();
        var lowest = candidates[0];

        var scores = save.scores ?? [];
        var n = scores.Count;
        if (n <= 2)
        {
            // Fewer ghosts than matches already started: the strongest one, rather than none.
            var position = Math.Clamp(save.ghostMatchesPlayed, 0, candidates.Count - 1);
            return candidates[position];
        }

        var target = TargetScore(scores, save.winsInRow, winLimitToLose, out var competitive, out var difficulty);
        Debug.Log("Competitive Score: " + competitive.ToString(CultureInfo.InvariantCulture));
        Debug.Log("Difficulty Addition: " + difficulty.ToString(CultureInfo.InvariantCulture));
        Debug.Log("Final Competitive Score: " + target.ToString(CultureInfo.InvariantCulture));
        foreach (var ghost in candidates)
            if (ghost.score > target) return ghost;
        return lowest;
    }

    /// <summary>
    /// The score a ghost must beat: the midpoint of the recent and overall estimates, plus the streak's addition.
    /// The recent estimate divides the last three scores by the count of all scores, as designed.
    /// </summary>
    public static int TargetScore(IReadOnlyList<int> scores, int winsInRow, float winLimitToLose, out int competitive, out int difficulty)
    {
        var n = scores.Count;
        // A scene value of 0 or less would make the streak's addition infinite.
        if (!(winLimitToLose > 0f) || !float.IsFinite(winLimitToLose)) winLimitToLose = 2f;
        var sum3 = unchecked(scores[n - 3] + scores[n - 2] + scores[n - 1]);
        var recent = (int)MathF.Truncate((float)sum3 / n);
        long sum = 0;
        for (var i = 0; i < n; i++) sum += scores[i];
        var overall = (int)Math.Truncate((double)sum / n);
        competitive = (int)MathF.Round(recent + (overall - recent) * 0.5f, MidpointRounding.ToEven);
        difficulty = (int)MathF.Round((winsInRow / winLimitToLose - 0.5f) * competitive / 1.5f, MidpointRounding.ToEven);
        return competitive + difficulty;
    }
}
