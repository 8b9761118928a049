using ZelvonDrift.Car;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Scoring;

/// <summary>
/// Near-miss scoring of one cone: while a drifting car is inside the trigger volume the cone tracks its closest
/// approach, and the moment the car moves away again it awards points falling off linearly with that distance,
/// full points ("PERFECT!") within <see cref="PerfectDistance"/>. Touching anything but the floor, or ceasing to
/// drift, forfeits the pass.
/// </summary>
public class ConeController : MonoBehaviour
{
    /// <summary>A pass at least this close earns the full near-miss score.</summary>
    public const float PerfectDistance = 2f;

    /// <summary>The closest distance of a record that has seen no approach yet.</summary>
    public const float NoApproach = 100f;

    /// <summary>One car's pass through the cone.</summary>
    [Serializable]
    public class DriftData : LiveDriftScore
    {
        public bool isMine;
        public float coneClosestPoint = NoApproach;
        public int coneLastScore;
        [NonSerialized] public MeshCollider? carCollider;
    }

    public string? log;
    public float logStartTime;
    public AudioSource? collectSoundEffect;
    public float coneRange = 5f;
    public float perfectSoundVolume = 1f;
    public float normalSoundVolume = 0.9f;
    public float soundRandomization = 0.025f;
    // Run state ([NonSerialized]) starts afresh in every copy: a copy tracks no car.
    // Room for both cars of a match from the start: a first pass allocates nothing.
    [NonSerialized] public List<CarScoreController> cars = new(CarsAtOnce);
    [NonSerialized] public List<DriftData> driftDatas = new(CarsAtOnce);
    [NonSerialized] public int carsLength;

    private static readonly Color PulseWhite = Color.white;
    private static readonly Color PulseBlack = Color.black;

    // Records of passes that ended, handed out again to the next car that comes in.
    [NonSerialized] private readonly Stack<DriftData> spare = new(CarsAtOnce);

    // The player's car and the ghost's.
    private const int CarsAtOnce = 2;
    [NonSerialized] private Action<GameObject, Collision>? collisionHandler;
    // The emission flash of the last award, played by hand: a negative time means none is playing.
    [NonSerialized] private Material? pulseMaterial;
    [NonSerialized] private float pulseTime = -1f;
    [NonSerialized] private bool pulsePerfect;
    [NonSerialized] private Color pulseFrom;

    private Action<GameObject, Collision> CollisionHandler => collisionHandler ??= CarCollisionEnter;

    // Made when the level is built, not at the first pass in play.
    protected override void Awake()
    {
        collisionHandler ??= CarCollisionEnter;
        while (spare.Count < CarsAtOnce) spare.Push(new DriftData());
    }

    // The copy of the cone's material its first flash will take, made before play; the cone keeps drawing with the
    // shared material (and batched with the other cones) until it flashes.
    protected override void Start()
    {
        var shared = GetComponentInChildren<SkinnedMeshRenderer>(true)?.sharedMaterial;
        if (shared is null) return;
        flashSource = shared;
        flashCopy = new Material(shared) { name = shared.name + " (Instance)" };
    }

    [NonSerialized] private Material? flashSource;
    [NonSerialized] private Material? flashCopy;

    protected override void Update()
    {
        for (var index = 0; index < carsLength; index++) CheckConeNearMiss(index);
        if (pulseTime >= 0f) AdvancePulse(Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        // The cars outlive the cone (a level torn down piece by piece): leave nothing registered on them.
        while (carsLength > 0) RemoveCarData(cars[carsLength - 1]);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<CarScoreController>() is { } car) AddCarData(car);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<CarScoreController>() is { } car) RemoveCarData(car);
    }

    public DriftData CreateNewDriftValues(CarScoreController car)
    {
        var data = spare.Count > 0 ? spare.Pop() : new DriftData();
        data.isMine = car.m_CarValuesData?.IsMine ?? false;
        data.coneClosestPoint = NoApproach;
        data.coneLastScore = 0;
        data.liveScore = 0f;
        data.carCollider = car.GetComponentInChildren<MeshCollider>();
        return data;
    }

    public void AddCarData(CarScoreController car)
    {
        if (cars.Contains(car)) return;
        var data = CreateNewDriftValues(car);
        cars.Add(car);
        driftDatas.Add(data);
        carsLength++;
        car.AddLiveDriftScore(data);
        if (car.GetComponent<CollisionEvents>() is { } relay) relay.onCollisionEnter += CollisionHandler;
    }

    public void RemoveCarData(CarScoreController car)
    {
        var index = cars.IndexOf(car);
        if (index < 0) return;
        var data = driftDatas[index];
        cars.RemoveAt(index);
        driftDatas.RemoveAt(index);
        carsLength--;
        car.RemoveLiveDriftScore(data);
        data.carCollider = null;
        spare.Push(data);
        if (Object.IsAlive(car) && car.GetComponent<CollisionEvents>() is { } relay) relay.onCollisionEnter -= CollisionHandler;
    }

    /// <summary>Touching anything but the floor inside the volume forfeits the pass.</summary>
    public void CarCollisionEnter(GameObject car, Collision collision)
    {
        if (car.GetComponent<CarScoreController>() is not { } scorer) return;
        if (!collision.gameObject.CompareTag(Tags.Floor)) RemoveCarData(scorer);
    }

    public void CheckConeNearMiss(int index)
    {
        var car = cars[index];
        var data = driftDatas[index];
        if (!Object.IsAlive(car) || (car.driftState & DriftState.Off) != 0)
        {
            RemoveCarData(car);
            return;
        }
        var d = DistanceToCar(data);
        if (d <= data.coneClosestPoint)
        {
            data.coneClosestPoint = d;
            return;
        }
        RegisterConeScore(car, data);
        RemoveCarData(car);
    }

    public void RegisterConeScore(CarScoreController car, DriftData data)
    {
        var closest = data.coneClosestPoint;
        var perfect = closest <= PerfectDistance;
        var d = Mathf.Clamp(perfect ? 1e-11f : closest, 0f, coneRange);
        data.coneClosestPoint = NoApproach;
        var points = coneRange > 0f ? (int)((1f - d / coneRange) * GameBalance.Instance.ScoringData.coneNearMissScore) : 0;
        data.coneLastScore = points;
        if (car.CanReceiveScore()) car.liveScore += points;
        if (!data.isMine) return;
        if (Object.IsAlive(ScoresUIManager.Instance)) ScoresUIManager.Instance.ShowConeRewardUI(perfect, data.coneLastScore);
        PlayCollectSound(perfect);
        ShowVisualPulse(perfect);
    }

    public void PlayCollectSound(bool isPerfect)
    {
        if (collectSoundEffect is null) return;
        var pitch = isPerfect ? perfectSoundVolume : normalSoundVolume;
        collectSoundEffect.pitch = pitch + Random.Range(-soundRandomization, soundRandomization);
        collectSoundEffect.Play();
    }

    /// <summary>Flashes the cone's emission: twice white for a perfect pass, once dimmer otherwise.</summary>
    public void ShowVisualPulse(bool isPerfect)
    {
        var renderer = GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (renderer is null) return;
        // The cone's own copy, made at the start (unless its material was changed since): flashing it alone.
        if (flashCopy is not null && ReferenceEquals(renderer.sharedMaterial, flashSource)) renderer.material = flashCopy;
        flashCopy = null;
        flashSource = null;
        var material = renderer.material;
        material.EnableKeyword(Material.EmissionKeyword);
        // A new pass restarts the flash rather than fighting the last one for the colour.
        DOTween.Kill(material);
        pulseMaterial = material;
        pulsePerfect = isPerfect;
        pulseTime = 0f;
        AdvancePulse(0f);
    }

    // Perfect: white, held 0.1 s, faded to black in 0.1 s, twice. Otherwise: 0.1 s as it is, then 0.8 white faded to black in 0.075 s.
    private void AdvancePulse(float dt)
    {
        var material = pulseMaterial;
        if (material is null || material.IsDestroyed)
        {
            pulseTime = -1f;
            return;
        }
        var before = pulseTime;
        var now = pulseTime += dt;
        if (pulsePerfect)
        {
            // In time order, as a frame may pass more than one mark: the first fade ends before the second white.
            if (Passed(before, now, 0f)) material.SetColor(Material.EmissionColor, PulseWhite);
            if (Passed(before, now, 0.1f)) pulseFrom = material.GetColor(Material.EmissionColor);
            if (now >= 0.1f && before < 0.2f) Fade(material, (now - 0.1f) / 0.1f);
            if (Passed(before, now, 0.2f)) material.SetColor(Material.EmissionColor, PulseWhite);
            if (Passed(before, now, 0.3f)) pulseFrom = material.GetColor(Material.EmissionColor);
            if (now >= 0.3f) Fade(material, (now - 0.3f) / 0.1f);
            if (now >= 0.4f) pulseTime = -1f;
        }
        else
        {
            if (Passed(before, now, 0.1f))
            {
                material.SetColor(Material.EmissionColor, PulseWhite * 0.8f);
                pulseFrom = material.GetColor(Material.EmissionColor);
            }
            if (now >= 0.1f) Fade(material, (now - 0.1f) / 0.075f);
            if (now >= 0.175f) pulseTime = -1f;
        }
    }

    // A mark at `at` is passed this frame; the very first call (0 to 0) passes the mark at 0.
    private static bool Passed(float before, float now, float at) => (before < at || (before == 0f && at == 0f && now == 0f)) && now >= at;

    private void Fade(Material material, float t) =>
        material.SetColor(Material.EmissionColor, Color.Lerp(pulseFrom, PulseBlack, EaseFunctions.Evaluate(DOTween.defaultEaseType, Mathf.Clamp01(t))));

    // Metres from the cone to the nearest point of the car's body; 0 when the cone is inside it.
    private float DistanceToCar(DriftData data)
    {
        var collider = data.carCollider;
        if (!Object.IsAlive(collider)) return NoApproach;
        var position = transform.position;
        return Vector3.Distance(position, collider.ClosestPoint(position));
    }
}
