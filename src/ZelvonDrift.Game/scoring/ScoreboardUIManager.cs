using ZelvonDrift.Ghosts;
using ZelvonDrift.Session;
using ZelvonTools;

namespace ZelvonDrift.Scoring;

/// <summary>
/// The match scoreboard of ghost matches: one row per car with its label and displayed total, re-sorted by score
/// four times a second with the rows gliding to their new places, and a numbered badge over each opponent car that
/// waits on the screen border while the car is off screen or behind the camera.
/// </summary>
public class ScoreboardUIManager : MonoBehaviour
{
    /// <summary>Shortest time between two re-sorts of the rows.</summary>
    public const float SortInterval = 0.25f;

    /// <summary>How fast a badge catches up with its place on screen.</summary>
    public const float BadgeSmoothing = 20f;

    /// <summary>Share of a ghost's displayed total taken from its recording rather than from its own scorer.</summary>
    public const float RecordedShare = 0.75f;

    public static ScoreboardUIManager? Instance;

    [ResetOnHostStart]
    private static void ResetStatics() => Instance = null;

    public GhostPlayerFloatingBadge? badgeTemplate;
    public MultiplayerScoreBoardEntryAttributes? scoreEntryTemplate;
    public Transform? scoreboardTransformEntriesParent;
    public Transform? scoreboardVisualEntriesParent;
    public RectTransform? screenBadgesHolder;
    public GameObject? mpScoreboard;
    public Vector2 badgeScreenMargin = new(0.075f, 0.03f);
    public Vector2 badgeOffset = new(0f, 10f);
    public MinMaxFloat badgeScale = new(0.2f, 0.45f);
    public float badgeDistanceToScale = 0.2f;
    public Color[] playerColors = [];
    [NonSerialized] public List<GhostPlayerFloatingBadge> badges = new();
    [NonSerialized] public Camera? cam;
    [NonSerialized] public List<KeyValuePair<CarScoreController, MultiplayerScoreBoardEntryAttributes>> cars = new();
    public float lastSortTime;

    public static bool CurrentGameModeHasScoreboard() => GameManager.GameMode is GameMode.Ghosts or GameMode.MultiPlayer;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        mpScoreboard?.SetActive(CurrentGameModeHasScoreboard());
        cam = Camera.main;
    }

    protected override void Update()
    {
        UpdateBadgePositions();
        UpdateLiveScores();
    }

    public void RegisterCar(CarScoreController car)
    {
        if (!CurrentGameModeHasScoreboard() || !Object.IsAlive(car)) return;
        for (var i = 0; i < cars.Count; i++)
            if (ReferenceEquals(cars[i].Key, car)) return;
        if (badgeTemplate is null || scoreEntryTemplate is null)
        {
            Debug.LogError($"ScoreboardUIManager \"{gameObject.name}\": badgeTemplate or scoreEntryTemplate is not set; car '{car.name}' gets no row");
            return;
        }
        var n = cars.Count;
        var badge = Object.Instantiate(badgeTemplate, screenBadgesHolder);
        badge.gameObject.SetActive(true);
        var row = Object.Instantiate(scoreEntryTemplate, scoreboardVisualEntriesParent);
        row.gameObject.SetActive(true);

        var pivot = new GameObject(car.name, typeof(RectTransform)) { layer = Layers.UI }.GetComponent<RectTransform>()!;
        pivot.SetParent(scoreboardTransformEntriesParent, false);
        var rowRect = row.transform as RectTransform;
        if (rowRect is not null)
        {
            pivot.pivot = rowRect.pivot;
            pivot.sizeDelta = rowRect.rect.size;
        }

        badge.Setup(PlayerColor(n), n + 1, car.transform);
        var isMine = car.IsMine();
        row.Setup(pivot, n + 1, car.GetComponent<CarGhostController>(), isMine);
        // The player sees no badge over their own car: their row reads "you".
        if (isMine) badge.gameObject.SetActive(false);

        badges.Add(badge);
        cars.Add(new(car, row));
    }

    public void UpdateBadgePositions()
    {
        var view = Object.IsAlive(cam) ? cam : cam = Camera.main;
        if (view is null) return;
        float width = Screen.width, height = Screen.height;
        var mx = badgeScreenMargin.X * width;
        var my = badgeScreenMargin.Y * height;
        var edge = new Vector2(mx, my);
        var step = Mathf.Clamp01(Time.deltaTime * BadgeSmoothing);
        for (var i = 0; i < badges.Count; i++)
        {
            var badge = badges[i];
            if (!Object.IsAlive(badge)) continue;
            var target = badge.target;
            if (!Object.IsAlive(target))
            {
                badges.RemoveAt(i);
                Object.Destroy(badge.gameObject);
                i--;
                continue;
            }

            var world = target.position;
            var v = view.WorldToViewportPoint(world);
            var s = view.WorldToScreenPoint(world);
            var p = new Vector2(s.X, s.Y);
            if (v.Z <= 0f) p = (-p).ScreenPointEdgeClamp(edge, out _);
            else if (p.Y > height - my || p.Y < my || p.X < mx || p.X > width - mx) p = p.ScreenPointEdgeClamp(edge, out _);
            badge.realPosition = new Vector3(p.X + badgeOffset.X, p.Y + badgeOffset.Y, 0f);

            var reach = badgeDistanceToScale;
            var beyond = MathF.Max((MathF.Abs(v.X - 0.5f) - 0.5f) / reach, (MathF.Abs(v.Y - 0.5f) - 0.5f) / reach);
            var scale = badgeScale.Lerp(beyond);
            var t = badge.transform;
            t.localScale = new Vector3(scale, scale, scale);
            var position = t.position;
            t.position = position + (badge.realPosition - position) * step;
        }
    }

    public void UpdateLiveScores()
    {
        for (var i = 0; i < cars.Count; i++)
        {
            var (car, row) = (cars[i].Key, cars[i].Value);
            if (!Object.IsAlive(car) || !Object.IsAlive(row)) continue;
            float c = car.GetLiveScore();
            var s = c;
            if (Object.IsAlive(row.carGhostController) && row.carGhostController.GetCurrentDataSnapshot() is { } snapshot) s = snapshot.score;
            row.SetScoreText((int)(c + (s - c) * RecordedShare));
        }

        var now = Time.time;
        if (!(now - lastSortTime > SortInterval)) return;
        lastSortTime = now;
        SortByScore();
        var index = 1;
        for (var i = 0; i < cars.Count; i++)
        {
            var pivot = cars[i].Value is { } row && Object.IsAlive(row) ? row.pivot : null;
            if (Object.IsAlive(pivot)) pivot.SetSiblingIndex(index++);
        }
    }

    // Highest first; an insertion sort keeps equal scores in their previous order and allocates nothing.
    private void SortByScore()
    {
        for (var i = 1; i < cars.Count; i++)
        {
            var item = cars[i];
            var score = Score(item);
            var j = i - 1;
            while (j >= 0 && Score(cars[j]) < score)
            {
                cars[j + 1] = cars[j];
                j--;
            }
            cars[j + 1] = item;
        }
    }

    private static int Score(KeyValuePair<CarScoreController, MultiplayerScoreBoardEntryAttributes> entry) =>
        Object.IsAlive(entry.Value) ? entry.Value.currentLiveScore : int.MinValue;

    // A scene with fewer colours than cars gives the extra cars the last colour (white with none) and says so once.
    private Color PlayerColor(int n)
    {
        var colors = playerColors ?? [];
        if (n < colors.Length) return colors[n];
        if (n == colors.Length) Debug.LogError($"ScoreboardUIManager \"{gameObject.name}\": playerColors has {colors.Length} colours, car {n + 1} and later reuse the last one");
        return colors.Length > 0 ? colors[^1] : Color.white;
    }
}
