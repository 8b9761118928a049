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
    [NonSerialized] public List<CarScoreController> cars = new();
    [NonSerialized] public List<DriftData> driftDatas = new();
    [NonSerialized] public int carsLength;

    private static readonly Color PulseWhite = Color.white;
    private static readonly Color PulseBlack = Color.black;

    protected override void Update()
    {
        for (var index = 0; index < carsLength; index++) CheckConeNearMiss(index);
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

    public DriftData CreateNewDriftValues(CarScoreController car) => new()
    {
        isMine = car.m_CarValuesData?.IsMine ?? false,
        coneClosestPoint = NoApproach,
        carCollider = car.GetComponentInChildren<MeshCollider>(),
    };

    public void AddCarData(CarScoreController car)
    {
        if (cars.Contains(car)) return;
        var data = CreateNewDriftValues(car);
        cars.Add(car);
        driftDatas.Add(data);
        carsLength++;
        car.AddLiveDriftScore(data);
        if (car.GetComponent<CollisionEvents>() is { } relay) relay.onCollisionEnter += CarCollisionEnter;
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
        if (Object.IsAlive(car) && car.GetComponent<CollisionEvents>() is { } relay) relay.onCollisionEnter -= CarCollisionEnter;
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
        var material = renderer.material;
        material.EnableKeyword(Material.EmissionKeyword);
        // A new pass restarts the flash rather than fighting the last one for the colour.
        DOTween.Kill(material);
        var pulse = DOTween.Sequence().SetTarget(material);
        pulse.Pause();
        if (isPerfect)
        {
            pulse.AppendCallback(() => material.SetColor(Material.EmissionColor, PulseWhite))
                .AppendInterval(0.1f)
                .Append(material.DOColor(PulseBlack, Material.EmissionColor, 0.1f))
                .AppendCallback(() => material.SetColor(Material.EmissionColor, PulseWhite))
                .AppendInterval(0.1f)
                .Append(material.DOColor(PulseBlack, Material.EmissionColor, 0.1f));
        }
        else
        {
            pulse.AppendInterval(0.1f)
                .AppendCallback(() => material.SetColor(Material.EmissionColor, PulseWhite * 0.8f))
                .Append(material.DOColor(PulseBlack, Material.EmissionColor, 0.075f));
        }
        pulse.Play();
    }

    // Metres from the cone to the nearest point of the car's body; 0 when the cone is inside it.
    private float DistanceToCar(DriftData data)
    {
        var collider = data.carCollider;
        if (!Object.IsAlive(collider)) return NoApproach;
        var position = transform.position;
        return Vector3.Distance(position, collider.ClosestPoint(position));
    }
}
